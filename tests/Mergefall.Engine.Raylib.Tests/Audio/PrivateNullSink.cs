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
    private const string PidProperty = "mergefall.test.pid";
    private int _module;

    public PrivateNullSink()
    {
        Name = Environment.GetEnvironmentVariable("PULSE_SINK") is { Length: > 0 } name
            ? name
            : throw new InvalidOperationException("PULSE_SINK is not set: run the tests through dotnet test, which reads test.runsettings");

        // Another run of these tests on the machine uses the same name: the server then gives the later sink
        // another name, so the one that does not own the name waits for the other's test to end. A sink left by
        // a run that died is unloaded.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            _module = int.Parse(
                Pactl("load-module", "module-null-sink", $"sink_name={Name}", $"sink_properties={PidProperty}={pid}").Trim(),
                CultureInfo.InvariantCulture);
            var (owner, ownerPid) = OwnerOfSink(Name);
            if (owner == _module)
            {
                return;
            }

            Pactl("unload-module", _module.ToString(CultureInfo.InvariantCulture));
            if (ownerPid is not { } other || !IsRunning(other))
            {
                Pactl("unload-module", owner.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new InvalidOperationException($"the sound server's sink {Name} stayed in use by process {other}, another run of these tests");
            }

            Thread.Sleep(200);
        }
    }

    public string Name { get; }

    public NullSinkRecorder Record() => new($"{Name}.monitor");

    public void Dispose() => Pactl("unload-module", _module.ToString(CultureInfo.InvariantCulture));

    /// <summary>The module that made the sink of this exact name and the process that asked for it, from the server's long listing.</summary>
    private static (int Module, int? Pid) OwnerOfSink(string name)
    {
        var named = false;
        var module = -1;
        int? pid = null;
        foreach (var raw in Pactl("list", "sinks").Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("Sink #", StringComparison.Ordinal))
            {
                if (named)
                {
                    break;
                }
            }
            else if (line.StartsWith("Name: ", StringComparison.Ordinal))
            {
                named = line["Name: ".Length..] == name;
            }
            else if (named && line.StartsWith("Owner Module: ", StringComparison.Ordinal))
            {
                module = int.Parse(line["Owner Module: ".Length..], CultureInfo.InvariantCulture);
            }
            else if (named && line.StartsWith(PidProperty + " = ", StringComparison.Ordinal)
                && int.TryParse(line[(PidProperty.Length + 3)..].Trim('"'), CultureInfo.InvariantCulture, out var owner))
            {
                pid = owner;
            }
        }

        return named ? (module, pid) : (-1, null);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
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
