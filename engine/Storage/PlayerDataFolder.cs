using System.Diagnostics.CodeAnalysis;

namespace Mergefall.Engine.Storage;

/// <summary>
/// Where the player's data lives: a given folder, else the system's place for a user's application data, in a folder
/// named for the application: for an application named <c>Name</c>, <c>$XDG_DATA_HOME/name</c> (else
/// <c>~/.local/share/name</c>, the name in lower case as Unix folders are) on Linux and other Unix systems,
/// <c>%APPDATA%\Name</c> on Windows, <c>~/Library/Application Support/Name</c> on macOS.
/// </summary>
/// <remarks>
/// The rule reads only the environment it is given and joins paths with the target system's separator, so every
/// system's answer can be checked on any machine. "~" is $HOME as set: the user-profile lookup would quietly fall
/// back to the account's home when HOME is unset and answer nothing when HOME names no folder.
/// </remarks>
public static class PlayerDataFolder
{
    /// <summary>The system this process runs on.</summary>
    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;

    /// <summary>The rule on this process's system and environment.</summary>
    public static string Resolve(string appName, string? overrideFolder = null) =>
        Resolve(appName, overrideFolder, CurrentSystem, Environment.GetEnvironmentVariable);

    /// <summary>The folder: the given one made absolute, else where <see cref="Locate"/> points.</summary>
    public static string Resolve(string appName, string? overrideFolder, DesktopSystem system, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
        {
            return Path.GetFullPath(overrideFolder);
        }

        var location = Locate(appName, system, environment);
        return location.Folder
            ?? throw new InvalidOperationException($"No folder for the player's data: pass one, or set {location.Variable} to an absolute path.");
    }

    /// <summary>Where the system's rule points, with the variable it comes from; nothing is read but the environment.</summary>
    public static PlayerDataLocation Locate(string appName, DesktopSystem system, Func<string, string?> environment)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        ArgumentNullException.ThrowIfNull(environment);
        var unix = UnixName(appName);
        return system switch
        {
            DesktopSystem.Windows => FromVariable(system, environment, "APPDATA", $@"%APPDATA%\{appName}", appName),
            DesktopSystem.MacOS => FromVariable(system, environment, "HOME", $"~/Library/Application Support/{appName}", "Library", "Application Support", appName),

            // XDG says a relative value is invalid and must be ignored.
            _ when IsAbsolute(system, environment("XDG_DATA_HOME")) => FromVariable(system, environment, "XDG_DATA_HOME", $"$XDG_DATA_HOME/{unix}", unix) with { BaseMayBeMade = true },
            _ => FromVariable(system, environment, "HOME", $"~/.local/share/{unix}", ".local", "share", unix),
        };
    }

    /// <summary>The default folder as the help text names it.</summary>
    public static string Describe(string appName, DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => $@"%APPDATA%\{appName}",
        DesktopSystem.MacOS => $"~/Library/Application Support/{appName}",
        _ => $"$XDG_DATA_HOME/{UnixName(appName)}, else ~/.local/share/{UnixName(appName)}",
    };

    /// <summary>Whether <paramref name="path"/> is absolute on <paramref name="system"/>, whatever system this is.</summary>
    public static bool IsAbsolute(DesktopSystem system, [NotNullWhen(true)] string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }

        if (system != DesktopSystem.Windows)
        {
            return path[0] == '/';
        }

        // A drive with its root (C:\ or C:/), or a network share (\\server\share).
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    private static string UnixName(string appName) => appName.ToLowerInvariant();

    private static PlayerDataLocation FromVariable(DesktopSystem system, Func<string, string?> environment, string variable, string written, params string[] parts)
    {
        var value = environment(variable);
        return new PlayerDataLocation(variable, value, Under(system, value, parts), written, BaseMayBeMade: false);
    }

    private static string? Under(DesktopSystem system, string? root, string[] parts)
    {
        if (!IsAbsolute(system, root))
        {
            return null;
        }

        var separator = system == DesktopSystem.Windows ? '\\' : '/';
        var trimmed = root.TrimEnd('/', separator);
        return trimmed + separator + string.Join(separator, parts);
    }
}
