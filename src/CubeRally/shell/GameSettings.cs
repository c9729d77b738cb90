using System.Globalization;
using System.Text;
using System.Text.Json;
using CubeRally.Platform.Input;
using CubeRally.Platform.Services;
using CubeRally.Platform.Storage;

namespace CubeRally.Shell;

/// <summary>
/// The player's settings, kept as JSON in the config folder (<c>settings.json</c>). A missing file is
/// created with the defaults; a file that cannot be read or understood is reported in one line and
/// left untouched while the defaults are used, so a hand edit gone wrong is never lost.
/// </summary>
public sealed partial record GameSettings
{
    public const string AdvertLoadSecondsKey = "advertLoadSeconds";
    public const string AdvertFillRateKey = "advertFillRate";
    public const string AdvertPlacementKey = "advertPlacement";
    public const string AdvertSecondsKey = "advertSeconds";
    public const string AdvertClosableSecondsKey = "advertClosableSeconds";
    public const string AnalyticsKey = "analytics";
    public const string VolumeKey = "volume";
    public const string FullscreenKey = "fullscreen";
    public const string VSyncKey = "vsync";
    public const string RaceClockKey = "raceClock";
    public const string ClockKey = "clock";
    public const string WindowWidthKey = "windowWidth";
    public const string WindowHeightKey = "windowHeight";
    public const string WindowXKey = "windowX";
    public const string WindowYKey = "windowY";
    public const string KeysKey = "keys";

    /// <summary>The smallest window the layout is made for.</summary>
    public const int MinWindowWidth = 800;
    public const int MinWindowHeight = 600;
    private const int MaxWindowSide = 16384;

    private const float MaxSeconds = 60f;
    private const int MaxPlacementLength = 200;

    /// <summary>Seconds an advert takes to load.</summary>
    public float AdvertLoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of advert loads that find an advert, 0 to 1.</summary>
    public float AdvertFillRate { get; init; } = 0.9f;

    /// <summary>The rewarded-video placement adverts are requested for.</summary>
    public string AdvertPlacement { get; init; } = "cuberally-rewarded-video";

    /// <summary>Length of a shown advert; watching to the end is what the service confirms.</summary>
    public float AdvertSeconds { get; init; } = 6f;

    /// <summary>Seconds into an advert after which it may be closed.</summary>
    public float AdvertClosableSeconds { get; init; } = 6f;

    /// <summary>The player allows usage events to be collected.</summary>
    public bool Analytics { get; init; } = true;

    /// <summary>Overall sound volume, 0 (silent) to 1.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Borderless fullscreen on the window's monitor.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>A running race clock on screen during a stage (off: the time shows only at the end).</summary>
    public bool RaceClock { get; init; }

    /// <summary>"HH:MM" fixes the time of day the game reads (night stages from 18:00); empty follows the computer's clock.</summary>
    public string Clock { get; init; } = "";

    /// <summary>The window's size when not fullscreen, as the player last left it.</summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>The window's top-left corner on the desktop; null lets the system place it.</summary>
    public int? WindowX { get; init; }
    public int? WindowY { get; init; }

    /// <summary>The driving and menu keys.</summary>
    public KeyBindings Keys { get; init; } = KeyBindings.Default();

    /// <summary>The settings of this run; the scenes read the advert placement from here.</summary>
    public static GameSettings Current { get; set; } = new();

    internal static void ResetStatics() => Current = new GameSettings();

