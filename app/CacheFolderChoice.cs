using Mergefall.Engine.Storage;

namespace Mergefall.App;

/// <summary>
/// Where the regenerable cache goes (the synthesised clips, the compiler's record of a start): the system's place for
/// a user's caches, <c>$XDG_CACHE_HOME/mergefall</c> (else <c>~/.cache/mergefall</c>) on Linux,
/// <c>%LOCALAPPDATA%\Mergefall\cache</c> on Windows and <c>~/Library/Caches/Mergefall</c> on macOS, which backups and
/// roaming profiles leave out. With <c>--data-dir DIR</c> it is <c>DIR/cache</c>, so that a run on a folder of its own
/// (a test's, a second player's) keeps everything it makes in that folder.
/// </summary>
internal static class CacheFolderChoice
{
    /// <summary>Linux names its folders in lower case, as the data folder's.</summary>
    private static readonly string LinuxName = DataFolderChoice.AppName.ToLowerInvariant();

    /// <summary>The folder, or null when the environment names no usable one (the game then makes its clips every start).</summary>
    public static string? Locate(string? dataDir, DesktopSystem system, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return Path.Combine(Path.GetFullPath(dataDir), "cache");
        }

        return system switch
        {
            DesktopSystem.Windows => Under(system, environment("LOCALAPPDATA"), DataFolderChoice.AppName, "cache"),
            DesktopSystem.MacOS => Under(system, environment("HOME"), "Library", "Caches", DataFolderChoice.AppName),

            // XDG says a relative value is invalid and must be ignored.
            _ => PlayerDataFolder.IsAbsolute(system, environment("XDG_CACHE_HOME"))
                ? Under(system, environment("XDG_CACHE_HOME"), LinuxName)
                : Under(system, environment("HOME"), ".cache", LinuxName),
        };
    }

    /// <summary>
    /// Makes the folder once the player's data folder exists (so a run refused for want of one leaves nothing behind);
    /// without it the clips are made again each start, which is slower but no fault.
    /// </summary>
    public static void Make(string? folder)
    {
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The clips are written nowhere and made again next time.
        }
    }

    private static string? Under(DesktopSystem system, string? root, params string[] parts)
    {
        if (!PlayerDataFolder.IsAbsolute(system, root))
        {
            return null;
        }

        var separator = system == DesktopSystem.Windows ? '\\' : '/';
        return root.TrimEnd('/', separator) + separator + string.Join(separator, parts);
    }
}
