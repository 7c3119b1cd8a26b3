using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// Keeps the ALSA library quiet while the sound back-ends are probed: on a machine without a sound card it
/// prints dozens of lines on standard error that tell the player nothing; our own single warning goes to the
/// game's log instead. Only ALSA's messages are muted: the process's standard error stays where it is, so
/// nothing else written meanwhile is lost.
/// </summary>
internal readonly unsafe struct AlsaMessageMute : IDisposable
{
    private readonly delegate* unmanaged<nint, int> _setHandler;

    private AlsaMessageMute(delegate* unmanaged<nint, int> setHandler) => _setHandler = setHandler;

    public static AlsaMessageMute Begin()
    {
        // The sound layer opens the same library by the same name, so the handler set here is the one it uses.
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
        {
            return default;
        }

        var setHandler = (delegate* unmanaged<nint, int>)export;
        setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        return new AlsaMessageMute(setHandler);
    }

    /// <summary>Gives ALSA its own handler back.</summary>
    public void Dispose()
    {
        if (_setHandler != null)
        {
            _setHandler(0);
        }
    }

    // ALSA's handler is variadic; the arguments after the format are the caller's to clean up and are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
