using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Raylib;

namespace Mergefall.Bench.Startup;

/// <summary>
/// Start-up, measured on whole processes started as a player's are (<c>dotnet mergefall.dll</c>, each with a new data
/// folder, so nothing a previous run left helps), from just before the process is started to just after its first
/// frame was drawn, which the program stamps when <c>MERGEFALL_FIRST_FRAME_STAMP</c> names a file.
/// <c>headless_start_ms</c>: to the first headless frame of the game scene, median of runs.
/// <c>startup_over_bare_window_ratio</c> (under a display): to the first frame of the game scene in its window, over a
/// bare raylib window of the same size and flags showing its first frame (<see cref="BareWindow"/>), the two run in
/// turns and the median of each taken.
/// <c>headless_again_start_ms</c> and <c>startup_again_over_bare_window_ratio</c>: the same, for a second start on
/// the data folder the first one left (a player's usual start: the clips and the compiler's record are cached there).
/// </summary>
internal sealed class StartupFigures : IFigureSet
{
    private const int Runs = 7;
    private const string StampVariable = "MERGEFALL_FIRST_FRAME_STAMP";

    public string Name => "startup";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var game = GameDll();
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
                if (TimeToFirstFrame(run, game, ["--headless", "--frames", "1"]) is not { } ms
                    || TimeToFirstFrame(run, game, ["--headless", "--frames", "1"]) is not { } again)
                {
                    yield break;
                }

                headless.Add(ms);
                headlessAgain.Add(again);
            }

            yield return ("headless_start_ms", Median(headless));
            yield return ("headless_again_start_ms", Median(headlessAgain));

            if (!WindowHost.HasDisplay(Environment.GetEnvironmentVariable))
            {
                Console.Error.WriteLine("startup window figures skipped: no display (run under xvfb-run for them)");
                yield break;
            }

            var bench = typeof(StartupFigures).Assembly.Location;
            var windowed = new List<double>();
            var windowedAgain = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var run = NewRun(scratch);
                if (TimeToFirstFrame(run, game, ["--frames", "1"]) is not { } gameMs
                    || TimeToFirstFrame(NewRun(scratch), bench, [BareWindow.Argument]) is not { } bareMs
                    || TimeToFirstFrame(run, game, ["--frames", "1"]) is not { } againMs)
                {
                    yield break;
                }

                windowed.Add(gameMs);
                windowedAgain.Add(againMs);
                bare.Add(bareMs);
            }

            yield return ("startup_window_ms", Median(windowed));
            yield return ("startup_again_window_ms", Median(windowedAgain));
            yield return ("bare_window_ms", Median(bare));
            yield return ("startup_over_bare_window_ratio", Median(windowed) / Median(bare));
            yield return ("startup_again_over_bare_window_ratio", Median(windowedAgain) / Median(bare));
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>The game's program of the same build configuration as this one; the bench project builds it first.</summary>
    private static string GameDll()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = folder.Name;
        var configuration = folder.Parent!.Name;
        var root = folder;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Mergefall.slnx")))
        {
            root = root.Parent;
        }

        return root is null ? "" : Path.Combine(root.FullName, "app", "bin", configuration, framework, "mergefall.dll");
    }

    /// <summary>A folder for one start, or for a first start and the next one on the data folder it left.</summary>
    private static DirectoryInfo NewRun(DirectoryInfo scratch) => scratch.CreateSubdirectory(Path.GetRandomFileName());

    /// <summary>
    /// Milliseconds from starting <c>dotnet DLL ARGS</c> (the game on the data folder in <paramref name="run"/>) to
    /// its first-frame stamp; null (said on stderr) when it failed.
    /// </summary>
    private static double? TimeToFirstFrame(DirectoryInfo run, string dll, string[] arguments)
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
        if (dll.EndsWith("mergefall.dll", StringComparison.Ordinal))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Path.Combine(run.FullName, "data"));
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (arguments.Contains(BareWindow.Argument))
        {
            start.ArgumentList.Add(stamp);
        }

        start.Environment[StampVariable] = stamp;
        var before = Stopwatch.GetTimestamp();
        using var process = Process.Start(start);
        if (process is null)
        {
            Console.Error.WriteLine($"startup figures: dotnet {dll} did not start");
            return null;
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"startup figures: dotnet {dll} {string.Join(' ', arguments)} did not end within two minutes");
            return null;
        }

        if (process.ExitCode != 0 || !File.Exists(stamp)
            || !long.TryParse(File.ReadAllText(stamp), NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown))
        {
            Console.Error.WriteLine($"startup figures: dotnet {dll} {string.Join(' ', arguments)} ended with status {process.ExitCode} and no first-frame stamp; stdout: {output.Result.Trim()}; stderr: {errors.Result.Trim()}");
            return null;
        }

        return Stopwatch.GetElapsedTime(before, shown).TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
