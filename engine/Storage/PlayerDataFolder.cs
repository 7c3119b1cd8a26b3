using System.Diagnostics.CodeAnalysis;

namespace Mergefall.Engine.Storage;

/// <summary>Where the player's data lives: a given folder, else $XDG_DATA_HOME/mergefall, else ~/.local/share/mergefall.</summary>
public static class PlayerDataFolder
{
    public const string AppFolderName = "mergefall";

    /// <summary>
    /// The rule on this process's environment. "~" is $HOME as set: the user-profile lookup would quietly fall back
    /// to the account's home when HOME is unset and answer nothing when HOME names no folder.
    /// </summary>
    public static string Resolve(string? overrideFolder = null) =>
        Resolve(overrideFolder, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));

    /// <summary>The rule itself, with the environment passed in so it can be checked without touching the process.</summary>
    public static string Resolve(string? overrideFolder, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            return Path.GetFullPath(overrideFolder);
        }

        if (IsUsableXdgDataHome(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }

        if (string.IsNullOrWhiteSpace(home))
        {
            throw new InvalidOperationException("No folder for the player's data: pass one, or set XDG_DATA_HOME or HOME.");
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Whether <see cref="Resolve(string?, string?, string?)"/> takes the folder from this XDG_DATA_HOME value.</summary>
    // XDG says a relative value is invalid and must be ignored.
    public static bool IsUsableXdgDataHome([NotNullWhen(true)] string? xdgDataHome) => !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome);
}
