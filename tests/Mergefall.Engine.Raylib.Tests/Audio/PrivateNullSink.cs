using System.Diagnostics;
using System.Globalization;

namespace Mergefall.Engine.Raylib.Tests.Audio;

/// <summary>
/// A null sink of the sound tests' own on the PulseAudio server, loaded for one test. The test host starts with
/// PULSE_SINK naming it (test.runsettings), so the audio devices it opens play into it and not into the server's
/// default sink, where other programs play.
/// </summary>
internal sealed class PrivateNullSink : IDisposable
{
    private readonly int _module;

    public PrivateNullSink()
    {
        Name = Environment.GetEnvironmentVariable("PULSE_SINK") is { Length: > 0 } name
            ? name
            : throw new InvalidOperationException("PULSE_SINK is not set: run the tests through dotnet test, which reads test.runsettings");
        if (Pactl("list", "short", "sinks").Split('\n').Any(line => line.Split('\t').ElementAtOrDefault(1) == Name))
        {
            throw new InvalidOperationException($"the sound server already has a sink named {Name}: is another run of these tests playing?");
        }

        _module = int.Parse(Pactl("load-module", "module-null-sink", $"sink_name={Name}").Trim(), CultureInfo.InvariantCulture);
    }

    public string Name { get; }

    public NullSinkRecorder Record() => new($"{Name}.monitor");

    public void Dispose() => Pactl("unload-module", _module.ToString(CultureInfo.InvariantCulture));

    private static string Pactl(params string[] arguments)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("pactl did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0
            ? output.GetAwaiter().GetResult()
            : throw new InvalidOperationException($"pactl {string.Join(' ', arguments)}: {error}");
    }
}
