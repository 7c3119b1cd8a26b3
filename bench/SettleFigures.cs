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
/// Big levels in the shipped game scene, headless. A level of about 300 or 1,000 things starts and falls onto the
/// arena (which holds its capacity of them at once, the rest waiting) and settles: the frame's wall time over its
/// first twelve seconds, mean, 99th percentile and worst (the seven worst frames of a run fall outside the 99th
/// percentile, and things born inside each other cost a few frames of tens of milliseconds). Beside every physics step of the game a bare Jitter pile of unit
/// boxes, as many as the arena holds things and all awake, takes a step of its own, so both meet the same machine
/// load and the same threading: the game's step per awake thing over the pile's per box. Each board is played three times and the middle run counts,
/// so one run slowed by the machine does not decide a figure. Last, the frames over 50 ms while the autoplay bot plays
/// 30 levels from a new player's progress.
/// </summary>
public sealed class SettleFigures : IFigureSet
{
    private const float FrameSeconds = 1f / 60f;
    private const float SettleSeconds = 12f;
    private const int Runs = 3;
    private const int AutoplayLevels = 30;
    private const double JankMs = 50;

    public string Name => "settle";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var load = Load(BoardFigures.FindContent());

        // The first level built in the process pays for compiling the code it runs; that is not a frame of play.
        Settle(load, 100);

        var small = Middle(load, 300);
        yield return ("settle_frame_mean_ms_300", small.MeanMs);
        yield return ("settle_frame_p99_ms_300", small.P99Ms);
        yield return ("settle_frame_worst_ms_300", small.WorstMs);
        var large = Middle(load, 1000);
        yield return ("settle_frame_mean_ms_1000", large.MeanMs);
        yield return ("settle_frame_p99_ms_1000", large.P99Ms);
        yield return ("settle_frame_worst_ms_1000", large.WorstMs);
        yield return ("physics_per_thing_over_box_ratio", large.StepRatio);

        yield return ("autoplay_frames_over_50ms", AutoplayJank(load));
    }

    /// <summary>Each figure's middle value over <see cref="Runs"/> runs of the same board.</summary>
    private static SettleResult Middle(Loaded load, int things)
    {
        var runs = Enumerable.Range(0, Runs).Select(_ => Settle(load, things)).ToList();
        double Median(Func<SettleResult, double> figure) => runs.Select(figure).Order().ElementAt(Runs / 2);
        return new SettleResult(Median(r => r.MeanMs), Median(r => r.P99Ms), Median(r => r.WorstMs), Median(r => r.StepRatio));
    }

    /// <summary>The first seconds of a level whose chain count gives about <paramref name="things"/> things.</summary>
    private static SettleResult Settle(Loaded load, int things)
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
        if (stage.Errors.ErrorCount > 0 || Math.Abs(total - things) > things / 10 || clock.AwakeThingSteps == 0 || boxSteps == 0)
        {
            throw new InvalidOperationException($"the level of about {things} things ran with {total} things and {stage.Errors.ErrorCount} errors; the figures would measure another board");
        }

        Array.Sort(frameMs);
        var perThing = clock.StepUs / clock.AwakeThingSteps;
        var perBox = boxUs / ((double)boxSteps * held);
        return new SettleResult(frameMs.Average(), frameMs[(int)Math.Ceiling(0.99 * frames) - 1], frameMs[^1], perThing / perBox);
    }

    /// <summary>Unit boxes in two layers on a floor, never put to sleep: every step solves their resting contacts.</summary>
    private static JitterWorld BoxPile(int count)
    {
        var world = new JitterWorld { AllowDeactivation = false };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(200f, 1f, 200f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var side = (int)Math.Ceiling(Math.Sqrt((count + 1) / 2));
        for (var i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            var cell = i % (side * side);
            body.Position = new JVector(((cell % side) - (side / 2f)) * 1.2f, 0.5f + ((i / (side * side)) * 1.001f), ((cell / side) - (side / 2f)) * 1.2f);
            body.Friction = 0.5f;
            body.SetMassInertia(1f);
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
