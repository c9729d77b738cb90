/*
 * Checks how the settings file is created, read, rejected and saved, and how command-line values
 * are laid over it. Tests that touch the disk work in a temporary folder and pass a StringWriter
 * for error output, so both the returned settings and the exact number of complaints can be
 * asserted. Expected values are built from the shared defaults with record copies, which makes
 * each comparison cover every setting and not just the changed ones. Bad input shows two outcomes:
 * loading falls back to the defaults, while applying overrides returns null.
 */
using CubeRally.Shell;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.Shell;

public class GameSettingsTests
{
    /// <summary>
    /// Shared by all the tests here, so its key bindings must be cloned before they are changed.
    /// </summary>
    private static readonly GameSettings Defaults = new();

    /// <summary>
    /// Dropping empty entries removes the piece after the final newline, so one reported line
    /// counts as one.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_first_run_writes_the_defaults_and_reads_them_back()
    {
        using var folder = new TempFolder();
        // None of these three levels exist yet, so loading has to create the folders as well as
        // the file.
        string path = Path.Combine(folder.Path, "config", "cuberally", "settings.json");
        var error = new StringWriter();

        Assert.Equal(Defaults, GameSettings.Load(path, error));
        Assert.True(File.Exists(path));
        Assert.Empty(error.ToString());
        // Fails if the write leaves any second file, such as a temporary one, beside the settings.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        // The second load finds the file made by the first, so this proves that the written text
        // parses back to equal values without a complaint.
        Assert.Equal(Defaults, GameSettings.Load(path, error));
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void Values_in_the_file_are_used_and_missing_ones_keep_their_defaults()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        // The comment and the comma after the last entry are not strict JSON; the silent load
        // below shows that the reader accepts both.
        File.WriteAllText(path, """
            {
              // hand-edited
              "advertFillRate": 0.25,
              "advertPlacement": "hub-video",
              "analytics": false,
              "volume": 0.4,
            }
            """);
        var error = new StringWriter();
        var s = GameSettings.Load(path, error);
        Assert.Empty(error.ToString());
        Assert.Equal(Defaults with { AdvertFillRate = 0.25f, AdvertPlacement = "hub-video", Analytics = false, Volume = 0.4f }, s);
    }

    /// <summary>
    /// Each row pairs a file's content with a piece of the reason that must be reported. The rows
    /// cover broken syntax, a wrong top-level shape, wrong types, values out of range and key
    /// conflicts. Limits are probed close by: a volume of 1.01 is refused because the range ends at
    /// 1, and a window width of 640 because it starts at 800.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"analytics\": true", "not JSON at line 2")]
    [InlineData("", "not JSON at line 1, column 1")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{\"advertFillRate\": \"high\"}", "\"advertFillRate\" must be a number")]
    [InlineData("{\"advertFillRate\": 1.5}", "\"advertFillRate\" must be a number from 0 to 1")]
    [InlineData("{\"advertLoadSeconds\": -1}", "\"advertLoadSeconds\"")]
    [InlineData("{\"advertLoadSeconds\": 1e400}", "")]
    [InlineData("{\"advertSeconds\": 0}", "\"advertSeconds\"")]
    [InlineData("{\"analytics\": \"off\"}", "\"analytics\" must be true or false")]
    [InlineData("{\"volume\": 1.01}", "\"volume\" must be a number from 0 to 1")]
    [InlineData("{\"advertPlacement\": \"  \"}", "\"advertPlacement\"")]
    [InlineData("{\"advertPlacement\": 12}", "\"advertPlacement\" must be a text")]
    [InlineData("{\"advertPlacement\": \"a\\nb\"}", "\"advertPlacement\"")]
    [InlineData("{\"fullscreen\": 1}", "\"fullscreen\" must be true or false")]
    [InlineData("{\"windowWidth\": 640}", "\"windowWidth\" and \"windowHeight\" must be whole pixels from 800 x 600")]
    [InlineData("{\"windowHeight\": 700.5}", "\"windowHeight\" must be a whole number")]
    [InlineData("{\"keys\": {\"accelerate\": [\"a\"]}}", "\"keys\": \"a\" is bound to both Accelerate and Steer left")]
    [InlineData("{\"keys\": {\"accelerate\": [\"w\", \"up\", \"i\"]}}", "at most 2 keys")]
    [InlineData("{\"keys\": {\"jump\": [\"j\"]}}", "no action \"jump\"")]
    [InlineData("{\"keys\": {\"left\": [\"nokey\"]}}", "no key \"nokey\"")]
    [InlineData("{\"keys\": {\"pause\": [\"f11\"]}}", "kept for fullscreen")]
    public void A_malformed_file_is_reported_once_left_alone_and_the_defaults_used(string content, string reason)
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        // A good value beside the bad one is not taken either: half a file is not what the player wrote.
        File.WriteAllText(path, content);
        // Read between the test's own write and the load, so a rewrite with identical text would
        // still show up as a changed time.
        var before = File.GetLastWriteTimeUtc(path);
        var error = new StringWriter();

