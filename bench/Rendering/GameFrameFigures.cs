using System.Diagnostics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Bench.Rendering;

/// <summary>
/// In a real window (skipped without a display): the shipped game's frame on two boards at two window sizes, as the
/// game's window runs it (content from content/, progress in a fresh data folder moved to the board's level, the
/// interface drawn over the 3D view), against the tuned plain lit raylib program drawing the same meshes at the same
/// transforms through the same camera in a window of the same size and flags (<see cref="PlainLitFrame"/>). The
/// boards are the fifth level (level index 4, a few things) and level index 200, whose arena is full (it holds its
/// capacity of things at once, the rest waiting). Both programs run with no frame cap and a fixed frame time, and the
/// mean wall time per frame is taken over the measured frames after a warm-up; the game draws at High, the picture
/// the plain program's is like. The two windows take turns, <see cref="Rounds"/> times a case; the ratio is taken
/// round by round and the middle one counts, so the machine's load drifting (software GL takes every core) moves both
/// sides of a ratio together, and one slow round decides nothing. Last, the heaviest case at Auto, the player's
/// default, after a warm-up long enough for it to settle on its drawing step.
/// </summary>
internal sealed class GameFrameFigures : IFigureSet
{
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 150;
    private const int Rounds = 5;

    // Long enough for Auto to have lowered its step three times (two seconds of missed frames each) at 25 ms a frame.
    private const int AutoWarmUpFrames = 360;

    private static readonly Case[] Cases =
    [
        new("level5", 4, 540, 960),
        new("full_arena", 200, 540, 960),
        new("level5", 4, 1080, 1920),
        new("full_arena", 200, 1080, 1920),
    ];

    public string Name => "gameframe";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        if (!WindowHost.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("gameframe figures skipped: no display (run under xvfb-run for them)");
            yield break;
        }

        var clips = new ClipLibrary();
        var load = ConfigLoader.Load(BoardFigures.FindContent(), clips: clips);
        if (!load.Ok)
        {
            throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", load.Problems));
        }

        foreach (var run in Cases)
        {
            var game = new List<double>();
            var plain = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                var (gameMs, snapshot, _) = RunGame(load.Config, clips, run, GraphicsQuality.High, WarmUpFrames);
                if (snapshot is null
                    || PlainLitFrame.Run(snapshot, run.Width, run.Height, WarmUpFrames, MeasuredFrames) is not { } plainMs)
                {
                    yield break;
                }

                game.Add(gameMs);
                plain.Add(plainMs);
            }

            var suffix = $"{run.Board}_{run.Width}x{run.Height}";
            yield return ($"window_frame_high_ms_{suffix}", Middle(game));
            yield return ($"tuned_plain_frame_ms_{suffix}", Middle(plain));
            yield return ($"window_frame_over_tuned_plain_ratio_{suffix}", Middle(game.Zip(plain, (g, p) => g / p)));
        }

        // The player's default, Auto, on the heaviest case: the governor has had time to settle before the count.
        var heaviest = Cases[^1];
        var auto = new List<double>();
        var steps = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var (ms, snapshot, step) = RunGame(load.Config, clips, heaviest, GraphicsQuality.Auto, AutoWarmUpFrames);
            if (snapshot is null)
            {
                yield break;
            }

            auto.Add(ms);
            steps.Add(step);
        }

        yield return ($"window_frame_ms_{heaviest.Board}_{heaviest.Width}x{heaviest.Height}", Middle(auto));
        yield return ($"auto_quality_step_{heaviest.Board}_{heaviest.Width}x{heaviest.Height}", Middle(steps));
    }

    private static double Middle(IEnumerable<double> values) => values.Order().ElementAt(Rounds / 2);

    /// <summary>
    /// The game's window on the case's board at a quality; the mean frame in ms, what it drew at the first measured
    /// frame, and the drawing step it ended at.
    /// </summary>
    private static (double MeanMs, SceneSnapshot? Snapshot, int Step) RunGame(Config config, ClipLibrary clips, Case run, GraphicsQuality quality, int warmUpFrames)
    {
        var dataFolder = Directory.CreateTempSubdirectory("mergefall-bench-");
        try
        {
            var stage = new Stage(random: new GameRandom(7));
            Extended.Reseed(7);
            stage.Physics.Deterministic = true;
            var preferences = FilePreferenceStore.OpenInFolder(dataFolder.FullName);
            var saves = new SaveSystem(preferences, stage.Errors);
            saves.Load();
            saves.MoveToLevel(run.LevelIndex);

            var host = new WindowHost(stage, new WindowHostOptions
            {
                WindowWidth = run.Width,
                WindowHeight = run.Height,
                Frames = warmUpFrames + MeasuredFrames + 1,
                FixedFrameTime = 1f / 60f,
                TargetFps = 0,
                VSync = false,
            });
            UiRenderer.AttachTo(host);
            var probe = new FrameClock(stage, warmUpFrames, warmUpFrames + MeasuredFrames);
            host.Overlays.Add(probe);
            GameScene.Build(stage, config, preferences, new JsonLinesAnalyticsSink(dataFolder.FullName, stage.Errors), new LocalSocialSdk(), clips);
            stage.GraphicsQuality = quality;
            var status = host.Run();
            if (status != 0 || probe.Snapshot is null)
            {
                Console.Error.WriteLine($"gameframe figures: the game's {run.Width}x{run.Height} window ended with status {status}");
                return (0, null, 0);
            }

            if (host.ViewSize != (run.Width, run.Height))
            {
                Console.Error.WriteLine($"gameframe figures: the view was drawn at {host.ViewSize.Width}x{host.ViewSize.Height}, not in the {run.Width}x{run.Height} window asked for");
                return (0, null, 0);
            }

            if (stage.Errors.ErrorCount > 0)
            {
                Console.Error.WriteLine($"gameframe figures: the game logged {stage.Errors.ErrorCount} errors");
            }

            if (quality == GraphicsQuality.High && host.QualityStep != 0)
            {
                Console.Error.WriteLine($"gameframe figures: the game's window drew at step {host.QualityStep} at High");
                return (0, null, 0);
            }

            return (Stopwatch.GetElapsedTime(0, probe.Ticks).TotalMilliseconds / MeasuredFrames, probe.Snapshot, host.QualityStep);
        }
        finally
        {
            dataFolder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Reads the clock at two overlay passes (one a frame, after the interface), and at the first takes a snapshot
    /// of the meshes the frame drew.
    /// </summary>
    private sealed class FrameClock(Stage stage, int startFrame, int endFrame) : IOverlayDrawer
    {
        private int _frame;
        private long _start;

        public long Ticks { get; private set; }

        public SceneSnapshot? Snapshot { get; private set; }

        public void DrawOverlay()
        {
            _frame++;
            if (_frame == startFrame)
            {
                Snapshot = SceneSnapshot.Take(stage);
                _start = Stopwatch.GetTimestamp();
            }
            else if (_frame == endFrame)
            {
                Ticks = Stopwatch.GetTimestamp() - _start;
            }
        }
    }

    /// <summary>A board (its name in the figures and its level index) in a window of a size.</summary>
    private sealed record Case(string Board, int LevelIndex, int Width, int Height);
}
