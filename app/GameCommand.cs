using System.CommandLine;
using System.Globalization;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.App;

/// <summary>
/// The program's command line: which scene (one of <see cref="Scenes"/>), where the player's data and the content
/// live, the random seed, and whether to run in the window or headless for a number of frames; and the game scene's
/// start.
/// </summary>
internal static class GameCommand
{
    /// <summary>Exit status for a command line or content the program cannot run with.</summary>
    public const int UsageStatus = 2;

    /// <param name="notice">Where a message that stops the game also goes (<see cref="PlayerNotice"/>); null for the error stream alone.</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, PlayerNotice? notice = null) =>
        Run(args, output, error, Environment.GetEnvironmentVariable, PlayerDataFolder.CurrentSystem, notice);

    /// <param name="environment">Reads an environment variable; tests pass their own HOME and XDG_DATA_HOME.</param>
    /// <param name="system">Whose convention places the player's data; tests try another system's.</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<string, string?> environment, DesktopSystem system, PlayerNotice? notice = null)
    {
        var scene = new Option<string>("--scene") { Description = SceneDescription(), DefaultValueFactory = _ => Scenes.Game };
        scene.AcceptOnlyFromAmong([.. Scenes.All.Select(entry => entry.Name)]);
        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder of the player's data (default {PlayerDataFolder.Describe(DataFolderChoice.AppName, system)})" };
        var content = new Option<string?>("--content") { Description = "Content folder holding config.json and templates/ (default: the content shipped with the program)" };
        var seed = WholeNumberOption.Create("--seed", "Seeds every random draw, for reproducible runs");
        var headless = new Option<bool>("--headless") { Description = "Run without a window" };
        var frames = WholeNumberOption.Create("--frames", $"Frames to run before exiting (with --headless: default {SceneRunner.HeadlessFrames}; ignored with --autoplay)");
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame drawn to this PNG file before exiting" };
        var autoplay = WholeNumberOption.Create("--autoplay", "Play N levels through the pointer, print one JSON line per level, then exit");
        var level = WholeNumberOption.Create("--level", "Start from level index N (0 is the first level) with the stored money and categories; the tutorial counts as done above 0");
        var trajectory = new Option<string?>("--trajectory") { Description = "The trajectory file the trajectory editor saves and opens (default: trajectories/trajectory.json in the data folder)" };
        var debug = new Option<bool>("--debug")
        {
            Description = "Turn on the testers' shortcuts in the game: W completes the level, holding L fails it, F1 or ` opens the debug console (off without it, in every build)",
        };
        var root = new RootCommand("Mergefall, a 3D merge game.") { scene, dataDir, content, seed, headless, frames, screenshot, autoplay, level, trajectory, debug };
        root.Options.OfType<VersionOption>().Single().Action = new VersionAction();

        root.SetAction(result => StartNoticed(
            new RunOptions(
                result.GetValue(scene)!,
                result.GetValue(dataDir),
                result.GetValue(content),
                result.GetValue(seed),
                result.GetValue(headless),
                result.GetValue(frames),
                result.GetValue(screenshot),
                result.GetValue(autoplay),
                result.GetValue(trajectory),
                result.GetValue(level),
                result.GetValue(debug)),
            output,
            error,
            environment,
            system,
            notice));

        // An argument starting with "@" is a value like any other (a folder named "@data"), never a file to read
        // more arguments from: a response file can be a pipe that never ends or a file that names itself.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            foreach (var problem in parsed.Errors)
            {
                error.WriteLine($"mergefall: {problem.Message}");
            }

            error.WriteLine("mergefall: see --help");
            return UsageStatus;
        }

        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Starts the scene; a message that stops it before it plays also goes to <paramref name="notice"/>.</summary>
    private static int StartNoticed(RunOptions options, TextWriter output, TextWriter error, Func<string, string?> environment, DesktopSystem system, PlayerNotice? notice)
    {
        if (notice is null)
        {
            return Start(options, output, error, environment, system);
        }

        using var recorded = PlayerNotice.Record(error);
        var status = Start(options, output, recorded, environment, system);
        if (status is UsageStatus or WindowHost.NoDisplayStatus && recorded.Text.Length > 0)
        {
            notice.Deliver(recorded.Text, DataFolderChoice.Locate(options.DataDir, system, environment, TextWriter.Null));
        }

        return status;
    }

