using System.Diagnostics;

namespace Mergefall.App.Tests;

/// <summary>
/// A PulseAudio server of the test's own, with one null sink, in a runtime folder of its own: killing it touches no
/// other program's sound (nor the server .ci/run starts for the other sound tests).
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    public const string SinkName = "mergefall_private";

    private readonly Process _server;

    public PrivateSoundServer()
    {
        Folder = Directory.CreateTempSubdirectory("mergefall-pulse-").FullName;
        var start = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[]
        {
            "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
            $"--load=module-null-sink sink_name={SinkName}",
            $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1",
        })
        {
            start.ArgumentList.Add(argument);
        }

        ApplyTo(start);
        start.Environment["HOME"] = Folder;
        _server = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        _server.ErrorDataReceived += (_, _) => { };
        _server.OutputDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();

        var clock = Stopwatch.StartNew();
        while (!Answers())
        {
            if (_server.HasExited || clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new InvalidOperationException($"the private sound server did not come up (exit {(_server.HasExited ? _server.ExitCode : "none")})");
            }

            Thread.Sleep(100);
        }
    }

    public string Folder { get; }

    private string Socket => Path.Combine(Folder, "native");

    /// <summary>Points a child process at this server only: its socket, its runtime folder, its sink.</summary>
    public void ApplyTo(ProcessStartInfo start)
    {
        start.Environment["PULSE_SERVER"] = "unix:" + Socket;
        start.Environment["PULSE_RUNTIME_PATH"] = Folder;
        start.Environment["PULSE_SINK"] = SinkName;
    }

    /// <summary>How many streams play into the server now.</summary>
    public int Streams() => Pactl("list", "short", "sink-inputs") is { } listing ? listing.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length : 0;

    /// <summary>Stops the server where it stands: it keeps its socket and takes connections but never answers them.</summary>
    public void Freeze() => Signal("-STOP");

    /// <summary>Lets a frozen server go on.</summary>
    public void Thaw() => Signal("-CONT");

    /// <summary>Kills the server at once, as a crash would.</summary>
    public void Kill()
    {
        _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            Thaw();
            Kill();
        }

        _server.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    private bool Answers() => Pactl("info") is not null;

    private void Signal(string signal)
    {
        using var kill = Process.Start("kill", [signal, _server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"kill {signal} failed with {kill.ExitCode}");
        }
    }

    private string? Pactl(params string[] arguments)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        ApplyTo(start);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output.Result : null;
    }
}
