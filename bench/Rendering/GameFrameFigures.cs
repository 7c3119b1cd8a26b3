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
/// In a real window (skipped without a display): the shipped game's frame at the fifth level, as the game's window
/// runs it (content from content/, progress in a fresh data folder moved to that level, the interface drawn over the
/// 3D view), against a plain lit raylib program drawing the same meshes at the same transforms through the same
/// camera in a window of the same size (<see cref="PlainLitFrame"/>). Both run with no frame cap and a fixed frame
/// time, and the mean wall time per frame is taken over <see cref="MeasuredFrames"/> frames after
/// <see cref="WarmUpFrames"/>. The two windows take turns, <see cref="Rounds"/> times; the ratio is taken round by
/// round and the middle one counts, so the machine's load drifting (software GL takes every core) moves both sides
/// of a ratio together, and one slow round decides nothing.
/// </summary>
internal sealed class GameFrameFigures : IFigureSet
{
    private const int LevelIndex = 4;
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    private const int WarmUpFrames = 90;
    private const int MeasuredFrames = 180;
    private const int Rounds = 5;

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

        var game = new List<double>();
        var plain = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var (gameMs, snapshot) = RunGame(load.Config, clips);
            if (snapshot is null)
            {
                yield break;
            }

            game.Add(gameMs);
            plain.Add(PlainLitFrame.Run(snapshot, WindowWidth, WindowHeight, WarmUpFrames, MeasuredFrames));
        }

        yield return ("window_frame_ms_level5", game.Order().ElementAt(Rounds / 2));
        yield return ("plain_frame_ms_level5", plain.Order().ElementAt(Rounds / 2));
        yield return ("window_frame_over_plain_ratio", game.Zip(plain, (g, p) => g / p).Order().ElementAt(Rounds / 2));
    }

    /// <summary>The game's window at the level; the mean frame in ms and what it drew at the first measured frame.</summary>
    private static (double MeanMs, SceneSnapshot? Snapshot) RunGame(Config config, ClipLibrary clips)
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
            saves.MoveToLevel(LevelIndex);

            var host = new WindowHost(stage, new WindowHostOptions
            {
                WindowWidth = WindowWidth,
                WindowHeight = WindowHeight,
                Frames = WarmUpFrames + MeasuredFrames + 1,
                FixedFrameTime = 1f / 60f,
                TargetFps = 0,
                VSync = false,
            });
            UiRenderer.AttachTo(host);
            var probe = new FrameClock(stage, WarmUpFrames, WarmUpFrames + MeasuredFrames);
            host.Overlays.Add(probe);
            GameScene.Build(stage, config, preferences, new JsonLinesAnalyticsSink(dataFolder.FullName, stage.Errors), new LocalSocialSdk(), clips);
            var status = host.Run();
            if (status != 0 || probe.Snapshot is null)
            {
                Console.Error.WriteLine($"gameframe figures: the game's window ended with status {status}");
                return (0, null);
            }

            if (stage.Errors.ErrorCount > 0)
            {
                Console.Error.WriteLine($"gameframe figures: the game logged {stage.Errors.ErrorCount} errors");
            }

            return (Stopwatch.GetElapsedTime(0, probe.Ticks).TotalMilliseconds / MeasuredFrames, probe.Snapshot);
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
}
