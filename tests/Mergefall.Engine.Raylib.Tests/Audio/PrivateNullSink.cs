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
    private int _module;

    public PrivateNullSink()
    {
        Name = Environment.GetEnvironmentVariable("PULSE_SINK") is { Length: > 0 } name
            ? name
            : throw new InvalidOperationException("PULSE_SINK is not set: run the tests through dotnet test, which reads test.runsettings");

        // Another run of these tests on the machine uses the same name: the server then gives the later sink
        // another name, so the one that does not own the name waits for the other's test to end.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            _module = int.Parse(Pactl("load-module", "module-null-sink", $"sink_name={Name}").Trim(), CultureInfo.InvariantCulture);
            if (OwnerOfSink(Name) == _module)
            {
                return;
            }

            Pactl("unload-module", _module.ToString(CultureInfo.InvariantCulture));
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new InvalidOperationException($"the sound server's sink {Name} stayed in use by another run of these tests");
            }

            Thread.Sleep(200);
        }
    }

    public string Name { get; }

    public NullSinkRecorder Record() => new($"{Name}.monitor");

    public void Dispose() => Pactl("unload-module", _module.ToString(CultureInfo.InvariantCulture));

    /// <summary>The module that made the sink of this exact name, from the server's long listing; -1 when there is none.</summary>
    private static int OwnerOfSink(string name)
    {
        var named = false;
        foreach (var raw in Pactl("list", "sinks").Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("Name: ", StringComparison.Ordinal))
            {
                named = line["Name: ".Length..] == name;
            }
            else if (named && line.StartsWith("Owner Module: ", StringComparison.Ordinal))
            {
                return int.Parse(line["Owner Module: ".Length..], CultureInfo.InvariantCulture);
            }
        }

        return -1;
    }

    private static string Pactl(params string[] arguments)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // The listing is parsed: keep it untranslated.
        start.Environment["LC_ALL"] = "C";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("pactl did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0
            ? output.GetAwaiter().GetResult()
            : throw new InvalidOperationException($"pactl {string.Join(' ', arguments)}: {error}");
    }
}
