using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Mergefall.App;

/// <summary>
/// On Windows the program is a window program, which starts with no console of its own, so that none opens beside the
/// game. Started from a console (for --version or --help, say), it writes into that console; started from the desktop,
/// a message that stops it is shown in a message box.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardError = -12;
    private const uint ErrorIcon = 0x10;

    /// <summary>Writes into the console the program was started from, if any; the notice for what the player must see.</summary>
    public static PlayerNotice Attach()
    {
        // Output sent to a file or a pipe already has its handle, and a console would take it over.
        var redirected = GetStdHandle(StandardError) is not 0 and not -1;
        var console = redirected || AttachConsole(AttachParentProcess);
        return new PlayerNotice(console ? null : text => _ = MessageBox(0, text, ShippedFiles.Name, ErrorIcon));
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint window, string text, string caption, uint type);
}
