using Mergefall.Engine.Raylib;
using Mergefall.Engine.Raylib.Audio;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Autoplay;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.App;

/// <summary>Runs the game scene in the window host: the 3D view with the interface drawn over it.</summary>
internal static class WindowRunner
{
    /// <summary>
    /// Whether the run opens the window where the last one closed and remembers where it closes: a player's run, not
    /// one that runs a number of frames, takes a picture or lets the bot play, which open as the first run does so that
    /// what they show does not depend on where a player left the window.
    /// </summary>
    public static bool RemembersPlacement(RunOptions options) => options is { Frames: null, Screenshot: null, Autoplay: null };

    /// <summary>The window host's options for a run of the game scene with <paramref name="options"/>, opening the window at <paramref name="placement"/>.</summary>
    public static WindowHostOptions HostOptions(RunOptions options, TextWriter error, WindowPlacement? placement = null)
    {
        var host = new WindowHostOptions
        {
            Placement = placement,
            Title = ShippedFiles.Name,
            IconFile = ShippedFiles.Icon,
            Frames = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,
            ErrorOutput = error,

            // The bot plays on the headless frame time, so a seeded run in the window is the same run as headless.
            FixedFrameTime = options.Autoplay is null ? null : 1f / 60f,
        };
        if (FrameLog.IsWanted(host.Environment))
        {
            host.TargetFps = 0;
            host.VSync = false;
        }

        return host;
    }

    /// <param name="handOff">When the window is being opened on the main thread while this runs on a worker: where the window's run goes once the scene is built.</param>
    /// <param name="dataFolder">Where the window's place is remembered (<see cref="WindowStateFile"/>); null for nowhere.</param>
    public static int Run(Stage stage, Config config, IPreferenceStore preferences, IAnalyticsSdk analytics, RunOptions options, TextWriter output, TextWriter error, ClipLibrary? clips = null, DebugTools? debugTools = null, WindowHandOff? handOff = null, string? dataFolder = null)
    {
        var hostOptions = HostOptions(options, error);

        // With autoplay the bot takes over the pointer; the keyboard stays the window's.
        AutoplayPointerOverlay? autoplay = null;
        var window = options.Autoplay is null
            ? new WindowHost(stage, hostOptions)
            : new WindowHost(stage, hostOptions, device => autoplay = new AutoplayPointerOverlay(device));

        // The shaders compile in the window while the scene is built here.
        handOff?.Prepare(window.Scene.Load);

        // Sound opens once the first frame shows the display works, on a thread of its own: a sound server that does
        // not answer never holds the window up, and a bad display is said without a word about sound. The music's
        // loops are made then too; made before, they would only keep the player waiting for the first picture.
        RaylibAudioSession? sound = null;
        FirstFrameStamp.Attach(window.Loop, window.Options.Environment);
        window.Loop.FirstFrameDrawn += () =>
        {
            sound = RaylibAudioSession.Start(stage);
            clips?.StartLoops();
        };
        // The host disposes it, with its fonts and textures, when it closes the window.
        var overlay = new InterfaceOverlay(window);
        UiRenderer.PrepareFonts(ShippedFiles.Fonts);
        window.Overlays.Add(overlay);
        if (FrameLog.For(window.Options.Environment) is { } frames)
        {
            window.Overlays.Add(frames);
        }

        AutoplayBot? bot = null;
        if (autoplay is not null)
        {
            bot = AutoplayRunner.Attach(stage, options.Autoplay!.Value, output);
            bot.Use(autoplay, window.ShapePointer);

            // A picture of the end is taken once the last complete popup has scaled in.
            bot.HoldsLastPopup = options.Screenshot is not null;
            bot.Stopped += () => window.RequestClose();
        }

        var scene = GameScene.Build(stage, config, preferences, analytics, new LocalSocialSdk(), clips, debugTools, window);

        // The bot's run must not stop itself when its window is not the one in front.
        scene.PauseMenu.PausesWhenAway = bot is null;

        var clock = System.Diagnostics.Stopwatch.StartNew();
        int status;
        try
        {
            status = handOff is null ? window.Run() : handOff.RunWindow(window.Run);
        }
        finally
        {
            // Set by the first frame's handler, which the analysis does not follow.
#pragma warning disable CA1508
            sound?.Dispose();
#pragma warning restore CA1508
        }

        if (dataFolder is not null && RemembersPlacement(options) && window.Placement is { } closedAt)
        {
            WindowStateFile.Write(dataFolder, closedAt, error);
        }

        if (bot is null || status == WindowHost.NoDisplayStatus)
        {
            return status;
        }

        var played = AutoplayRunner.Finish(bot, stage, clock.ElapsedMilliseconds, output, error);
        return status != 0 ? status : played;
    }

    /// <summary>Draws the stage's canvases; made on the first drawing pass, once the window and its context exist.</summary>
    private sealed class InterfaceOverlay(WindowHost window) : IOverlayDrawer, IDisposable
    {
        private UiRenderer? _renderer;

        public void Dispose()
        {
            _renderer?.Dispose();
            _renderer = null;
        }

        public void PrepareOverlay()
        {
            _renderer ??= UiRenderer.For(window);
            _renderer.PrepareOverlay();
        }

        public void DrawOverlay()
        {
            _renderer ??= UiRenderer.For(window);
            _renderer.DrawOverlay();
        }
    }
}
