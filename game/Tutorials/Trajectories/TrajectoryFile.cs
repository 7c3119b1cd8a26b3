using Mergefall.Engine.Content;
using Mergefall.Engine.Storage;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// Reading and replacing trajectory files on disk. Only regular files are read, and at most <see cref="MaxBytes"/>
/// of them; a replacement goes to a temporary file in the same folder, flushed, then renamed over the old one, so
/// a failure leaves the old file whole. A file is replaced only when it is a regular file that is not read-only and
/// has no other hard link, and the new one keeps its mode; a symbolic link, a device or a pipe at the path is
/// refused, never replaced.
/// </summary>
/// <remarks>
/// Refusals are <see cref="IOException"/>s whose message says what the path names, or
/// <see cref="UnauthorizedAccessException"/> from the file system; a file too large to be a trajectory is a
/// <see cref="TrajectoryFileException"/>.
/// </remarks>
public static class TrajectoryFile
{
    /// <summary>The largest trajectory file read: some forty thousand points.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The whole of the regular file at <paramref name="path"/>, links followed.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        RequireName(path);
        var kind = PathProbe.Probe(path, followLinks: true);
        if (kind == PathKind.Directory || PathProbe.IsSpecial(kind))
        {
            throw new IOException($"{Describe(kind)}, not a trajectory file");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[(int)Math.Min(stream.CanSeek && stream.Length > 0 ? stream.Length : 64 * 1024, MaxBytes) + 1];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxBytes)
                {
                    break;
                }

                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxBytes + 1));
            }

            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                break;
            }

            length += read;
        }

        if (length > MaxBytes)
        {
            throw new TrajectoryFileException([new ContentProblem("", "$", $"larger than {MaxBytes / (1024 * 1024)} MiB, the most a trajectory file may be")]);
        }

        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>, or makes it (and its folder).
    /// With <paramref name="backupPath"/> the old file's content is copied there first. More than
    /// <see cref="MaxBytes"/> is a <see cref="TrajectoryFileException"/>, as it is when read.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        RequireName(path);

        // What is written must read back: a file past the limit would be refused by the next read.
        if (bytes.Length > MaxBytes)
        {
            throw new TrajectoryFileException([new ContentProblem("", "$", FormattableString.Invariant($"{bytes.Length} bytes once written, more than the {MaxBytes / (1024 * 1024)} MiB a trajectory file may be; nothing was written"))]);
        }

        var full = Path.GetFullPath(path);
        var kind = PathProbe.Probe(full, followLinks: false);
        UnixFileMode? mode = null;
        switch (kind)
        {
            case PathKind.Missing:
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                break;
            case PathKind.RegularFile:
                if (File.GetAttributes(full).HasFlag(FileAttributes.ReadOnly))
                {
                    throw new IOException("a read-only file: it is left as it is");
                }

                // The new file is renamed over this name only; the file's other names would keep the old content.
                if (PathProbe.HardLinks(full) is > 1 and var links)
                {
                    throw new IOException($"a file with {links} hard links: a rewrite would part its names, so it is left as it is");
                }

                // Opened for writing and closed untouched: the file system's own say on whether it may be written.
                File.OpenHandle(full, FileMode.Open, FileAccess.Write).Dispose();
                if (!OperatingSystem.IsWindows())
                {
                    mode = File.GetUnixFileMode(full);
                }

                break;
            default:
                throw new IOException($"{Describe(kind)}: only a regular file is replaced");
        }

        if (backupPath is not null && kind == PathKind.RegularFile)
        {
            Replace(backupPath, File.ReadAllBytes(full));
        }

        var temp = full + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (mode is { } keep && !OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(stream.SafeFileHandle, keep);
                }

                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private static void RequireName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new IOException("no file name given");
        }

        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new IOException("a file name cannot hold a zero character");
        }
    }

    private static string Describe(PathKind kind) => kind switch
    {
        PathKind.Directory => "a folder",
        PathKind.SymbolicLink => "a symbolic link",
        PathKind.Pipe or PathKind.Device or PathKind.Socket => "a device, pipe or socket",
        _ => "not a regular file",
    };
}
