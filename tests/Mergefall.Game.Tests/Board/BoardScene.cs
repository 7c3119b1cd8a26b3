/*
 * Sets up a whole playable level without a window and gives tests the means to act on it. The
 * constructor seeds the random sources, writes the progress record, builds camera, HUD and
 * optional helpers, and hands them to the installer, whose set-up yields the container. Tests then
 * place things with ClearBoard and Add, move them with Drag or DragOnto, let them come to rest
 * with Settle, and read the outcome through properties that ask the container anew on each access.
 * Game time passes only while a call runs frames.
 */
using System.Globalization;
using System.Numerics;
using Mergefall.Engine.Audio;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Autoplay;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// The game scene, headless, with a small board: a main camera above the arena carrying the completion effect, a
/// canvas with the mission panel, the composition root, and categories of box-shaped things whose grade counts are
/// given; the merge coach on request. The level starts in the first frame.
/// </summary>
public sealed class BoardScene
{
    /// <summary>
    /// Shared by three of the merge durations, so the lift, the move to the centre and the pause
    /// before scaling take 0.75 seconds together; a test that waits for a merge has to allow for
    /// that.
    /// </summary>
    public const float Timing = 0.25f;

    public BoardScene(
        int[]? gradeCounts = null,
        int levelIndex = 0,
        bool tutorialDone = true,
        int[]? bought = null,
        int money = 0,
        float spawnCoefficient = 0f,
        int minSpawnCategory = 2,
        int seed = 11,
        bool withHand = false,
        bool runFirstFrame = true,
        int botLevels = 0,
        Func<Config, Config>? tune = null,
        bool withCoach = false,
        IAudioDevice? soundDevice = null)
    {
        // Reseeded before anything is built, and with the same seed as the stage's own generator,
        // so that a scene made with the same arguments draws the same numbers whatever test ran
        // before it.
        Extended.Reseed(seed);
        Host = new HeadlessHost(new Stage(random: new GameRandom(seed)));
        var config = BuildConfig(gradeCounts ?? [4, 3, 2], spawnCoefficient, minSpawnCategory, withHand);
        // The change is applied to the finished configuration, so a test can replace a single part
        // with a "with" expression and keep the rest.
        Config = tune is null ? config : tune(config);

        // Without a list only category 0 is owned. The defaults store
        // {"LevelIndex":0,"LevelSortIndex":0,"Money":0,"IsTutorialComplete":true,"BoughtCategoryIndex":[0]};
        // the invariant culture keeps the digits and signs valid JSON on any machine.
        var boughtList = string.Join(',', (bought ?? [0]).Select(b => b.ToString(CultureInfo.InvariantCulture)));
        Store.SetString(SaveSystem.SaveKey, string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"LevelIndex\":{levelIndex},\"LevelSortIndex\":0,\"Money\":{money},\"IsTutorialComplete\":{(tutorialDone ? "true" : "false")},\"BoughtCategoryIndex\":[{boughtList}]}}"));

