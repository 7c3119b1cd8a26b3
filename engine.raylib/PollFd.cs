using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib;

/// <summary>One entry of the C library's <c>poll</c>: a file descriptor, the events waited for and those that came.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct PollFd
{
    public int Fd;
    public short Events;
    public short Revents;
}
