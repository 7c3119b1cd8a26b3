using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Raylib;

namespace Mergefall.Bench.Startup;

/// <summary>
/// Start-up and memory, measured on whole processes started as a player's are (<c>dotnet mergefall.dll</c>, each with
/// a new data folder, so nothing a previous run left helps), from just before the process is started to just after
/// its first frame was drawn, which the program stamps when <c>MERGEFALL_FIRST_FRAME_STAMP</c> names a file.
/// The floor is the minimal window (bench/MinimalWindow): a Raylib-cs program of its own that loads nothing else and
/// shows cleared frames in a window of the game window's size and flags.
/// <c>headless_start_ms</c>: to the first headless frame of the game scene, median of runs.
/// <c>startup_over_minimal_window_ratio</c> (under a display): to the first frame of the game scene in its window,
/// over the minimal window's first frame, the two run in turns and the median of each taken.
/// <c>headless_again_start_ms</c> and <c>startup_again_over_minimal_window_ratio</c>: the same, for a second start on
/// the data folder the first one left (a player's usual start: the clips and the compiler's record are cached there).
/// <c>window_rss_over_bare_ratio</c>: the peak resident memory of the game in its window at the fifth level over
/// <see cref="RssFrames"/> frames, over that of the minimal window over as many frames, the two run in turns.
/// <c>first_big_board_worst_frame_ms</c>: the game started in its window at a full arena (a new data folder each run),
/// without its frame cap: the longest of the 120 frames after its first, median of runs.
/// </summary>
internal sealed class StartupFigures : IFigureSet
{
    private const int Runs = 7;
    private const int RssRuns = 3;
    private const int RssFrames = 240;
    private const string StampVariable = "MERGEFALL_FIRST_FRAME_STAMP";
    private const string FrameLogVariable = "MERGEFALL_FRAME_LOG";

    // Level index 200: its arena is full (it holds its capacity of things at once, the rest waiting). The game stamps
    // its first 121 frames; it runs a few more so that it is still running when it writes them.
    private const string FirstBoardLevel = "200";
    private const string FirstBoardFrames = "130";
    private const int FirstBoardRuns = 5;