        var cameraObject = Host.Stage.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // The camera stands over the middle of the floor's width (x = 0.25) and looks down at
        // about 58 degrees: 17 units of height against 10.5 of depth. ScreenOf and every drag
        // depend on this view.
        cameraObject.Transform.Position = new Vector3(0.25f, 17f, -9f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.LookAt(new Vector3(0.25f, 0f, 1.5f));
        var effect = Host.Stage.CreateObject("Confetti", cameraObject.Transform).AddComponent<ParticleSystem>();
        // Kept from playing by itself, so that the effect runs only once something plays it.
        effect.PlayOnStart = false;
        CompletionEffect = effect;

        Ui = GameHud.Create<BoardUi>(Host.Stage);
        Panel = Ui._missionPanel!;
        if (botLevels > 0)
        {
            Bot = Host.Stage.CreateObject("Autoplay").AddComponent<AutoplayBot>();
            Bot.LevelsToPlay = botLevels;
            // The bot's pointer writes to the same input as Drag does, so a scene with a bot
            // should not be dragged in by hand while the bot plays.
            Bot.Use(new ScriptedAutoplayPointer(Host.Input), Host.ShapePointer);
        }

        if (withCoach)
        {
            Coach = Host.Stage.CreateObject(MergeCoach.ObjectName).AddComponent<MergeCoach>();
        }

        if (soundDevice is not null)
        {
            // The sounds have to exist before the installer gets its board references below;
            // without a device, null is passed on instead.
            Host.Stage.Audio.UseDevice(soundDevice);
            Sounds = Host.Stage.CreateObject("Sound").AddComponent<SoundEffects>();
            Sounds.SetSceneReferences(null, new ClipLibrary(8000));
        }

        var installer = Host.Stage.CreateObject("SceneContext").AddComponent<BootInstaller>();
        // Every reference is given before the set-up runs, because the container is built from
        // them there.
        installer.SetSceneReferences(Config, Ui, Store);
        installer.SetBoardReferences(Camera, Sounds, Coach);
        Container = SceneSetUp.Run(Host.Stage, installer);
        // Holding the first frame back lets a test change the store, or watch the things appear,
        // before the level starts.
        if (runFirstFrame)
        {
            Host.RunFrame();
        }
    }

    public HeadlessHost Host { get; }

    public Stage Stage => Host.Stage;

    public Config Config { get; }

    /// <summary>
    /// Created by the initializer, which runs before the constructor's body, so the progress record
    /// can be written there at once.
    /// </summary>
    public MemoryPreferenceStore Store { get; } = new();

    public Camera Camera { get; }

    public ParticleSystem CompletionEffect { get; }

    public MissionPanel Panel { get; }

    /// <summary>The autoplay bot, when the scene was made with one.</summary>
    public AutoplayBot? Bot { get; }

    /// <summary>The merge coach, when the scene was made with one.</summary>
    public MergeCoach? Coach { get; }

    /// <summary>The sound effects, when the scene was made with a sound device.</summary>
    public SoundEffects? Sounds { get; }

    public BoardUi Ui { get; }

    public Container Container { get; }

    public GameManager GameManager => Container.Resolve<GameManager>();

    public Merger Merger => Container.Resolve<Merger>();

    public ThingFactory Factory => Container.Resolve<ThingFactory>();

    public SaveData Save => Container.Resolve<SaveSystem>().GetSaveData;

    /// <summary>
    /// Looked up on every access, so after a restart or a next level this is the new level; a test
    /// that needs the old one must keep its own reference. It throws while no level has been
    /// created.
    /// </summary>
    public LevelPrefab Level => Container.Resolve<LevelCreator>().CurrentLevel!.GetComponent<LevelPrefab>()!;

    public IReadOnlyList<Thing> Things => Level.Things;

