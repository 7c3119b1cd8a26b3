/*
 * Checks how paths are classified by kind, with links followed to their target. The rows exist on
 * Linux only, as they need FIFOs and /dev/full; each run builds all the fixtures in a fresh
 * temporary folder and probes one of them.
 */
using Mergefall.Engine.Storage;

namespace Mergefall.Engine.Tests.Storage;

public sealed class FileKindProbeTests
{
    public static TheoryData<string, FileKind> Paths => OperatingSystem.IsLinux()
        ? new()
        {
            { "file", FileKind.Regular },
            { "folder", FileKind.Directory },
            { "pipe", FileKind.Fifo },
            { "link to pipe", FileKind.Fifo },
            { "link to file", FileKind.Regular },
            { "/dev/full", FileKind.CharacterDevice },
            { "missing", FileKind.Missing },
            { "file/under a file", FileKind.Missing },
            { "dangling link", FileKind.Missing },
        }
        : [];

    [Theory]
    [MemberData(nameof(Paths))]
    public void What_a_path_names_is_told_after_following_links_without_opening_it(string name, FileKind expected)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("file"), "x");
        Directory.CreateDirectory(folder.File("folder"));
        FilePreferenceStoreTests.MakeFifo(folder.File("pipe"));
        File.CreateSymbolicLink(folder.File("link to pipe"), folder.File("pipe"));
        File.CreateSymbolicLink(folder.File("link to file"), folder.File("file"));
        // The target "gone" is never created, so following the link ends at nothing and the answer
        // is Missing, as for a path that runs through a regular file.
        File.CreateSymbolicLink(folder.File("dangling link"), folder.File("gone"));

        // Names with a leading slash are absolute and used as they are; the others lie in the
        // temporary folder.
        Assert.Equal(expected, FileKindProbe.Of(name.StartsWith('/') ? name : folder.File(name)));
    }
}
