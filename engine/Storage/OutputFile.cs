using System.Text;

namespace Mergefall.Engine.Storage;

/// <summary>
/// Whether a file can be written where a user asked for it, checked before any work is done for it, so that a
/// screenshot or an icon nobody can save is refused in one line at once rather than after the work, as a crash or a
/// hang (a FIFO blocks the writer until someone reads it). Nothing is written or created by the check.
/// </summary>
public static class OutputFile
{
    /// <summary>The longest name of one file or folder most file systems take, in bytes of UTF-8.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>The longest path the system's calls take, in bytes of UTF-8 (its PATH_MAX less the closing zero).</summary>
    public static int MaxPathBytes => OperatingSystem.IsMacOS() ? 1023 : 4095;

    /// <summary>Why a file cannot be written (made, or replaced) at <paramref name="path"/>, or null when it can.</summary>
    public static string? WhyNotWritable(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "no file name given";
        }

        if (path.Contains('\0', StringComparison.Ordinal))
        {
            return "a file name cannot hold a zero character";
        }

        if (Path.EndsInDirectorySeparator(path))
        {
            return "it names a folder, not a file";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a path the system takes: " + ex.Message;
        }

        if (TooLong(full) is { } tooLong)
        {
            return tooLong;
        }

        var kind = PathProbe.Probe(full, followLinks: true);
        return kind switch
        {
            PathKind.RegularFile => WhyNotReplaceable(full),
            PathKind.Missing => WhyNoFolderFor(full),
            PathKind.Directory => "it is a folder, not a file",
            _ => $"it is {PathProbe.Describe(kind)}, not a regular file",
        };
    }

    private static string? TooLong(string full)
    {
        var bytes = Encoding.UTF8.GetByteCount(full);
        if (bytes > MaxPathBytes)
        {
            return $"the path is {bytes} bytes long, longer than the {MaxPathBytes} the system takes";
        }

        foreach (var name in full.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            var length = Encoding.UTF8.GetByteCount(name);
            if (length > MaxNameBytes)
            {
                return $"a name in it is {length} bytes long, longer than the {MaxNameBytes} a file system takes";
            }
        }

        return null;
    }

    // Opened for writing and closed untouched: the file system's own say on whether it may be written.
    private static string? WhyNotReplaceable(string full)
    {
        try
        {
            if (File.GetAttributes(full).HasFlag(FileAttributes.ReadOnly))
            {
                return "it is read-only";
            }

            File.OpenHandle(full, FileMode.Open, FileAccess.Write).Dispose();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it cannot be written: " + ex.Message;
        }
    }

    /// <summary>The folders a new file needs are made by whoever writes it; the nearest one there must be a folder that takes a new file.</summary>
    private static string? WhyNoFolderFor(string full)
    {
        for (var folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            switch (PathProbe.Probe(folder, followLinks: true))
            {
                case PathKind.Missing:
                    continue;
                case PathKind.Directory:
                    return WhyNotCreatableIn(folder);
                default:
                    return $"{folder} is a file, not a folder";
            }
        }

        return "no folder of it exists";
    }

    private static string? WhyNotCreatableIn(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".write-check-{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"no file can be made in the folder {folder}: {ex.Message}";
        }
    }
}
