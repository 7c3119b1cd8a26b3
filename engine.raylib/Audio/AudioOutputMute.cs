using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// Points the process's native standard error at /dev/null while the sound back-ends are probed: on a machine
/// without a sound card the ALSA library prints dozens of lines there that tell the player nothing. Our own
/// single warning goes to the game's log instead.
/// </summary>
internal readonly partial struct AudioOutputMute : IDisposable
{
    private const int StandardError = 2;
    private readonly int _saved;

    private AudioOutputMute(int saved) => _saved = saved;

    public static AudioOutputMute Begin()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new AudioOutputMute(-1);
        }

        try
        {
            Console.Error.Flush();
            var saved = Dup(StandardError);
            var sink = Open("/dev/null", 1);
            if (saved < 0 || sink < 0)
            {
                return new AudioOutputMute(-1);
            }

            Dup2(sink, StandardError);
            Close(sink);
            return new AudioOutputMute(saved);
        }
        catch (DllNotFoundException)
        {
            return new AudioOutputMute(-1);
        }
    }

    public void Dispose()
    {
        if (_saved >= 0)
        {
            Dup2(_saved, StandardError);
            Close(_saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
