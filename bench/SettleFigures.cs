using System.Diagnostics;
using System.Globalization;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Autoplay;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using JitterWorld = Jitter2.World;

namespace Mergefall.Bench;

/// <summary>
/// Big levels in the shipped game scene, headless: a level starts, its things fall onto the arena and settle, and the
/// frame's wall time over the first twelve seconds is taken, mean, 99th percentile and worst (the seven worst frames
/// of a run fall outside the 99th percentile, and things born inside each other cost a few frames of tens of
/// milliseconds). Two kinds of board: a full arena (a level of about 1,000 things, of which the arena holds its
/// capacity at once and the rest wait), and uncapped arenas (the capacity set to 0 before the level spawns, so all
/// of a level of about 300 or 600 things falls in at once). Beside every physics step of the game a dense pile of
/// unit boxes (<see cref="BoxPile"/>), as many as the things the arena holds and all awake, takes a step of its own, so both meet the same
/// machine load and the same threading: the game's step per awake thing over the pile's per box. Each board is played
/// three times and the middle run counts, so one run slowed by the machine does not decide a figure. Last, the frames
/// over 50 ms while the autoplay bot plays 30 levels from a new player's progress.
/// </summary>
public sealed class SettleFigures : IFigureSet
{
    private const float FrameSeconds = 1f / 60f;
    private const float SettleSeconds = 12f;
    private const int Runs = 3;
    private const int AutoplayLevels = 30;
    private const double JankMs = 50;
    private const int PileLayers = 4;

    public string Name => "settle";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var load = Load(BoardFigures.FindContent());

        // The first level built in the process pays for compiling the code it runs; that is not a frame of play.
        Settle(load, 100, uncapped: false);

        var full = Middle(load, 1000, uncapped: false);
        yield return ("arena_full_settle_frame_mean_ms", full.MeanMs);
        yield return ("arena_full_settle_frame_p99_ms", full.P99Ms);
        yield return ("arena_full_settle_frame_worst_ms", full.WorstMs);
        yield return ("arena_full_physics_per_thing_over_box_ratio", full.StepRatio);
        foreach (var things in (int[])[300, 600])
        {
            var uncapped = Middle(load, things, uncapped: true);
            yield return ($"uncapped_settle_frame_mean_ms_{things}", uncapped.MeanMs);
            yield return ($"uncapped_settle_frame_p99_ms_{things}", uncapped.P99Ms);
            yield return ($"uncapped_settle_frame_worst_ms_{things}", uncapped.WorstMs);
            yield return ($"uncapped_physics_per_thing_over_box_ratio_{things}", uncapped.StepRatio);
        }

