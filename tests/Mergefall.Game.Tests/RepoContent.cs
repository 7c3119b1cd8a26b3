using Mergefall.Game.Services;

namespace Mergefall.Game.Tests;

/// <summary>The repository's content folder, and throw-away copies of it to break on purpose.</summary>
internal static class RepoContent
{
    /// <summary>The repository's root folder, the one with Mergefall.slnx.</summary>
    public static string Root { get; } = FindRoot();

    public static string Folder { get; } = Path.Combine(Root, "content");

    /// <summary>One clip library for every test: its clips are synthesised once.</summary>
    public static ClipLibrary Clips { get; } = new();

    /// <summary>Copies the content folder into a new temporary folder and returns its path.</summary>
    public static string CopyToTemp()
    {
        var target = Path.Combine(Path.GetTempPath(), "mergefall-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var destination = Path.Combine(target, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }

        return target;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mergefall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (with Mergefall.slnx) is not above " + AppContext.BaseDirectory);
    }
}