    // A settings file is a few hundred bytes; anything this big is not one.
    private const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads the settings at <paramref name="path"/>. Missing: written with the defaults. Unreadable or
    /// malformed: one line on <paramref name="error"/>, the defaults returned, the file not touched.
    /// Never throws.
    /// </summary>
    public static GameSettings Load(string path, TextWriter error)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                var defaults = new GameSettings();
                if (!defaults.TrySave(path, out string? why))
                    error.WriteLine($"settings: cannot create {path} ({why}); using the default settings.");
                return defaults;
            }
            // Only a regular file: a named pipe in its place would hold the start until someone wrote to it.
            string? read = RegularFile.TryReadAllText(path, MaxFileBytes, out string? unreadable);
            if (read is null)
            {
                error.WriteLine($"settings: cannot read {path} ({OneLine(unreadable ?? "")}); using the default settings.");
                return new GameSettings();
            }
            text = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"settings: cannot read {path} ({OneLine(e.Message)}); using the default settings.");
            return new GameSettings();
        }

        if (!TryParse(text, out var settings, out string? problem, out string? ignored))
        {
            error.WriteLine($"settings: {path} is not valid ({problem}); using the default settings and leaving the file as it is.");
            return new GameSettings();
        }
        if (ignored is not null) error.WriteLine($"settings: {path}: unknown {ignored} ignored.");
        return settings;
    }

    /// <summary>
    /// Reads settings from JSON text: keys left out keep their defaults. False, with the reason, when the
    /// text is not a JSON object or a value has the wrong type or lies out of range.
    /// </summary>
    public static bool TryParse(string json, out GameSettings settings, out string? problem, out string? ignored)
    {
        settings = new GameSettings();
        ignored = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it must hold one JSON object of settings";
                return false;
            }
            var s = settings;
            List<string>? unknown = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case AdvertLoadSecondsKey: s = s with { AdvertLoadSeconds = Number(p) }; break;
                    case AdvertFillRateKey: s = s with { AdvertFillRate = Number(p) }; break;
                    case AdvertSecondsKey: s = s with { AdvertSeconds = Number(p) }; break;
                    case AdvertClosableSecondsKey: s = s with { AdvertClosableSeconds = Number(p) }; break;
                    case VolumeKey: s = s with { Volume = Number(p) }; break;
                    case AdvertPlacementKey:
                        if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{p.Name}\" must be a text");
                        s = s with { AdvertPlacement = p.Value.GetString()! };
                        break;
                    case AnalyticsKey: s = s with { Analytics = Flag(p) }; break;
                    case FullscreenKey: s = s with { Fullscreen = Flag(p) }; break;
                    case VSyncKey: s = s with { VSync = Flag(p) }; break;
                    case RaceClockKey: s = s with { RaceClock = Flag(p) }; break;
                    case ClockKey:
                        if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{p.Name}\" must be a text");
                        s = s with { Clock = p.Value.GetString()!.Trim() };
                        break;
                    case WindowWidthKey: s = s with { WindowWidth = Whole(p) }; break;
                    case WindowHeightKey: s = s with { WindowHeight = Whole(p) }; break;
                    case WindowXKey: s = s with { WindowX = p.Value.ValueKind == JsonValueKind.Null ? null : Whole(p) }; break;
                    case WindowYKey: s = s with { WindowY = p.Value.ValueKind == JsonValueKind.Null ? null : Whole(p) }; break;
                    case KeysKey: s = s with { Keys = KeyBindingsText.FromJson(p.Value) }; break;
                    default:
                        (unknown ??= new List<string>()).Add("\"" + p.Name + "\"");
                        break;
                }
            }
            problem = s.Problem(fileKeys: true);
            if (problem is not null) return false;
            if (unknown is not null) ignored = (unknown.Count == 1 ? "setting " : "settings ") + string.Join(", ", unknown);
            settings = s;
            return true;
        }
        catch (JsonException e)
        {
            // The parser counts from zero; an editor counts from one.
            problem = e.LineNumber is { } line
                ? $"not JSON at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}"
                : "not JSON";
            return false;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The settings as the file holds them.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber(AdvertLoadSecondsKey, Math.Round(AdvertLoadSeconds, 3));
            json.WriteNumber(AdvertFillRateKey, Math.Round(AdvertFillRate, 3));
            json.WriteString(AdvertPlacementKey, AdvertPlacement);
            json.WriteNumber(AdvertSecondsKey, Math.Round(AdvertSeconds, 3));
            json.WriteNumber(AdvertClosableSecondsKey, Math.Round(AdvertClosableSeconds, 3));
            json.WriteBoolean(AnalyticsKey, Analytics);
            json.WriteNumber(VolumeKey, Math.Round(Volume, 3));
            json.WriteBoolean(FullscreenKey, Fullscreen);
            json.WriteBoolean(VSyncKey, VSync);
            json.WriteBoolean(RaceClockKey, RaceClock);
            json.WriteString(ClockKey, Clock);
            json.WriteNumber(WindowWidthKey, WindowWidth);
            json.WriteNumber(WindowHeightKey, WindowHeight);
            if (WindowX is { } x) json.WriteNumber(WindowXKey, x); else json.WriteNull(WindowXKey);
            if (WindowY is { } y) json.WriteNumber(WindowYKey, y); else json.WriteNull(WindowYKey);
            KeyBindingsText.WriteJson(json, Keys);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the settings to <paramref name="path"/>, making its folder; false with the reason if it cannot.</summary>
    public bool TrySave(string path, out string? error)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) PrivateFiles.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = OneLine(e.Message);
            return false;
        }
        // Written aside first so a crash mid-write never leaves half a file behind.
        string temp = path + ".tmp";
        try
        {
            using (var file = new FileStream(temp, PrivateFiles.Options(FileMode.Create, FileAccess.Write)))
                file.Write(new UTF8Encoding(false).GetBytes(ToJson()));
            File.Move(temp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = OneLine(e.Message);
            // A half-written copy is no use to anyone; the real file, if any, is untouched.
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// These settings with the command-line values put over them. A bad value is reported in one line
    /// naming its option, and null is returned.
    /// </summary>
    public GameSettings? ApplyOverrides(SettingsOverrides overrides, TextWriter error)
    {
        var s = this;
        if (overrides.AdvertLoadSeconds is { } load) s = s with { AdvertLoadSeconds = load };
        if (overrides.AdvertFillRate is { } fill) s = s with { AdvertFillRate = fill };
        if (overrides.AdvertPlacement is { } placement) s = s with { AdvertPlacement = placement };
        if (overrides.AdvertSeconds is { } length) s = s with { AdvertSeconds = length };
        if (overrides.AdvertClosableSeconds is { } closable) s = s with { AdvertClosableSeconds = closable };
        if (overrides.Volume is { } volume) s = s with { Volume = volume };
        if (overrides.Clock is { } clockText) s = s with { Clock = clockText.Trim() };
        if (overrides.Analytics is { } analytics)
        {
            switch (analytics.Trim().ToLowerInvariant())
            {
                case "on": s = s with { Analytics = true }; break;
                case "off": s = s with { Analytics = false }; break;
                default:
                    error.WriteLine($"{SettingsOverrides.AnalyticsOption} {analytics}: give on or off.");
                    return null;
            }
        }
        if (!ApplyPlayerOverrides(ref s, overrides, error)) return null;
        string? problem = s.Problem(fileKeys: false);
        if (problem is not null)
        {
            error.WriteLine(problem + ".");
            return null;
        }
        return s;
    }

    /// <summary>How the game's own advert service should behave under these settings.</summary>
    public LocalAdvertOptions ToAdvertOptions(int? seed = null) => new()
    {
        LoadSeconds = AdvertLoadSeconds,
        FillRate = AdvertFillRate,
        AdvertSeconds = AdvertSeconds,
        ClosableAfterSeconds = AdvertClosableSeconds,
        Seed = seed,
    };

    /// <summary>The first value out of range, named as the file or the command line names it; null if all are fine.</summary>
    private string? Problem(bool fileKeys)
    {
        string Name(string key, string option) => fileKeys ? "\"" + key + "\"" : option;
        if (!InRange(AdvertLoadSeconds, 0f, MaxSeconds))
            return $"{Name(AdvertLoadSecondsKey, SettingsOverrides.AdvertLoadSecondsOption)} must be a number of seconds from 0 to {Text(MaxSeconds)}";
        if (!InRange(AdvertFillRate, 0f, 1f))
            return $"{Name(AdvertFillRateKey, SettingsOverrides.AdvertFillRateOption)} must be a number from 0 to 1";
        if (!InRange(AdvertSeconds, 1f, MaxSeconds))
            return $"{Name(AdvertSecondsKey, SettingsOverrides.AdvertSecondsOption)} must be a number of seconds from 1 to {Text(MaxSeconds)}";
        if (!InRange(AdvertClosableSeconds, 0f, MaxSeconds))
            return $"{Name(AdvertClosableSecondsKey, SettingsOverrides.AdvertClosableSecondsOption)} must be a number of seconds from 0 to {Text(MaxSeconds)}";
        if (!InRange(Volume, 0f, 1f))
            return $"{Name(VolumeKey, SettingsOverrides.VolumeOption)} must be a number from 0 to 1";
        if (Clock.Length > 0 && !ClockText.TryParse(Clock, out _, out _))
            return $"{Name(ClockKey, SettingsOverrides.ClockOption)} must be a time of day as HH:MM (00:00 to 23:59), or empty for the computer's clock";
        if (WindowWidth < MinWindowWidth || WindowWidth > MaxWindowSide || WindowHeight < MinWindowHeight || WindowHeight > MaxWindowSide)
            return fileKeys
                ? $"\"{WindowWidthKey}\" and \"{WindowHeightKey}\" must be whole pixels from {MinWindowWidth} x {MinWindowHeight} to {MaxWindowSide}"
                : $"{SettingsOverrides.WindowSizeOption} must be from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide}";
        if (WindowX is < -MaxWindowSide or > MaxWindowSide || WindowY is < -MaxWindowSide or > MaxWindowSide)
            return fileKeys ? $"\"{WindowXKey}\" and \"{WindowYKey}\" must be desktop pixels or null" : $"{SettingsOverrides.WindowPositionOption} is off any desktop";
        if (string.IsNullOrWhiteSpace(AdvertPlacement) || AdvertPlacement.Length > MaxPlacementLength || HasControlCharacter(AdvertPlacement))
            return $"{Name(AdvertPlacementKey, SettingsOverrides.AdvertPlacementOption)} must be a text of 1 to {MaxPlacementLength} printable characters";
        return null;
    }

    private static bool Flag(JsonProperty p)
    {
        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException($"\"{p.Name}\" must be true or false");
        return p.Value.GetBoolean();
    }

    private static int Whole(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i)) throw new FormatException($"\"{p.Name}\" must be a whole number");
        return i;
    }

    private static float Number(JsonProperty p)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double d))
            throw new FormatException($"\"{p.Name}\" must be a number");
        return (float)d;
    }

    private static bool InRange(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;

    private static bool HasControlCharacter(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string OneLine(string message) => message.Replace("\r", " ").Replace("\n", " ").Trim();
}
