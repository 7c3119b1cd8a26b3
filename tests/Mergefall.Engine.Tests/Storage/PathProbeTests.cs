/*
 * Checks how paths are classified before use, against real files, links and a named pipe in a
 * temporary folder, plus device nodes of the running system. The theory rebuilds its folder for
 * each row and calls PathProbe.Probe; the fact goes one level up, through ContentFile.Read.
 * Together they need a Unix-like system with mkfifo and /dev.
 */
using Mergefall.Engine.Content;
using Mergefall.Engine.Storage;

namespace Mergefall.Engine.Tests.Storage;

/// <summary>Files the game reads or replaces are probed before they are opened, so a pipe or a device is refused instead of hanging the game.</summary>
public class PathProbeTests
{
    [Theory]
    [InlineData("file", true, PathKind.RegularFile)]
    [InlineData("folder", true, PathKind.Directory)]
    [InlineData("missing", true, PathKind.Missing)]
    [InlineData("file/below", true, PathKind.Missing)]
    [InlineData("link-to-file", true, PathKind.RegularFile)]
    [InlineData("link-to-file", false, PathKind.SymbolicLink)]
    [InlineData("dead-link", false, PathKind.SymbolicLink)]
    [InlineData("dead-link", true, PathKind.Missing)]
    [InlineData("pipe", true, PathKind.Pipe)]
    [InlineData("link-to-pipe", true, PathKind.Pipe)]
    [InlineData("/dev/zero", true, PathKind.Device)]
    [InlineData("/dev/full", true, PathKind.Device)]
    public void A_path_is_told_apart_by_what_it_names(string name, bool followLinks, PathKind expected)
    {
        var folder = Directory.CreateTempSubdirectory("mergefall-probe-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "file"), "{}");
            Directory.CreateDirectory(Path.Combine(folder, "folder"));
            // Link targets are relative, so they resolve against the temporary folder, not the
            // working directory.
            File.CreateSymbolicLink(Path.Combine(folder, "link-to-file"), "file");
            File.CreateSymbolicLink(Path.Combine(folder, "dead-link"), "nowhere");
            File.CreateSymbolicLink(Path.Combine(folder, "link-to-pipe"), "pipe");
            // The pipe is made by the mkfifo command; waiting for its exit ensures that the pipe
            // exists before the probe looks for it.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(folder, "pipe")]))
            {
                mkfifo.WaitForExit();
            }

            // Path.Combine drops the folder when the second part is rooted, so the /dev rows probe
            // the real device.
            Assert.Equal(expected, PathProbe.Probe(Path.Combine(folder, name), followLinks));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_device_is_refused_without_reading_it()
    {
        // /dev/zero has no end, so an attempt to read it whole would not finish.
        Assert.Null(ContentFile.Read("/dev/zero", out var problem));
        Assert.Equal("the file is a pipe, socket or device, not a regular file", problem);
    }
}
