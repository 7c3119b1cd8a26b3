namespace Mergefall.Tools.Enums;

/// <summary>
/// The enumeration asset: a folder prefix and the enumerations to write under it. Stored as a JSON file and read
/// by <see cref="EnumAssetReader"/>.
/// </summary>
public sealed class EnumEditor
{
    private const string Assets = "Assets/";

    public string FilePath = Assets;

    public EnumConfig[] Enums = [];

    /// <summary>
    /// Writes one file per entry of <see cref="Enums"/>, in order, under <see cref="Path()"/>, and returns the files
    /// written. Every entry and every target is checked before the first file is written, so a name that would not
    /// compile, a missing folder or a target that is a link refuses the whole asset with nothing written.
    /// <paramref name="written"/> hears of each file as soon as it is complete, so a caller can report the files
    /// that were written before a later one failed.
    /// </summary>
    public IReadOnlyList<string> Save(Action<string>? written = null)
    {
        var prefix = Path();
        var planned = new List<(string File, string Name, List<string> Members)>(Enums.Length);
        foreach (var config in Enums)
        {
            var file = EnumCreator.FileName(prefix, config.Name);
            var members = EnumCreator.Members(config.Name, config.Enum);
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
            if (folder is not null && !Directory.Exists(folder))
            {
                throw new DirectoryNotFoundException($"Cannot write {file}: {WhyNoFolder(file)}; \"FilePath\" in the asset names the folder, which must exist");
            }

            EnumCreator.CheckTarget(file);
            planned.Add((file, config.Name, members));
        }

        var files = new List<string>(planned.Count);
        foreach (var (file, name, members) in planned)
        {
            EnumCreator.Write(file, name, members);
            files.Add(file);
            written?.Invoke(file);
        }

        return files;
    }

    private static string WhyNoFolder(string file)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!;
        for (var path = folder; path is not null && !Directory.Exists(path); path = System.IO.Path.GetDirectoryName(path))
        {
            if (File.Exists(path))
            {
                return $"{path} is a file, not a folder";
            }
        }

        return $"the folder {folder} does not exist";
    }

    /// <summary>The folder prefix resolved against the current folder.</summary>
    public string Path() => Path(Directory.GetCurrentDirectory());

    /// <summary>
    /// The folder prefix resolved against <paramref name="baseFolder"/>. The prefix stays text: a relative one is
    /// appended to the base folder and a rooted one is kept, neither normalised nor given a trailing separator,
    /// so joining the type name gives the same file the prefix names relative to that folder.
    /// </summary>
    public string Path(string baseFolder)
    {
        if (System.IO.Path.IsPathRooted(FilePath))
        {
            return FilePath;
        }

        return System.IO.Path.EndsInDirectorySeparator(baseFolder)
            ? baseFolder + FilePath
            : baseFolder + System.IO.Path.DirectorySeparatorChar + FilePath;
    }
}