    /// <summary>Where a world point appears on the screen, in pixels from the bottom-left corner.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        // The depth in the third component is dropped, since the pointer needs only the two screen
        // coordinates.
        var screen = Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Runs frames until every thing on the board lies still (or a few seconds have passed).</summary>
    public void Settle(float maxSeconds = 6f)
    {
        var frames = (int)(maxSeconds / Host.FrameTime);
        // Half a second passes first, because things that have only just appeared have hardly any
        // speed yet and would count as resting in mid-air.
        Host.RunSeconds(0.5f);
        // A thing without a body counts as still, and an empty board is settled at once. The
        // result is not checked: when the time runs out the test simply goes on, so its own
        // assertions must notice a board still moving.
        Host.RunUntil(() => Things.All(t => t.Body is not { } b || b.IsSleeping || b.Velocity.Length() < 0.05f), frames);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Presses the pointer where <paramref name="thing"/> appears, moves it over several frames to where
    /// <paramref name="boardPoint"/> (on the board plane) appears, and releases it there.
    /// </summary>
    public void Drag(Thing thing, Vector3 boardPoint, int frames = 6, Action? beforeRelease = null)
    {
        // Both screen points are worked out before the press, so the camera must not move during
        // the drag.
        var from = ScreenOf(thing.Transform.Position);
        var to = ScreenOf(boardPoint);
        Host.Input.MovePointer(from).Press();
        // The press gets a frame of its own, so that the thing is picked up where it lies before
        // the pointer moves off it.
        Host.RunFrame();
        for (var i = 1; i <= frames; i++)
        {
            // The cast avoids integer division, which would give 0 for every step but the last.
            // With 6 frames the pointer stands at 1/6, 2/6 and so on, and the last step lands
            // exactly on the target.
            Host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Host.RunFrame();
        }

        // Runs while the thing is still held at the target, the last moment to look at it before
        // the drop.
        beforeRelease?.Invoke();
        Host.Input.Release();
        Host.RunFrame();
    }

    /// <summary>Holds a thing still at an exact point, out of reach of physics.</summary>
    public static void Pin(Thing thing, Vector3 position)
    {
        // A kinematic body is not moved by gravity or contacts, so the thing stays put until
        // something changes that. The thing must still have its body.
        thing.Body!.IsKinematic = true;
        thing.Body.Position = position;
    }

    /// <summary>A new thing of a category and grade at a point, added to the level like a spawned one.</summary>
    public Thing Add(int category, int grade, Vector3 position)
    {
        // Both indices must exist in the configuration: with grade counts [3, 2], category 1 has
        // grades 0 and 1 only.
        var template = Config.TypeThingsConfigs[category].Things[grade]!;
        var thing = Level.AddThing(template, position, Quaternion.Identity, category, grade);
        // One frame passes with each call, so things added earlier have already begun to fall or
        // settle when the next one arrives.
        Host.RunFrame();
        return thing;
    }

    /// <summary>The money in the stored record.</summary>
    public int StoredMoney
    {
        get
        {
            // Parsed from the stored text and not taken from the save object in memory, so it
            // shows only money that has really been written.
            using var json = System.Text.Json.JsonDocument.Parse(Store.GetString(SaveSystem.SaveKey));
            return json.RootElement.GetProperty("Money").GetInt32();
        }
    }

    /// <summary>Drags <paramref name="thing"/> onto the board point under <paramref name="twin"/>.</summary>
    public void DragOnto(Thing thing, Thing twin)
    {
        var p = twin.Transform.Position;
        // The height is set to 0 because the pointer's ray is met with the board plane. Aiming at
        // a centre 0.4 up would, near the middle of the view, strike the board about 0.25 units
        // too far back.
        Drag(thing, new Vector3(p.X, 0f, p.Z));
    }

    /// <summary>Removes every spawned thing at once, for tests that lay out their own board.</summary>
    public void ClearBoard()
    {
        Level.RemoveAllThings();
    }

    private static Config BuildConfig(int[] gradeCounts, float spawnCoefficient, int minSpawnCategory, bool withHand)
    {
        // The trail, like the other templates here, is made on its own and not in the stage, so it
        // takes no part in the scene itself.
        var trail = new SceneObject("Trail");
        trail.AddComponent<TrailRenderer>();
        SceneObject? hand = null;
        if (withHand)
        {
            hand = new SceneObject("Hand");
            var model = new SceneObject("HandModel");
            model.Transform.SetParent(hand.Transform);
            hand.AddComponent<Hand3DTutorial>().SetHand(model.Transform);
        }

        // A category's index is its position in the grade counts: [4, 3, 2] makes category 0 with
        // four grades, 1 with three and 2 with two. There is one level template, so slot 0 is the
        // only one unless a test adds another.
        return new Config
        {
            LevelAssets = new LevelAssets
            {
                LevelPrefabs = [LevelTemplate().Object],
                SpawnCoefficient = spawnCoefficient,
                MinSpawnCategory = minSpawnCategory,
                MergeParticle = Burst("MergeBurst"),
                MissionParticle = Burst("MissionBurst"),
                MissionTrailParticle = trail,
                Hand3DTutorial = hand,
                MissionIcon = IconTemplate().Object,
            },
            MergeTimeConfig = new MergeTimeConfig
            {
                MoveUpDuration = Timing,
                MoveToCenterDuration = Timing,
                DurationBetweenMergeAndScale = Timing,
                ScaleDuration = 1f,
                DurationMoveToMissions = 0.5f,
                MoveUpEasy = Engine.Tweening.Ease.Linear,
                MoveToCenterEasy = Engine.Tweening.Ease.Linear,
                ScaleEasy = Engine.Tweening.Ease.InQuad,
            },
            TypeThingsConfigs = [.. gradeCounts.Select((count, category) => Category(category, count))],
        };
    }

    /// <summary>
    /// Values follow from the index so that tests can tell categories apart: category 0 pays 10 and
    /// is not turned, category 1 pays 20 and is turned 45 degrees.
    /// </summary>
    private static MergeThingsConfig Category(int category, int grades) => new()
    {
        Payout = 10 * (category + 1),
        MergeRotation = new Vector3(0, 45 * category, 0),
        BuyingPanelSitting = new BuyingPanelSitting { Icon = new SceneObject($"Icon{category}"), Price = 50, NameText = $"Category {category}" },
        Things = [.. Enumerable.Range(0, grades).Select(grade => ThingTemplate(category, grade).Object)],
    };

    private static Thing ThingTemplate(int category, int grade)
    {
        var template = new SceneObject($"Thing{category}.{grade}");
        template.AddComponent<RigidBody>();
        // The same box for every grade. With an edge of 0.8 a thing lying flat on the floor has
        // its centre at height 0.4, which the resting heights in the tests rely on.
        template.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        return template.AddComponent<Thing>();
    }

    /// <summary>
    /// The floor is 1 thick and centred at -0.5, so its top is the board plane at height 0. The
    /// walls' inner faces leave x from -4 to 4.5 and z from -6.5 to 8.5, half a unit beyond the
    /// drag area on each side, so a held box of half width 0.4 clears them.
    /// </summary>
    private static LevelPrefab LevelTemplate()
    {
        var level = new SceneObject("Level0");
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(level.Transform);
        floor.Transform.LocalPosition = new Vector3(0.25f, -0.5f, 1f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 20f);
        AddWall(level, new Vector3(-4.5f, 1f, 1f), new Vector3(1f, 3f, 20f));
        AddWall(level, new Vector3(5f, 1f, 1f), new Vector3(1f, 3f, 20f));
        AddWall(level, new Vector3(0.25f, 1f, -7f), new Vector3(12f, 3f, 1f));
        AddWall(level, new Vector3(0.25f, 1f, 9f), new Vector3(12f, 3f, 1f));
        return level.AddComponent<LevelPrefab>();
    }

    private static void AddWall(SceneObject level, Vector3 position, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.SetParent(level.Transform);
        // Placed relative to the level it is a child of, so the wall goes wherever the level goes.
        wall.Transform.LocalPosition = position;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    private static SceneObject Burst(string name)
    {
        var burst = new SceneObject(name);
        // A burst that has played out removes itself, so repeated merges do not fill the scene
        // with finished effects.
        burst.AddComponent<ParticleSystem>().DestroyWhenDone = true;
        return burst;
    }

    private static MissionIcon IconTemplate()
    {
        var root = UiBuilder.Template("MissionIcon", new Vector2(140, 140));
        var holder = UiBuilder.Child(root, "Picture", new Vector2(100, 100));
        var counter = UiBuilder.Label(root, "Counter", "0");
        var check = UiBuilder.Shape(root, "Check", ImageShape.Rectangle, new Vector2(40, 40), Vector4.One);
        var icon = root.AddComponent<MissionIcon>();
        // The icon works on exactly these parts, so they are built first and handed over together.
        icon.SetParts(holder.GetComponent<RectTransform>()!, counter, check);
        return icon;
    }
}