        Assert.Equal(Defaults, GameSettings.Load(path, error));

        // Single fails on no line as well as on two, so a problem can be neither swallowed nor
        // repeated.
        string line = Assert.Single(Lines(error));
        Assert.Contains(path, line);
        Assert.Contains("using the default settings", line);
        Assert.Contains(reason, line);
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Equal(before, File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void The_players_settings_and_keys_survive_a_save_and_a_load()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        // Replace changes the bindings in place, so working on the shared defaults would leak into
        // other tests.
        var keys = Defaults.Keys.Clone();
        // Moving a key from one action to another at once is fine: the set is checked as a whole.
        keys.Replace(Platform.Input.InputAction.Accelerate, new[] { Platform.Input.Key.A, Platform.Input.Key.Up });
        // Until this call the A key sits on both accelerate and steer left, which a loaded file is
        // refused for; giving steer left the J key ends the overlap before the save.
        keys.Replace(Platform.Input.InputAction.SteerLeft, new[] { Platform.Input.Key.J, Platform.Input.Key.Left });
        var chosen = Defaults with
        {
            Fullscreen = true, VSync = false, RaceClock = true, Volume = 0.3f,
            WindowWidth = 1000, WindowHeight = 650, WindowX = -20, WindowY = 40, Keys = keys,
        };
        Assert.True(chosen.TrySave(path, out _));
        var error = new StringWriter();
        // The loaded bindings are built from the file, so this equality holds only if bindings
        // compare by content and not by reference. The negative window position has to come back
        // as well.
        Assert.Equal(chosen, GameSettings.Load(path, error));
        Assert.Empty(error.ToString());
        Assert.Contains("\"accelerate\": [", File.ReadAllText(path));
    }

