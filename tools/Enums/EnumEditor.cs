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
    /// written. Every entry and every target is checked, and every source written beside its target, before the
    /// first target is replaced, so a name that would not compile, a missing folder, a target that is a link or
    /// read-only, or a folder that takes no file refuses the whole asset with nothing written.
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

        // Every source is written to its temporary file before any target is touched, so a folder that takes no
        // file or a full disk refuses the whole asset; then each is renamed over its target.
        var prepared = new List<string>(planned.Count);
        try
        {
            foreach (var (file, name, members) in planned)
            {
                prepared.Add(EnumCreator.Prepare(file, name, members));
            }
        }
        catch
        {
            prepared.ForEach(EnumCreator.Discard);
            throw;
        }

        var files = new List<string>(planned.Count);
        for (var i = 0; i < planned.Count; i++)
        {
            EnumCreator.Commit(prepared[i], planned[i].File);
            files.Add(planned[i].File);
            written?.Invoke(planned[i].File);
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
