namespace FieldTrip.Engine.Hosting;

/// <summary>
/// Where the app keeps its files, following the XDG base directories: preferences and settings in
/// the config dir, logs in the state dir, research data in the data dir. Each can be overridden
/// with FIELDTRIP_CONFIG_DIR, FIELDTRIP_STATE_DIR and FIELDTRIP_DATA_DIR.
/// </summary>
public sealed record HostPaths(string ConfigDir, string StateDir, string DataDir)
{
    public string LogDir => Path.Combine(StateDir, "logs");

    public string PreferencesFile => Path.Combine(ConfigDir, "preferences.json");

    public static HostPaths FromEnvironment()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Pick(string own, string xdg, string fallback)
        {
            var v = Environment.GetEnvironmentVariable(own);
            if (!string.IsNullOrEmpty(v)) return v;
            var x = Environment.GetEnvironmentVariable(xdg);
            return Path.Combine(string.IsNullOrEmpty(x) ? Path.Combine(home, fallback) : x, "fieldtrip");
        }
        return new HostPaths(
            Pick("FIELDTRIP_CONFIG_DIR", "XDG_CONFIG_HOME", ".config"),
            Pick("FIELDTRIP_STATE_DIR", "XDG_STATE_HOME", Path.Combine(".local", "state")),
            Pick("FIELDTRIP_DATA_DIR", "XDG_DATA_HOME", Path.Combine(".local", "share")));
    }

    /// <summary>All three under one folder: tests and throw-away runs.</summary>
    public static HostPaths Under(string root) =>
        new(Path.Combine(root, "config"), Path.Combine(root, "state"), Path.Combine(root, "data"));
}