    [Fact]
    public void Unknown_keys_are_named_in_one_line_and_the_rest_is_used()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        // The first name differs from the real setting only in the case of one letter. It counts
        // as unknown, so its 0.5 is not applied, while the valid seconds value beside it is.
        File.WriteAllText(path, "{\"advertFillrate\": 0.5, \"advertSeconds\": 8, \"sound\": 1}");
        var error = new StringWriter();
        var s = GameSettings.Load(path, error);
        Assert.Equal(Defaults with { AdvertSeconds = 8f }, s);
        string line = Assert.Single(Lines(error));
        Assert.Contains("\"advertFillrate\"", line);
        Assert.Contains("\"sound\"", line);
    }

    [Fact]
    public void A_config_folder_that_cannot_be_made_is_reported_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        // An ordinary file now occupies a name that the path below needs as a folder, which makes
        // creating the folders fail without relying on access rights.
        File.WriteAllText(folder.File("taken"), "");
        string path = Path.Combine(folder.File("taken"), "cuberally", "settings.json");
        var error = new StringWriter();
        Assert.Equal(Defaults, GameSettings.Load(path, error));
        Assert.Contains("cannot create", Assert.Single(Lines(error)));
    }

    /// <summary>The file's settings the command line is put over: collection turned off there.</summary>
    private static readonly GameSettings FromFile = Defaults with { Analytics = false };

    /// <summary>
    /// Each row holds the overrides, the expected settings and the start of the expected error
    /// line. Null as the expected result means that the whole set is refused. Analytics starts off
    /// in the file's settings, so the row with "ON" proves both that an override wins and that
    /// letter case does not matter, and the row without overrides proves that the file's choice is
    /// kept.
    /// </summary>
    public static TheoryData<SettingsOverrides, GameSettings?, string> Overrides => new()
    {
        { new SettingsOverrides(), FromFile, "" },
        {
            new SettingsOverrides { AdvertLoadSeconds = 3f, AdvertFillRate = 0f, AdvertPlacement = "p2", AdvertSeconds = 10f, AdvertClosableSeconds = 4f, Analytics = "off", Volume = 0f },
            new GameSettings { AdvertLoadSeconds = 3f, AdvertFillRate = 0f, AdvertPlacement = "p2", AdvertSeconds = 10f, AdvertClosableSeconds = 4f, Analytics = false, Volume = 0f },
            ""
        },
        { new SettingsOverrides { Analytics = "ON" }, FromFile with { Analytics = true }, "" },
        { new SettingsOverrides { Analytics = "maybe" }, null, "--analytics maybe: give on or off." },
        { new SettingsOverrides { AdvertFillRate = -0.1f }, null, "--advert-fill-rate must be a number from 0 to 1." },
        { new SettingsOverrides { AdvertLoadSeconds = float.NaN }, null, "--advert-load-seconds must be" },
        { new SettingsOverrides { AdvertPlacement = "" }, null, "--advert-placement must be" },
        {
            new SettingsOverrides { Fullscreen = "on", VSync = "off", RaceClock = "on", WindowSize = "1024x768", WindowPosition = "10,-5" },
            FromFile with { Fullscreen = true, VSync = false, RaceClock = true, WindowWidth = 1024, WindowHeight = 768, WindowX = 10, WindowY = -5 },
            ""
        },
        { new SettingsOverrides { RaceClock = "yes" }, null, "--race-clock yes: give on or off." },
        { new SettingsOverrides { WindowSize = "640x480" }, null, "--window-size must be from 800x600" },
        { new SettingsOverrides { WindowSize = "wide" }, null, "--window-size wide: give WIDTHxHEIGHT" },
        { new SettingsOverrides { Bindings = new[] { "accelerate=i,up", "left=j" } }, FromFile with { Keys = Bound(("accelerate", "i,up"), ("left", "j")) }, "" },
        { new SettingsOverrides { Bindings = new[] { "accelerate=d" } }, null, "--bind: \"d\" is bound to both Accelerate and Steer right." },
        { new SettingsOverrides { Bindings = new[] { "accelerate" } }, null, "--bind accelerate: give action=key" },
    };

    /// <summary>
    /// Builds the expected bindings from the same action and key names that the command line uses.
    /// For ("accelerate", "i,up") the list splits into two names, which are parsed into two keys
    /// and put on that action.
    /// </summary>
    private static Platform.Input.KeyBindings Bound(params (string Action, string Keys)[] bindings)
    {
        var keys = Defaults.Keys.Clone();
        foreach (var (action, list) in bindings)
        {
            // Asserting the parse stops a mistyped name in the table from quietly producing wrong
            // expected bindings.
            Assert.True(Platform.Input.InputActions.TryParse(action, out var a));
            var names = list.Split(',');
            var k = new Platform.Input.Key[names.Length];
            for (int i = 0; i < names.Length; i++) Assert.True(Platform.Input.KeyNames.TryParse(names[i], out k[i]));
            keys.Replace(a, k);
        }
        return keys;
    }

    [Theory]
    [MemberData(nameof(Overrides))]
    public void Command_line_values_override_the_file(SettingsOverrides overrides, GameSettings? expected, string message)
    {
        var error = new StringWriter();
        var result = FromFile.ApplyOverrides(overrides, error);
        Assert.Equal(expected, result);
        // Success must print nothing. A refusal must print exactly one line, matched by its
        // beginning so that a row may leave out the rest of the wording.
        if (message == "") Assert.Empty(error.ToString());
        else Assert.StartsWith(message, Assert.Single(Lines(error)));
    }
}
