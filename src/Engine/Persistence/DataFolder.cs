namespace NineCalls.Engine;

/// <summary>Where the preference store and the log live: the folder given on the command line, else
/// $XDG_DATA_HOME/ninecalls, else ~/.local/share/ninecalls.</summary>
public static class DataFolder
{
    public const string AppFolderName = "ninecalls";

    public static string Resolve(string? explicitFolder) =>
        Resolve(explicitFolder, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule with the environment passed in (tests).</summary>
    public static string Resolve(string? explicitFolder, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        // the base-directory rules say a relative XDG path is to be ignored
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
