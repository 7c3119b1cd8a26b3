using Mergefall.Engine.Storage;

namespace Mergefall.App;

/// <summary>
/// The player's data folder from --data-dir, else the system's place for it (see <see cref="PlayerDataFolder"/>).
/// When neither gives a usable folder, one line says which folder was meant, why it cannot be used, and that
/// --data-dir chooses another.
/// </summary>
internal static class DataFolderChoice
{
    /// <summary>The name the system's place for application data knows the game by.</summary>
    public const string AppName = "Mergefall";

    /// <summary>The file in the data folder whose lock one run holds.</summary>
    public const string LockFile = "mergefall.lock";

    private const string Remedy = "--data-dir DIR chooses another folder";

    /// <summary>The folder the data goes in, or null once the reason is written; nothing is created.</summary>
    public static string? Locate(string? dataDir, DesktopSystem system, Func<string, string?> environment, TextWriter error) =>
        Choose(dataDir, system, environment, error)?.Folder;

    /// <summary>The folder, made if it is missing, or null once the reason is written.</summary>
    public static string? Create(string? dataDir, DesktopSystem system, Func<string, string?> environment, TextWriter error)
    {
        if (Choose(dataDir, system, environment, error) is not var (folder, source))
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"mergefall: cannot create the folder for the player's data, {folder} (from {source}): {Reason(folder, ex)}; {Remedy}");
            return null;
        }
    }

    /// <summary>The folder and what it came from (--data-dir or an environment variable), or null once the reason is written.</summary>
    private static (string Folder, string Source)? Choose(string? dataDir, DesktopSystem system, Func<string, string?> environment, TextWriter error)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return (Path.GetFullPath(dataDir), "--data-dir");
        }

        var location = PlayerDataFolder.Locate(AppName, system, environment);
        var (variable, value) = (location.Variable, location.Value);
        if (location.Folder is null)
        {
            var unusable = value switch
            {
                null => $"{variable} is not set",
                _ when string.IsNullOrWhiteSpace(value) => $"{variable} is empty",
                _ => $"{variable} is \"{value}\", not an absolute path",
            };
            error.WriteLine($"mergefall: no folder for the player's data: {unusable}, so there is no {location.Written}; {Remedy}");
            return null;
        }

        // A home that is not there is a broken environment; making it would scatter data where no one looks.
        if (!location.BaseMayBeMade && !Directory.Exists(value))
        {
            var what = File.Exists(value) ? "is a file, not a folder" : "does not exist";
            error.WriteLine($"mergefall: no folder for the player's data: {location.Folder} is under {variable}, {value}, which {what}; {Remedy}");
            return null;
        }

        return (location.Folder, variable);
    }

    private static string Reason(string folder, Exception ex)
    {
        // A file in the way comes back as "could not find a part of the path"; name the file instead.
        for (var path = folder; path is not null && !Directory.Exists(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path))
            {
                return $"{path} is a file, not a folder";
            }
        }

        return ex.Message.TrimEnd('.');
    }
}