        yield return ("autoplay_frames_over_50ms", AutoplayJank(load));
    }

    /// <summary>Each figure's middle value over <see cref="Runs"/> runs of the same board.</summary>
    private static SettleResult Middle(Loaded load, int things, bool uncapped)
    {
        var runs = Enumerable.Range(0, Runs).Select(_ => Settle(load, things, uncapped)).ToList();
        double Median(Func<SettleResult, double> figure) => runs.Select(figure).Order().ElementAt(Runs / 2);
        return new SettleResult(Median(r => r.MeanMs), Median(r => r.P99Ms), Median(r => r.WorstMs), Median(r => r.StepRatio));
    }

    /// <summary>
    /// The first seconds of a level whose chain count gives about <paramref name="things"/> things; with
    /// <paramref name="uncapped"/>, all of them in the arena at once.
    /// </summary>
    private static SettleResult Settle(Loaded load, int things, bool uncapped)
    {
        var config = load.Config;
        var chains = things / MeanChainLength(config);
        var levelIndex = (int)Math.Round((chains - config.LevelAssets.MinSpawnCategory) / config.LevelAssets.SpawnCoefficient);

        var stage = new Stage(random: new GameRandom(7));
        Extended.Reseed(7);
        var host = new HeadlessHost(stage, FrameSeconds);
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, string.Create(CultureInfo.InvariantCulture, $$"""{"LevelIndex":{{levelIndex}},"LevelSortIndex":0,"Money":0,"IsTutorialComplete":true,"BoughtCategoryIndex":[0,1,2]}"""));
        var scene = GameScene.Build(stage, config, store, clips: load.Clips);
        var level = scene.Container.Resolve<LevelCreator>().CurrentLevel!.GetComponent<LevelPrefab>()!;
        if (uncapped)
        {
            level.Capacity = 0;
        }

        var clock = new StepClock(stage.Physics);
        var frames = (int)(SettleSeconds / FrameSeconds);
        var frameMs = new double[frames];

        // The level spawns its things in its first frame, which takes no physics step yet.
        var first = Stopwatch.GetTimestamp();
        host.RunFrame();
        frameMs[0] = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        var held = Math.Min(level.Capacity > 0 ? level.Capacity : int.MaxValue, level.Things.Count + level.PendingThingCount);
        using var pile = BoxPile(held);
        var boxUs = 0.0;
        var boxSteps = 0;
        for (var i = 1; i < frames; i++)
        {
            var steps = clock.Steps;
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            for (; steps < clock.Steps; steps++)
            {
                start = Stopwatch.GetTimestamp();
                pile.Step(FrameTime.DefaultFixedDeltaTime, pile.RigidBodies.ActiveCount >= stage.Physics.MultiThreadThreshold);
                boxUs += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                boxSteps++;
            }
        }

        var total = level.Things.Count + level.PendingThingCount;
        if (stage.Errors.ErrorCount > 0 || Math.Abs(total - things) > things / 10 || clock.AwakeThingSteps == 0 || boxSteps == 0
            || (uncapped && held != total))
        {
            throw new InvalidOperationException($"the level of about {things} things ran with {total} things ({held} in the arena) and {stage.Errors.ErrorCount} errors; the figures would measure another board");
        }

        Array.Sort(frameMs);
        var perThing = clock.StepUs / clock.AwakeThingSteps;
        var perBox = boxUs / ((double)boxSteps * held);
        return new SettleResult(frameMs.Average(), frameMs[(int)Math.Ceiling(0.99 * frames) - 1], frameMs[^1], perThing / perBox);
    }

    /// <summary>
    /// Unit boxes heaped on a floor, as many as <paramref name="count"/>, never put to sleep: rows of brickwork
    /// <see cref="PileLayers"/> high, each box above the bottom layer lying across two below it, so that every step
    /// solves about two resting contacts a box, as a settled heap of things has (about 2.3 a thing on the uncapped
    /// boards). The rows stand apart, and the boxes within a layer a little apart, so no box touches another at an
    /// edge only.
    /// </summary>
    private static JitterWorld BoxPile(int count)
    {
        const float Pitch = 1.1f;
        const float RowPitch = 1.2f;
        var world = new JitterWorld { AllowDeactivation = false };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(200f, 1f, 200f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;

        // A row's base is about as long as the rows stand side by side, so the heap's footprint is about square.
        var baseLength = Math.Max(PileLayers, (int)Math.Ceiling(Math.Sqrt(count / (double)PileLayers)));
        var made = 0;
        for (var row = 0; made < count; row++)
        {
            for (var layer = 0; layer < PileLayers && made < count; layer++)
            {
                for (var k = 0; k < baseLength - layer && made < count; k++)
                {
                    var body = world.CreateRigidBody();
                    body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                    body.Position = new JVector(((k + (layer * 0.5f)) * Pitch) - (baseLength * Pitch * 0.5f), 0.5f + layer, (row * RowPitch) - (baseLength * RowPitch * 0.5f));
                    body.Friction = 0.5f;
                    body.SetMassInertia(1f);
                    made++;
                }
            }
        }

        for (var i = 0; i < 150; i++)
        {
            world.Step(FrameTime.DefaultFixedDeltaTime, count >= PhysicsWorld.DefaultMultiThreadThreshold);
        }

        return world;
    }

    /// <summary>Frames over <see cref="JankMs"/> while the bot plays 30 levels from a new player's progress.</summary>
    private static int AutoplayJank(Loaded load)
    {
        var stage = new Stage(random: new GameRandom(3));
        Extended.Reseed(3);
        stage.Physics.Deterministic = true;
        var host = new HeadlessHost(stage, FrameSeconds);
        var bot = stage.CreateObject("Autoplay").AddComponent<AutoplayBot>();
        bot.LevelsToPlay = AutoplayLevels;
        bot.Use(new ScriptedAutoplayPointer(host.Input), host.ShapePointer);
        GameScene.Build(stage, load.Config, new MemoryPreferenceStore(), clips: load.Clips);
        var over = 0;
        for (long frame = 0; frame * FrameSeconds < bot.RunTimeLimit && !bot.Finished; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > JankMs)
            {
                over++;
            }
        }

        if (bot.Failure is not null || bot.Reports.Count != AutoplayLevels || stage.Errors.ErrorCount > 0)
        {
            throw new InvalidOperationException($"autoplay did not play its {AutoplayLevels} levels cleanly ({bot.Failure ?? $"{bot.Reports.Count} levels, {stage.Errors.ErrorCount} errors"})");
        }

        return over;
    }

    private static Loaded Load(string content)
    {
        var clips = new ClipLibrary();
        var load = ConfigLoader.Load(content, clips: clips);
        return load.Ok ? new Loaded(load.Config, clips) : throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", load.Problems));
    }

    /// <summary>Things per chain on average over the categories and their start grades, all equally likely.</summary>
    private static double MeanChainLength(Config config)
    {
        var sum = 0.0;
        foreach (var category in config.TypeThingsConfigs)
        {
            var grades = category.Things.Count;
            var starts = Chain.HighestStartGrade(grades) + 1;
            var lengths = 0.0;
            for (var g = 0; g < starts; g++)
            {
                lengths += grades - g;
            }

            sum += lengths / starts;
        }

        return sum / config.TypeThingsConfigs.Count;
    }

    private sealed record Loaded(Config Config, ClipLibrary Clips);

    private readonly record struct SettleResult(double MeanMs, double P99Ms, double WorstMs, double StepRatio);

    /// <summary>The Jitter step inside the engine's frames: its time and the awake things it moved.</summary>
    private sealed class StepClock
    {
        private long _begin;

        public StepClock(PhysicsWorld physics)
        {
            var world = physics.World;
            world.PreStep += _ => _begin = Stopwatch.GetTimestamp();
            world.PostStep += _ =>
            {
                StepUs += Stopwatch.GetElapsedTime(_begin).TotalMicroseconds;
                foreach (var body in world.RigidBodies.Active)
                {
                    if (body.MotionType == MotionType.Dynamic)
                    {
                        AwakeThingSteps++;
                    }
                }

                Steps++;
            };
        }

        public double StepUs { get; private set; }

        public long AwakeThingSteps { get; private set; }

        public int Steps { get; private set; }
    }
}
