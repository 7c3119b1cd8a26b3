using System.Runtime.InteropServices;

namespace Mergefall.Engine.Storage;

/// <summary>
/// Tells a regular file from a pipe, a socket or a device without opening it. .NET reports all of them alike, and
/// opening a pipe for reading waits for a writer, so a file read or replaced on a user's say-so is probed first.
/// </summary>
/// <remarks>
/// On Linux the type comes from <c>statx</c>, whose buffer has one layout on every architecture. Elsewhere only
/// what .NET shows is known (missing, folder, link), and anything else counts as a regular file.
/// </remarks>
public static class PathProbe
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxLinkCount = 0x4;
    private const int StatxLinkCountOffset = 16;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int LinkType = 0xA000;
    private const int PipeType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int BlockDeviceType = 0x6000;
    private const int SocketType = 0xC000;
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;

    private static bool _statxMissing;

    /// <summary>What <paramref name="path"/> names; a final link is followed only when <paramref name="followLinks"/> is set.</summary>
    public static PathKind Probe(string path, bool followLinks)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            // No file system names such a path; the native call would read only up to the zero.
            return PathKind.Missing;
        }

        if (OperatingSystem.IsLinux() && !_statxMissing && TryStatx(path, followLinks, out var kind))
        {
            return kind;
        }

        return ProbeManaged(path, followLinks);
    }

    /// <summary>
    /// How many names the file at <paramref name="path"/> has (its hard links, a final link not followed): a file
    /// replaced by renaming a new one over it keeps only this name, and its other names keep the old content.
    /// 1 where the system does not say.
    /// </summary>
    public static int HardLinks(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsLinux() || _statxMissing || path.Contains('\0', StringComparison.Ordinal))
        {
            return 1;
        }

        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtFdCwd, NullTerminated(path), AtSymlinkNoFollow, StatxLinkCount, buffer) != 0 || (BitConverter.ToUInt32(buffer, 0) & StatxLinkCount) == 0)
            {
                return 1;
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return 1;
        }

        return (int)Math.Min(BitConverter.ToUInt32(buffer, StatxLinkCountOffset), int.MaxValue);
    }

    /// <summary>True for the kinds that opening or reading may block on or never finish: pipes, devices, sockets.</summary>
    public static bool IsSpecial(PathKind kind) => kind is PathKind.Pipe or PathKind.Device or PathKind.Socket;

    /// <summary>The kind in words, for a message: "a FIFO (named pipe)", "a folder".</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.RegularFile => "a regular file",
        PathKind.Directory => "a folder",
        PathKind.SymbolicLink => "a symbolic link",
        PathKind.Pipe => "a FIFO (named pipe)",
        PathKind.Device => "a device",
        PathKind.Socket => "a socket",
        _ => "missing",
    };

    private static bool TryStatx(string path, bool followLinks, out PathKind kind)
    {
        var buffer = new byte[StatxSize];
        int result;
        try
        {
            result = statx(AtFdCwd, NullTerminated(path), followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            kind = default;
            return false;
        }

        if (result != 0)
        {
            // Any other failure (a loop of links, a refused folder) is left for opening the file to report.
            kind = Marshal.GetLastPInvokeError() is NoSuchEntry or NotADirectory ? PathKind.Missing : PathKind.RegularFile;
            return true;
        }

        kind = (BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask) switch
        {
            RegularType => PathKind.RegularFile,
            DirectoryType => PathKind.Directory,
            LinkType => PathKind.SymbolicLink,
            PipeType => PathKind.Pipe,
            CharacterDeviceType or BlockDeviceType => PathKind.Device,
            SocketType => PathKind.Socket,
            _ => PathKind.RegularFile,
        };
        return true;
    }

    private static PathKind ProbeManaged(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null)
        {
            return PathKind.SymbolicLink;
        }

        if (Directory.Exists(path))
        {
            return PathKind.Directory;
        }

        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    private static byte[] NullTerminated(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    // The path goes as bytes, so no string marshalling is involved.
    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
}
