namespace Mergefall.Engine.Storage;

/// <summary>Where the player's data lives: a given folder, else $XDG_DATA_HOME/mergefall, else ~/.local/share/mergefall.</summary>
public static class PlayerDataFolder
{
    public const string AppFolderName = "mergefall";

    public static string Resolve(string? overrideFolder = null) =>
        Resolve(overrideFolder, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The rule itself, with the environment passed in so it can be checked without touching the process.</summary>
    public static string Resolve(string? overrideFolder, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            return Path.GetFullPath(overrideFolder);
        }

        // XDG says a relative value is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }

        if (string.IsNullOrWhiteSpace(home))
        {
            throw new InvalidOperationException("No folder for the player's data: pass one, or set XDG_DATA_HOME or HOME.");
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