    /// <summary>Checks the options every scene shares and what the chosen scene takes of them, then starts it.</summary>
    private static int Start(RunOptions options, TextWriter output, TextWriter error, Func<string, string?> environment, DesktopSystem system)
    {
        var scene = Scenes.Named(options.Scene);
        if (options.Autoplay is < 1)
        {
            error.WriteLine("mergefall: --autoplay needs a number of levels of 1 or more");
            return UsageStatus;
        }

        if (options.Level is < 0 or > SaveSystem.MaxLevelIndex)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mergefall: --level needs a level index from 0 to {SaveSystem.MaxLevelIndex}, the last level the game builds"));
            return UsageStatus;
        }

        if (options.Level is not null && scene.Name != Scenes.Game)
        {
            error.WriteLine($"mergefall: --level starts a level of the game scene, not of the {scene.Words}");
            return UsageStatus;
        }

        if (options.Frames is < 1)
        {
            error.WriteLine("mergefall: --frames needs a number of frames of 1 or more");
            return UsageStatus;
        }

        // An empty value is a mistake, most often an unset variable in a script; the default folder is left out.
        if (options.DataDir is { } given && string.IsNullOrWhiteSpace(given))
        {
            error.WriteLine("mergefall: --data-dir needs a folder, got an empty name; leave the option out for the default folder");
            return UsageStatus;
        }

        if (options.Headless && options.Screenshot is not null)
        {
            error.WriteLine("mergefall: --screenshot needs the window, which --headless leaves out");
            return UsageStatus;
        }

        // Checked before the level is played: a screenshot that cannot be saved would otherwise fail only at exit.
        if (options.Screenshot is { } shot && OutputFile.WhyNotWritable(shot) is { } unwritable)
        {
            error.WriteLine($"mergefall: --screenshot cannot save to {Shown(shot)}: {unwritable}");
            return UsageStatus;
        }

        if (options.Autoplay is not null && !scene.PlaysAutoplay)
        {
            error.WriteLine($"mergefall: --autoplay plays the game scene, not the {scene.Words}");
            return UsageStatus;
        }

