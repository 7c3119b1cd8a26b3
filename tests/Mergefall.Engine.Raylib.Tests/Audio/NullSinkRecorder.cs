using System.Diagnostics;

namespace Mergefall.Engine.Raylib.Tests.Audio;

/// <summary>Records what reaches a PulseAudio source, through parec, as 16-bit stereo at 44.1 kHz, and measures it.</summary>
internal sealed class NullSinkRecorder : IDisposable
{
    private const int Rate = 44100;
    private readonly Process _process;
    private readonly MemoryStream _captured = new();
    private readonly Task _pump;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _gate = new();

    public NullSinkRecorder(string source)
    {
        _process = Process.Start(new ProcessStartInfo("parec", $"-d {source} --raw --format=s16le --rate={Rate} --channels=2 --latency-msec=20")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("parec did not start");
        _pump = Task.Run(async () =>
        {
            var buffer = new byte[8192];
            var stream = _process.StandardOutput.BaseStream;
            int read;
            while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                lock (_gate)
                {
                    _captured.Write(buffer, 0, read);
                }
            }
        });
    }

    /// <summary>Seconds of audio captured so far.</summary>
    public double CapturedSeconds
    {
        get
        {
            lock (_gate)
            {
                return _captured.Length / 4.0 / Rate;
            }
        }
    }

    /// <summary>RMS (full scale 1) of the audio captured from <paramref name="fromSeconds"/> to <paramref name="toSeconds"/>.</summary>
    public double Rms(double fromSeconds, double toSeconds)
    {
        byte[] data;
        lock (_gate)
        {
            data = _captured.ToArray();
        }

        var first = Math.Clamp((int)(fromSeconds * Rate) * 4, 0, data.Length);
        var last = Math.Clamp((int)(toSeconds * Rate) * 4, first, data.Length);
        double sum = 0;
        var count = 0;
        for (var i = first; i + 1 < last; i += 2)
        {
            var sample = (short)(data[i] | (data[i + 1] << 8)) / 32768.0;
            sum += sample * sample;
            count++;
        }

        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }

    /// <summary>The largest sample magnitude between the two times, and how many samples sat at full scale.</summary>
    public (double Peak, int FullScale) Peak(double fromSeconds, double toSeconds)
    {
        byte[] data;
        lock (_gate)
        {
            data = _captured.ToArray();
        }

        var first = Math.Clamp((int)(fromSeconds * Rate) * 4, 0, data.Length);
        var last = Math.Clamp((int)(toSeconds * Rate) * 4, first, data.Length);
        var peak = 0;
        var full = 0;
        for (var i = first; i + 1 < last; i += 2)
        {
            var magnitude = Math.Abs((int)(short)(data[i] | (data[i + 1] << 8)));
            peak = Math.Max(peak, magnitude);
            full += magnitude >= short.MaxValue ? 1 : 0;
        }

        return (peak / 32768.0, full);
    }

    /// <summary>
    /// Start of the first 10 ms window after <paramref name="fromSeconds"/> louder than <paramref name="threshold"/>;
    /// the recording lags the moment a sound was started by the device's and the recorder's buffers, so tests
    /// measure from here rather than from the clock.
    /// </summary>
    public double? Onset(double fromSeconds, double threshold = 0.02)
    {
        for (var t = fromSeconds; t + 0.01 <= CapturedSeconds; t += 0.01)
        {
            if (Rms(t, t + 0.01) > threshold)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The quietest 50 ms window between the two times: zero where the sound had a gap.</summary>
    public double QuietestWindow(double fromSeconds, double toSeconds)
    {
        var quietest = double.MaxValue;
        for (var t = fromSeconds; t + 0.05 <= toSeconds; t += 0.05)
        {
            quietest = Math.Min(quietest, Rms(t, t + 0.05));
        }

        return quietest;
    }

    /// <summary>Seconds between the two times in 10 ms windows louder than <paramref name="threshold"/>.</summary>
    public double AudibleSeconds(double fromSeconds, double toSeconds, double threshold = 0.02)
    {
        var audible = 0.0;
        for (var t = fromSeconds; t + 0.01 <= toSeconds; t += 0.01)
        {
            audible += Rms(t, t + 0.01) > threshold ? 0.01 : 0;
        }

        return audible;
    }

    /// <summary>Waits until the recorder has delivered audio for the given number of seconds.</summary>
    public void WaitFor(double seconds, Action? eachTick = null)
    {
        var limit = _clock.Elapsed + TimeSpan.FromSeconds(seconds + 5);
        while (CapturedSeconds < seconds && _clock.Elapsed < limit)
        {
            eachTick?.Invoke();
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }

        _pump.Wait(2000);
        _process.Dispose();
        _captured.Dispose();
    }
}
