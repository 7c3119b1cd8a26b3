using Mergefall.Engine.Storage;

namespace Mergefall.App;

/// <summary>
/// The player's data folder from --data-dir, XDG_DATA_HOME or HOME. When none of them gives a usable folder, one
/// line says which folder was meant, why it cannot be used, and that --data-dir chooses another.
/// </summary>
internal static class DataFolderChoice
{
    private const string Remedy = "--data-dir DIR chooses another folder";

    /// <summary>The folder the data goes in, or null once the reason is written; nothing is created.</summary>
    public static string? Locate(string? dataDir, Func<string, string?> environment, TextWriter error)
    {
        var xdg = environment("XDG_DATA_HOME");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(dataDir) && !PlayerDataFolder.IsUsableXdgDataHome(xdg))
        {
            var unusable = home switch
            {
                null => "HOME is not set",
                _ when string.IsNullOrWhiteSpace(home) => "HOME is empty",
                _ when !Path.IsPathRooted(home) => $"HOME is \"{home}\", not an absolute path",
                _ => null,
            };
            if (unusable is not null)
            {
                error.WriteLine($"mergefall: no folder for the player's data: {unusable}, so there is no ~/.local/share/{PlayerDataFolder.AppFolderName}; {Remedy}");
                return null;
            }

            // A home that is not there is a broken environment; making it would scatter data where no one looks.
            if (!Directory.Exists(home))
            {
                var what = File.Exists(home) ? "is a file, not a folder" : "does not exist";
                error.WriteLine($"mergefall: no folder for the player's data: {PlayerDataFolder.Resolve(null, xdg, home)} is under HOME, {home}, which {what}; {Remedy}");
                return null;
            }
        }

        return PlayerDataFolder.Resolve(dataDir, xdg, home);
    }

    /// <summary>The folder, made if it is missing, or null once the reason is written.</summary>
    public static string? Create(string? dataDir, Func<string, string?> environment, TextWriter error)
    {
        var folder = Locate(dataDir, environment, error);
        if (folder is null)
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
            var source = !string.IsNullOrWhiteSpace(dataDir) ? "--data-dir"
                : PlayerDataFolder.IsUsableXdgDataHome(environment("XDG_DATA_HOME")) ? "XDG_DATA_HOME"
                : "HOME";
            error.WriteLine($"mergefall: cannot create the folder for the player's data, {folder} (from {source}): {Reason(folder, ex)}; {Remedy}");
            return null;
        }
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