        return scene.Start(options, output, error, environment, system);
    }

    /// <summary>Starts the game scene: its content, the player's data folder and progress, then the bot, the window or a headless run.</summary>
    internal static int StartGame(RunOptions options, TextWriter output, TextWriter error, Func<string, string?> environment, DesktopSystem system)
    {
        JitProfile.Start(CacheFolder(options, environment, system), options.Headless);

        // The window opens on this thread while the content is loaded and the scene built on another; a content
        // problem closes the window again before its first frame, with the same lines and status as without it.
        if (!options.Headless && WindowHost.HasDisplay(WindowRunner.HostOptions(options, error).Environment))
        {
            var shared = TextWriter.Synchronized(error);
            var placement = WindowRunner.RemembersPlacement(options) ? WindowStateFile.Read(DataFolderChoice.Locate(options.DataDir, system, environment, TextWriter.Null)) : null;
            return WindowHandOff.Start(WindowRunner.HostOptions(options, shared, placement), handOff => StartGameOn(options, output, shared, environment, system, handOff));
        }

        return StartGameOn(options, output, error, environment, system, handOff: null);
    }

    private static int StartGameOn(RunOptions options, TextWriter output, TextWriter error, Func<string, string?> environment, DesktopSystem system, WindowHandOff? handOff)
    {
        if (options is { Autoplay: not null, Frames: not null })
        {
            // The bot stops the run once its levels are played; a frame count could only cut it short and fail it.
            error.WriteLine("mergefall: --autoplay ends the run once its levels are played; --frames is ignored");
            options = options with { Frames = null };
        }

        // The clips are made on the thread pool and kept in the cache folder for the next start; the cache never makes
        // the folder that holds it, which is made once the data folder is. The effects are made while the game opens; the two loops once the first frame is
        // drawn (the music joins when its loop is made).
        var contentFolder = options.Content ?? Path.Combine(AppContext.BaseDirectory, "content");
        using var clips = new ClipLibrary(cacheFolder: CacheFolder(options, environment, system), background: true, holdLoops: true);
        var load = ConfigLoader.Load(contentFolder, clips: clips);
        if (!load.Ok)
        {
            foreach (var problem in load.Problems)
            {
                error.WriteLine($"mergefall: {problem}");
            }

            error.WriteLine($"mergefall: {load.Problems.Count} problem{(load.Problems.Count == 1 ? "" : "s")} in the content at {contentFolder}; nothing was started");
            return UsageStatus;
        }

        // While the window opens: the first big board's first step would otherwise start the physics worker threads
        // and compile its code, a stall of tens of milliseconds. On a thread of its own, as nothing here waits for it:
        // a step that comes first simply runs on one thread (the warm-up holds the workers meanwhile).
        if (handOff is not null)
        {
            new Thread(PhysicsWorld.WarmUpWorkers) { IsBackground = true, Name = "physics warm-up" }.Start();
        }

        if (DataFolderChoice.Create(options.DataDir, system, environment, error) is not { } dataFolder)
        {
            return UsageStatus;
        }

        CacheFolderChoice.Make(CacheFolder(options, environment, system));

        // Two copies on one folder would each save over the other's progress.
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, DataFolderChoice.LockFile, out var heldElsewhere, out var lockProblem);
        if (heldElsewhere)
        {
            error.WriteLine($"mergefall: another copy of the game is running on the data folder {dataFolder}; close it first, or give this one another folder with --data-dir");
            return UsageStatus;
        }

        if (lockProblem is not null)
        {
            error.WriteLine($"mergefall: warning: the data folder {dataFolder} cannot be locked ({lockProblem}); a second copy on it would not be noticed");
        }

        using var logger = new LineLogger(error, Path.Combine(dataFolder, "mergefall.log"));
        var errors = new ErrorLog(logger);
        var stage = new Stage(random: new GameRandom(options.Seed), errors: errors);
        if (options.Seed is { } seed)
        {
            // The shuffles of levels and missions draw from their own process-wide generator, and physics solves
            // its contacts in a fixed order, so the same seed plays out the same run.
            Extended.Reseed(seed);
            stage.Physics.Deterministic = true;
        }

        using var preferences = FilePreferenceStore.OpenInFolder(dataFolder, logger);
        if (options.Level is { } levelIndex)
        {
            StartAtLevel(preferences, errors, levelIndex);
        }

        var analytics = new JsonLinesAnalyticsSink(dataFolder, errors);
        var debugTools = DebugToolsFor(options);

        if (options.Headless && options.Autoplay is { } levels)
        {
            // The bot's run is not watched: nothing waits for its first frame.
            clips.StartLoops();
            return AutoplayRunner.RunHeadless(stage, load.Config, preferences, analytics, clips, levels, output, error, debugTools);
        }

        if (options.Headless)
        {
            var host = new HeadlessHost(stage);
            FirstFrameStamp.Attach(host.Loop, environment);
            host.Loop.FirstFrameDrawn += clips.StartLoops;
            var game = GameScene.Build(stage, load.Config, preferences, analytics, new LocalSocialSdk(), clips, debugTools);
            var count = options.Frames ?? SceneRunner.HeadlessFrames;
            host.RunFrames(count);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"mergefall: ran {count} frames headless; state {game.GameManager.ActiveState}, level index {game.Container.Resolve<SaveSystem>().GetSaveData.LevelIndex}, {errors.ErrorCount} errors logged"));
            return 0;
        }

        return WindowRunner.Run(stage, load.Config, preferences, analytics, options, output, error, clips, debugTools, handOff, dataFolder);
    }

    /// <summary>A path as it goes into a line: "" when empty, control characters as '?', cut short past 200 characters.</summary>
    private static string Shown(string path)
    {
        if (path.Length == 0)
        {
            return "\"\"";
        }

        var shown = new string([.. path.Select(c => char.IsControl(c) ? '?' : c)]);
        return shown.Length <= 200 ? shown : string.Concat(shown.AsSpan(0, 200), "...");
    }

    /// <summary>Where the clips and the compiler's record are kept (<see cref="CacheFolderChoice"/>); null without such a folder.</summary>
    private static string? CacheFolder(RunOptions options, Func<string, string?> environment, DesktopSystem system) =>
        CacheFolderChoice.Locate(options.DataDir, system, environment);

    /// <summary>The <c>--scene</c> option's help: each scene of the table on a line of its own, with what it is.</summary>
    private static string SceneDescription() =>
        "The scene to open:" + string.Concat(Scenes.All.Select(entry => $"{Environment.NewLine}  {entry.Name}: {entry.Help}"));

    /// <summary>The testers' shortcuts are on with <c>--debug</c> only, whatever the build: a plain run is a player's game.</summary>
    internal static DebugTools DebugToolsFor(RunOptions options) => options.Debug ? DebugTools.On : DebugTools.Off;

    /// <summary>Moves the stored progress to <paramref name="levelIndex"/> (see <see cref="SaveSystem.MoveToLevel"/>).</summary>
    private static void StartAtLevel(IPreferenceStore preferences, ErrorLog errors, int levelIndex)
    {
        var saves = new SaveSystem(preferences, errors);
        saves.Load();
        saves.MoveToLevel(levelIndex);
    }
}
