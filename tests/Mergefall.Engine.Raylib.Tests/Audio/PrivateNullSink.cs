using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib.Tests.Audio;

/// <summary>
/// A null sink of this test's own on the PulseAudio server, made the default for audio devices opened from now
/// on in this process. Other test runs on the same machine play into their own sinks, so recordings never pick
/// up each other's sound.
/// </summary>
internal sealed class PrivateNullSink : IDisposable
{
    private readonly int _module;

    public PrivateNullSink()
    {
        Name = string.Create(CultureInfo.InvariantCulture, $"mergefall_test_{Environment.ProcessId}_{Guid.NewGuid():N}");
        var output = Pactl($"load-module module-null-sink sink_name={Name}");
        _module = int.Parse(output.Trim(), CultureInfo.InvariantCulture);

        // libpulse reads PULSE_SINK when a client connects; .NET keeps its own copy of the environment, so the
        // variable is set where native code sees it.
        if (SetEnv(Utf8("PULSE_SINK"), Utf8(Name), 1) != 0)
        {
            throw new InvalidOperationException("setenv PULSE_SINK failed");
        }
    }

    public string Name { get; }

    public NullSinkRecorder Record() => new($"{Name}.monitor");

    public void Dispose()
    {
        UnsetEnv(Utf8("PULSE_SINK"));
        Pactl(string.Create(CultureInfo.InvariantCulture, $"unload-module {_module}"));
    }

    private static string Pactl(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("pactl", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new InvalidOperationException("pactl did not start");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : throw new InvalidOperationException($"pactl {arguments}: {error}");
    }

    // Zero-terminated UTF-8, passed as bytes so no string marshalling is involved.
    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\0");

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(byte[] name, byte[] value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(byte[] name);
}