    public string Name => "startup";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var game = BuiltProgram("app", "mergefall.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup figures skipped: the game is not built at {game}");
            yield break;
        }

        var scratch = Directory.CreateTempSubdirectory("mergefall-startup-");
        try
        {
            var headless = new List<double>();
            var headlessAgain = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var run = NewRun(scratch);
                if (Start(run, game, ["--headless", "--frames", "1"]) is not { } ms
                    || Start(run, game, ["--headless", "--frames", "1"]) is not { } again)
                {
                    yield break;
                }

                headless.Add(ms.FirstFrameMs);
                headlessAgain.Add(again.FirstFrameMs);
            }

            yield return ("headless_start_ms", Median(headless));
            yield return ("headless_again_start_ms", Median(headlessAgain));

            var minimal = BuiltProgram(Path.Combine("bench", "MinimalWindow"), "minimal-window.dll");
            if (!WindowHost.HasDisplay(Environment.GetEnvironmentVariable))
            {
                Console.Error.WriteLine("startup window figures skipped: no display (run under xvfb-run for them)");
                yield break;
            }

            if (!File.Exists(minimal))
            {
                Console.Error.WriteLine($"startup window figures skipped: the minimal window is not built at {minimal}");
                yield break;
            }

            var windowed = new List<double>();
            var windowedAgain = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var run = NewRun(scratch);
                if (Start(run, game, ["--frames", "1"]) is not { } gameRun
                    || Start(NewRun(scratch), minimal, ["1"]) is not { } bareRun
                    || Start(run, game, ["--frames", "1"]) is not { } againRun)
                {
                    yield break;
                }

                windowed.Add(gameRun.FirstFrameMs);
                windowedAgain.Add(againRun.FirstFrameMs);
                bare.Add(bareRun.FirstFrameMs);
            }

            yield return ("startup_window_ms", Median(windowed));
            yield return ("startup_again_window_ms", Median(windowedAgain));
            yield return ("minimal_window_ms", Median(bare));
            yield return ("startup_over_minimal_window_ratio", Median(windowed) / Median(bare));
            yield return ("startup_again_over_minimal_window_ratio", Median(windowedAgain) / Median(bare));

            var gameRss = new List<double>();
            var bareRss = new List<double>();
            var frames = RssFrames.ToString(CultureInfo.InvariantCulture);
            for (var i = 0; i < RssRuns; i++)
            {
                if (Start(NewRun(scratch), game, ["--level", "4", "--frames", frames]) is not { } gameRun
                    || Start(NewRun(scratch), minimal, [frames]) is not { } bareRun)
                {
                    yield break;
                }

                gameRss.Add(gameRun.PeakRssMb);
                bareRss.Add(bareRun.PeakRssMb);
            }

            yield return ("window_rss_mb_level5", Median(gameRss));
            yield return ("minimal_window_rss_mb", Median(bareRss));
            yield return ("window_rss_over_bare_ratio", Median(gameRss) / Median(bareRss));

            var worst = new List<double>();
            for (var i = 0; i < FirstBoardRuns; i++)
            {
                var run = NewRun(scratch);
                var log = Path.Combine(run.FullName, "frames");
                if (Start(run, game, ["--level", FirstBoardLevel, "--frames", FirstBoardFrames], log) is null
                    || WorstFrameAfterFirst(log) is not { } ms)
                {
                    yield break;
                }

                worst.Add(ms);
            }

            yield return ("first_big_board_worst_frame_ms", Median(worst));
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>A program of the same build configuration as this one, which the bench project builds first.</summary>
    private static string BuiltProgram(string project, string dll)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = folder.Name;
        var configuration = folder.Parent!.Name;
        var root = folder;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Mergefall.slnx")))
        {
            root = root.Parent;
        }

        return root is null ? "" : Path.Combine(root.FullName, project, "bin", configuration, framework, dll);
    }

    /// <summary>A folder for one start, or for a first start and the next one on the data folder it left.</summary>
    private static DirectoryInfo NewRun(DirectoryInfo scratch) => scratch.CreateSubdirectory(Path.GetRandomFileName());

    /// <summary>
    /// Runs <c>dotnet DLL ARGS</c> (the game on the data folder in <paramref name="run"/>, or the minimal window):
    /// milliseconds from starting it to its first-frame stamp, and the peak of its resident memory, read while it
    /// runs; null (said on stderr) when it failed.
    /// </summary>
    private static Result? Start(DirectoryInfo run, string dll, string[] arguments, string? frameLog = null)
    {
        var stamp = Path.Combine(run.FullName, "first-frame");
        File.Delete(stamp);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        var isGame = dll.EndsWith("mergefall.dll", StringComparison.Ordinal);
        if (isGame)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Path.Combine(run.FullName, "data"));
        }
        else
        {
            start.ArgumentList.Add(stamp);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[StampVariable] = stamp;
        if (frameLog is not null)
        {
            start.Environment[FrameLogVariable] = frameLog;
        }

        var before = Stopwatch.GetTimestamp();
        using var process = Process.Start(start);
        if (process is null)
        {
            Console.Error.WriteLine($"startup figures: dotnet {dll} did not start");
            return null;
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var peakKb = 0L;
        var deadline = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * 120);
        while (!process.WaitForExit(TimeSpan.FromMilliseconds(10)))
        {
            peakKb = Math.Max(peakKb, PeakRssKb(process.Id));
            if (Stopwatch.GetTimestamp() > deadline)
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"startup figures: dotnet {dll} {string.Join(' ', arguments)} did not end within two minutes");
                return null;
            }
        }

        if (process.ExitCode != 0 || !File.Exists(stamp)
            || !long.TryParse(File.ReadAllText(stamp), NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown))
        {
            Console.Error.WriteLine($"startup figures: dotnet {dll} {string.Join(' ', arguments)} ended with status {process.ExitCode} and no first-frame stamp; stdout: {output.Result.Trim()}; stderr: {errors.Result.Trim()}");
            return null;
        }

        return new Result(Stopwatch.GetElapsedTime(before, shown).TotalMilliseconds, peakKb / 1024.0);
    }

    /// <summary>The longest frame after the first of the game's frame log, in ms; null (said on stderr) without a log.</summary>
    private static double? WorstFrameAfterFirst(string log)
    {
        var stamps = File.Exists(log)
            ? File.ReadAllLines(log).Select(line => long.Parse(line, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray()
            : [];
        if (stamps.Length < 2)
        {
            Console.Error.WriteLine($"startup figures: the game wrote no frame log to {log}");
            return null;
        }

        var worst = 0.0;
        for (var i = 1; i < stamps.Length; i++)
        {
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(stamps[i - 1], stamps[i]).TotalMilliseconds);
        }

        return worst;
    }

    /// <summary>The process's peak resident set so far (VmHWM), in kB; 0 once it has gone.</summary>
    private static long PeakRssKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            // It ended between two looks.
        }

        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private readonly record struct Result(double FirstFrameMs, double PeakRssMb);
}
