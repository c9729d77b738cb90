namespace CubeRally.Platform.Storage;

/// <summary>
/// Where the game keeps its files, by the XDG base-directory rules: saves and
/// the event log in the data folder, settings in the config folder. A base
/// variable that is unset, empty or not an absolute path is ignored, as those
/// rules ask.
/// </summary>
public static class StoragePaths
{
    public const string AppFolder = "cuberally";
    public const string SettingsFileName = "settings.json";
    public const string EventLogFileName = "events.jsonl";

    /// <summary>
    /// The data folder: <paramref name="dataDirOption"/> (the <c>--data-dir</c>
    /// value) when given, else <c>$XDG_DATA_HOME/cuberally</c>, else
    /// <c>~/.local/share/cuberally</c>. <paramref name="environment"/> reads a
    /// variable; the process environment by default.
    /// </summary>
    public static string DataDirectory(string? dataDirOption = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        return Path.Combine(BaseDirectory("XDG_DATA_HOME", [".local", "share"], environment), AppFolder);
    }

    /// <summary>The config folder: <c>$XDG_CONFIG_HOME/cuberally</c>, else <c>~/.config/cuberally</c>.</summary>
    public static string ConfigDirectory(Func<string, string?>? environment = null) =>
        Path.Combine(BaseDirectory("XDG_CONFIG_HOME", [".config"], environment), AppFolder);

    public static string StoreFile(string dataDirectory) => Path.Combine(dataDirectory, SqliteKeyValueStore.DefaultFileName);

    public static string EventLogFile(string dataDirectory) => Path.Combine(dataDirectory, EventLogFileName);

    public static string SettingsFile(Func<string, string?>? environment = null) =>
        Path.Combine(ConfigDirectory(environment), SettingsFileName);

    private static string BaseDirectory(string variable, string[] underHome, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? configured = environment(variable);
        if (!string.IsNullOrEmpty(configured) && Path.IsPathRooted(configured))
            return configured;
        return Path.Combine([Home(environment), .. underHome]);
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home))
            return home;
        string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With no home at all, keep the files beside the working directory rather than at the file-system root.
        return string.IsNullOrEmpty(profile) ? Path.GetFullPath(".") : profile;
    }
}
