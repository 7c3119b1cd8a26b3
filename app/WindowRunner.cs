using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Raylib.Audio;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Board.Autoplay;
using Mergefall.Game.Flow;
using Mergefall.Game.Services;

namespace Mergefall.App;

/// <summary>Runs the game scene in the window host: the 3D view with the interface drawn over it.</summary>
internal static class WindowRunner
{
    /// <summary>The window host's options for a run of the game scene with <paramref name="options"/>.</summary>
    public static WindowHostOptions HostOptions(RunOptions options, TextWriter error)
    {
        var host = new WindowHostOptions
        {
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
    public static int Run(Stage stage, Config config, IPreferenceStore preferences, IAnalyticsSdk analytics, RunOptions options, TextWriter output, TextWriter error, ClipLibrary? clips = null, DebugTools? debugTools = null, WindowHandOff? handOff = null)
    {
        var hostOptions = HostOptions(options, error);

        // With autoplay the bot takes over the pointer; the keyboard stays the window's.
        var autoplay = options.Autoplay is null ? null : new AutoplayPointerOverlay(new RaylibInput(hostOptions.ViewWidth, hostOptions.ViewHeight));
        var window = new WindowHost(stage, hostOptions, autoplay);

        // The shaders compile in the window while the scene is built here.
        handOff?.Prepare(window.Scene.Load);

        // The interface sees a press first; presses it does not take go on to the shapes in the 3D world.
        var ui = new UiEventSystem(stage);
        window.Loop.Pointer = new PointerDispatchChain().Add(ui).Add(new ShapePointerDispatcher(stage) { Blocker = ui });
        var drawn = FrameLog.Wrap(FirstFrameStamp.Wrap(window.Loop.Renderer, window.Options.Environment), window.Options.Environment);
        window.Loop.Renderer = clips is null ? drawn : new AfterFirstFrame(drawn, clips.StartLoops);
        // The host disposes it, with its fonts and textures, when it closes the window.
        var overlay = new InterfaceOverlay(window);
        UiRenderer.PrepareFonts();
        window.Overlays.Add(overlay);

        AutoplayBot? bot = null;
        if (autoplay is not null)
        {
            bot = AutoplayRunner.Attach(stage, options.Autoplay!.Value, output);
            bot.Use(autoplay, ui);

            // A picture of the end is taken once the last complete popup has scaled in.
            bot.HoldsLastPopup = options.Screenshot is not null;
            bot.Stopped += () => window.RequestClose();
        }

        GameScene.Build(stage, config, preferences, analytics, new LocalSocialSdk(), clips, debugTools);

        // Sound for as long as the window runs; without a sound card, one warning and the game runs silent.
        using var sound = WindowHost.HasDisplay(window.Options.Environment) ? RaylibAudioSession.Attach(stage) : null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var status = handOff is null ? window.Run() : handOff.RunWindow(window.Run);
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

        public void DrawOverlay()
        {
            _renderer ??= UiRenderer.For(window);
            _renderer.DrawOverlay();
        }
    }
}
