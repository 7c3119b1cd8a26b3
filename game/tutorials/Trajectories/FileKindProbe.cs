using System.Runtime.InteropServices;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// Tells regular files from devices, named pipes and sockets without opening them (opening a pipe blocks until a
/// writer comes). .NET reports all of those as normal files, so on Linux this asks the C library's stat directly.
/// </summary>
public static class FileKindProbe
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int LinkType = 0xA000;

    /// <summary>What <paramref name="path"/> names; with <paramref name="followLinks"/> a link is taken as what it points at.</summary>
    public static FileKind Of(string path, bool followLinks)
    {
        ArgumentNullException.ThrowIfNull(path);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null && !followLinks)
        {
            return FileKind.SymbolicLink;
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        if (!info.Exists)
        {
            return info.LinkTarget is not null ? FileKind.SymbolicLink : FileKind.Missing;
        }

        return StatMode(path, followLinks) is { } mode ? Kind(mode) : FileKind.Regular;
    }

    private static FileKind Kind(int mode) => (mode & TypeMask) switch
    {
        RegularType => FileKind.Regular,
        DirectoryType => FileKind.Directory,
        LinkType => FileKind.SymbolicLink,
        _ => FileKind.Special,
    };

    /// <summary>The file's st_mode, or null where the C library's layout of it is not known here.</summary>
    private static int? StatMode(string path, bool followLinks)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
            _ => -1,
        };
        if (offset < 0)
        {
            return null;
        }

        var name = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, name);
        var buffer = new byte[256];
        try
        {
            var result = followLinks ? NativeMethods.Stat(name, buffer) : NativeMethods.LStat(name, buffer);
            return result == 0 ? BitConverter.ToInt32(buffer, offset) : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
