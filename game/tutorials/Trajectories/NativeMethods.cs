using System.Runtime.InteropServices;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>The C library's stat calls: the path as zero-terminated UTF-8; the buffer receives a struct stat.</summary>
internal static class NativeMethods
{
    [DllImport("libc.so.6", EntryPoint = "stat", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    internal static extern int Stat(byte[] path, [Out] byte[] buffer);

    [DllImport("libc.so.6", EntryPoint = "lstat", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    internal static extern int LStat(byte[] path, [Out] byte[] buffer);
}
