using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Runs a stage in a real window. Every frame the engine's frame loop runs with the real frame time (clamped),
/// then the 3D scene and the overlay drawers are drawn as the game view, letterboxed into the window with its
/// aspect kept. The view is drawn at the window's own pixel size (at most
/// <see cref="WindowHostOptions.ViewWidth"/> x <see cref="WindowHostOptions.ViewHeight"/>, and remade when the
/// window is resized): pixels a smaller window would only average away are never drawn, and the interface, laid out
/// for its reference resolution, scales with the view. F11 toggles fullscreen; closing the window ends
/// <see cref="Run"/> with status 0. Between frames the host polls the window's input about every millisecond, so
/// nothing the player does between two frames is lost, and while the window has not the focus or is minimised it
/// runs at most <see cref="WindowHostOptions.RestFps"/> frames a second and draws the first second of them, then one
/// a second (<see cref="FramePacer"/>).
/// </summary>
/// <remarks>
/// Where the window is multisampled and the view meets it pixel for pixel, the view is drawn straight into its
/// letterboxed rectangle of the window (a viewport over the window's own framebuffer, the bars cleared once):
/// no offscreen target, no resolve into a texture and no copy of that texture into the window. Otherwise (a
/// window without samples, or one larger than the largest view, which scales the view up) the view is drawn into
/// a multisampled target, resolved into a texture and copied into the window. A screenshot is always the view's
/// own pixels: it draws the last frame once more into the offscreen view and reads that.
/// <para>
/// The picture follows <see cref="Stage.GraphicsQuality"/> through a <see cref="QualityGovernor"/> fed with each
/// frame's own time (the frame cap's wait left out): at step 0 the view is multisampled at its full size; from step 1
/// on it is drawn without multisampling, and from step 2 on the 3D scene is drawn at three quarters and then half of
/// the view's size and stretched over it, the interface still drawn at the view's own size over it.
/// </para>
/// <para>
/// Without a display nothing of raylib is touched: <see cref="Run"/> writes <see cref="NoDisplayMessage"/> as one
/// line and returns <see cref="NoDisplayStatus"/>, which the program turns into its exit code.
/// </para>
/// </remarks>
public sealed class WindowHost : IRenderer, IWindowControls
{
    public const int NoDisplayStatus = 3;
    public const int ScreenshotFailedStatus = 1;
    public const string WindowMessagePrefix = "cannot open a window: ";
    public const string NoDisplayMessage = WindowMessagePrefix + "no display; run it in a desktop session or under xvfb-run";
    public const string WindowRefusedMessage = WindowMessagePrefix + "the display refused it; run it in a desktop session or under xvfb-run";

    private const uint GlSamples = 0x80A9;
    private const uint GlMultisample = 0x809D;

    /// <summary>The drawing steps, best first: whether the view is multisampled, and the 3D scene's share of its size.</summary>
    private static readonly (bool Multisampled, float SceneScale)[] QualitySteps = [(true, 1f), (false, 1f), (false, 0.75f), (false, 0.5f)];

    private readonly StageHost _host;
    private readonly Action _resumeDirect;
    private readonly Action _resumeScene;
    private readonly QualityGovernor _governor = new(QualitySteps.Length);
    private RenderTexture2D _sceneTarget;
    private GlEntryPoints _gl;
    private bool _hasGl;
    private RenderTexture2D _view;
    private MultisampleTarget? _multisample;
    private int _viewWidth;
    private int _viewHeight;
    private int _windowSamples = -1;
    private RenderTexture2D _resumeTarget;
    private Action? _resumeOffscreen;
    private bool _direct;
    private int _directX;
    private int _directY;
    private bool _open;
    private bool _closeRequested;
    private bool _skipDraw;
    private WindowPlacement? _windowed;
    private int _status;

    /// <summary>True while a window <see cref="OpenWindow"/> opened waits for a <see cref="Run"/> to take it over.</summary>
    private static bool s_openedAhead;

    /// <summary>Where <see cref="OpenWindow"/> put the window it opened, when it was told a place.</summary>
    private static WindowPlacement? s_placement;

    /// <summary>The display check started by <see cref="CheckDisplayAhead"/>, and the display it asks.</summary>
    private static readonly Lock s_checkAheadLock = new();
    private static (Task<DisplayCheck> Answer, string Display)? s_checkAhead;

    public WindowHost(Stage stage, WindowHostOptions? options = null, IInputSource? input = null)
        : this(stage, options, device => input ?? device)
    {
    }

    /// <summary>A host whose frames read the window's input through <paramref name="overlay"/>, which is given the window's own input to build on.</summary>
    public WindowHost(Stage stage, WindowHostOptions? options, Func<IInputSource, IInputSource> overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        Stage = stage;
        Options = options ?? new WindowHostOptions();
        Device = new RaylibInput(Options.ViewWidth, Options.ViewHeight);
        Input = overlay(Device);
        _host = new StageHost(stage, Input, renderer: this);
        _resumeDirect = BeginDirect;
        _resumeScene = () => RL.BeginTextureMode(_sceneTarget);
    }

    public Stage Stage { get; }

    public WindowHostOptions Options { get; }

    public IInputSource Input { get; }

    /// <summary>The window's own keyboard and mouse, which the host polls while a frame waits; <see cref="Input"/> reads it, or stands in for it.</summary>
    public RaylibInput Device { get; }

    /// <summary>The frame loop the window drives, the headless host's own: physics, then pointer events, then this host draws.</summary>
    public FrameLoop Loop => _host.Loop;

    /// <inheritdoc cref="StageHost.Pointer"/>
    public PointerDispatchChain Pointer => _host.Pointer;

    /// <inheritdoc cref="StageHost.Interface"/>
    public UiEventSystem Interface => _host.Interface;

    /// <inheritdoc cref="StageHost.ShapePointer"/>
    public ShapePointerDispatcher ShapePointer => _host.ShapePointer;

    /// <summary>Draws the 3D scene; also renders object trees into textures (icons).</summary>
    public SceneRenderer Scene { get; } = new();

    /// <summary>Drawn in order after the 3D scene, inside the game view; those that are disposable are disposed when the window closes.</summary>
    public List<IOverlayDrawer> Overlays { get; } = [];

    /// <summary>Counts of the last frame drawn, including the copy of the view into the window where there is one.</summary>
    public RenderStats Stats => Scene.Stats;

    public long FramesRun { get; private set; }

    /// <summary>Samples per pixel of the game view in the last run: 4 with multisampling, 1 where the driver offers none.</summary>
    public int Samples { get; private set; } = 1;

    /// <summary>
    /// Whether the view is drawn straight into the window now (the last run's once it has closed), rather than
    /// into an offscreen target copied into the window.
    /// </summary>
    public bool DrawsIntoWindow => _direct;

    /// <summary>The drawing step now (the last run's once it has closed): 0 is the best picture, each later one cheaper.</summary>
    public int QualityStep => _governor.Step;

    /// <summary>The share of the view's size the 3D scene is drawn at now: 1, or less at the cheaper steps.</summary>
    public float SceneScale => QualitySteps[_governor.Step].SceneScale;

    /// <summary>Whether the view is multisampled now: only at the best step, and only where the window has samples.</summary>
    public bool Multisampled => QualitySteps[_governor.Step].Multisampled && Samples > 1;

    /// <summary>
    /// Where the window was when the last <see cref="Run"/> closed it, and how large, and whether it was fullscreen
    /// (with the place it had before); null before a run has closed a window.
    /// </summary>
    public WindowPlacement? Placement { get; private set; }

    /// <summary>Whether the window is open (between the start and the end of <see cref="Run"/>).</summary>
    public bool IsOpen => _open;

    /// <summary>The pixel size the view is drawn at now (the last run's once the window has closed).</summary>
    public (int Width, int Height) ViewSize => (_viewWidth, _viewHeight);

    /// <summary>The letterboxed view in the window now, in window units.</summary>
    public Letterbox ViewBox => Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), _viewWidth, _viewHeight);

    private static bool UnixDisplay => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>True unless this is a Unix desktop without an X or Wayland display to open a window on.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!UnixDisplay)
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Whether the window is open and fills its screen (a borderless window the size of the monitor).</summary>
    public bool IsFullscreen => _open && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fills the screen or gives the window its size back; nothing before the window is open.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (_open && fullscreen != IsFullscreen)
        {
            ToggleFullscreen();
        }
    }

    private void ToggleFullscreen()
    {
        // The windowed place is kept to be remembered: fullscreen has the monitor's.
        if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowed = CurrentPlacement(null);
        }

        RL.ToggleBorderlessWindowed();
    }

    /// <summary>Ends the run after the current frame, as closing the window does.</summary>
    public void Quit() => RequestClose();

    /// <summary>Ends <see cref="Run"/> after the current frame with the given status.</summary>
    public void RequestClose(int status = 0)
    {
        _closeRequested = true;
        _status = status;
    }

    /// <summary>
    /// Starts asking the display named <paramref name="displayName"/> what a window needs, on a thread of its own, for
    /// the next window opened on that display to take instead of asking itself: the answer comes from loading the
    /// graphics driver, tens of milliseconds that can pass while the program reads its command line. Nothing on a
    /// system without X displays, without a name, or when a check is already under way.
    /// </summary>
    public static void CheckDisplayAhead(string? displayName)
    {
        if (!UnixDisplay || string.IsNullOrEmpty(displayName))
        {
            return;
        }

        lock (s_checkAheadLock)
        {
            if (s_checkAhead is not null)
            {
                return;
            }

            s_checkAhead = (Task.Factory.StartNew(() => DisplayCheck.Run(displayName), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default), displayName);
        }
    }

    /// <summary>
    /// Waits for a check started ahead that no window took (the program ends without one) and lets its connection go,
    /// so that the process never exits while the check is still inside the graphics driver.
    /// </summary>
    public static void EndDisplayCheckAhead() => TakeCheckAhead()?.Answer.GetAwaiter().GetResult().Dispose();

    /// <summary>The check started ahead for <paramref name="displayName"/> once it has answered, or a new one; one taker only.</summary>
    private static DisplayCheck TakeDisplayCheck(string? displayName)
    {
        if (TakeCheckAhead() is not { } ahead)
        {
            return DisplayCheck.Run(displayName);
        }

        var check = ahead.Answer.GetAwaiter().GetResult();
        if (ahead.Display == displayName)
        {
            return check;
        }

        // Asked of another display than this window's (the environment the program was given says another).
        check.Dispose();
        return DisplayCheck.Run(displayName);
    }

    /// <summary>The check started ahead, now no longer anybody else's to take; null when none was started.</summary>
    private static (Task<DisplayCheck> Answer, string Display)? TakeCheckAhead()
    {
        lock (s_checkAheadLock)
        {
            var ahead = s_checkAhead;
            s_checkAhead = null;
            return ahead;
        }
    }

    /// <summary>
    /// Opens the window <see cref="Run"/> would open (same checks, messages and statuses), ahead of the host that draws
    /// in it: a program can open it on the main thread while another thread still builds the stage the first frame
    /// shows. The next <see cref="Run"/> on this thread takes the window over; <see cref="CloseOpenedWindow"/> closes
    /// it when no run comes. Returns 0, or <see cref="NoDisplayStatus"/> with the reason written as one line.
    /// </summary>
    public static int OpenWindow(WindowHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!HasDisplay(options.Environment))
        {
            options.ErrorOutput.WriteLine(NoDisplayMessage);
            return NoDisplayStatus;
        }

        // raylib's Windows build crashes the process as well when its window can have no OpenGL 3.3 context.
        if (OperatingSystem.IsWindows() && WglCheck.Run() is { } refused)
        {
            options.ErrorOutput.WriteLine(WindowMessagePrefix + refused);
            return NoDisplayStatus;
        }

        // raylib's build opens its windows through X11 (XWayland on a Wayland desktop) and crashes the process when
        // anything of its window set-up is refused, so the display is asked first; the check's connection stays open
        // until raylib holds its own, so that a resetting server cannot refuse raylib in between.
        using (var check = UnixDisplay ? TakeDisplayCheck(options.Environment("DISPLAY")) : null)
        {
            if (check?.Failure is { } failure)
            {
                options.ErrorOutput.WriteLine(WindowMessagePrefix + failure);
                return NoDisplayStatus;
            }

            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // The window is asked for four samples a pixel so that the view can be drawn straight into it.
            // Always run: a minimised window keeps its frames (at the resting rate), where raylib would stop in them.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow;
            RL.SetConfigFlags(options.VSync ? flags | ConfigFlags.VSyncHint : flags);
            RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        }

        if (RL.IsWindowReady() && options.IconFile is { } icon && !OperatingSystem.IsMacOS())
        {
            SetIcon(icon, options.ErrorOutput);
        }

        if (!RL.IsWindowReady())
        {
            options.ErrorOutput.WriteLine(WindowRefusedMessage);
            return NoDisplayStatus;
        }

        s_placement = options.Placement is { } placement ? Place(placement) : null;
        s_openedAhead = true;
        return 0;
    }

    /// <summary>Puts the window where <paramref name="placement"/> says, moved onto the monitors there are now; returns where it went.</summary>
    private static WindowPlacement Place(WindowPlacement placement)
    {
        var count = RL.GetMonitorCount();
        Span<MonitorArea> monitors = stackalloc MonitorArea[Math.Clamp(count, 0, 16)];
        for (var i = 0; i < monitors.Length; i++)
        {
            var position = RL.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)position.X, (int)position.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }

        var placed = placement.OnScreen(monitors);
        RL.SetWindowSize(placed.Width, placed.Height);
        RL.SetWindowPosition(placed.X, placed.Y);
        if (placed.Fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }

        return placed;
    }

    /// <summary>Where the window is and how large, with its windowed place while it is fullscreen.</summary>
    private static WindowPlacement CurrentPlacement(WindowPlacement? windowed)
    {
        var fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen && windowed is { } before)
        {
            return before with { Fullscreen = true };
        }

        var position = RL.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), fullscreen);
    }

    /// <summary>Shows the picture as the window's icon; a file raylib cannot read is said once and the window goes on without.</summary>
    private static void SetIcon(string file, TextWriter error)
    {
        var image = File.Exists(file) ? RL.LoadImage(file) : default;
        if (image.Width == 0)
        {
            error.WriteLine($"warning: the window's icon {file} cannot be read; the window has none");
            return;
        }

        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Closes a window <see cref="OpenWindow"/> opened that no <see cref="Run"/> took over; nothing otherwise.</summary>
    public static void CloseOpenedWindow()
    {
        if (s_openedAhead)
        {
            s_openedAhead = false;
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window (or takes over the one <see cref="OpenWindow"/> opened), runs frames until it is closed or
    /// <see cref="WindowHostOptions.Frames"/> have run, and returns the exit status.
    /// </summary>
    public int Run()
    {
        if (!s_openedAhead && OpenWindow(Options) is var opened && opened != 0)
        {
            return opened;
        }

        // The window is this run's now, and closes when it ends.
        s_openedAhead = false;

        _open = true;
        _closeRequested = false;
        _status = 0;
        FramesRun = 0;
        try
        {
            Device.Attach(UnixDisplay ? Options.Environment("DISPLAY") : null);

            // Escape belongs to the game, not to raylib's quit shortcut.
            RL.SetExitKey(KeyboardKey.Null);

            // The host paces its frames itself, polling the input while it waits (FramePacer), where raylib would sleep.
            RL.SetTargetFPS(0);
            RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            var pacer = new FramePacer(Options.TargetFps, Options.RestFps);
            _windowed = s_placement is { Fullscreen: true } placed ? placed with { Fullscreen = false } : null;
            _hasGl = GlEntryPoints.TryLoad(out _gl);
            while (!_closeRequested && !RL.WindowShouldClose())
            {
                var frameStart = RL.GetTime();
                _governor.Quality = Stage.GraphicsQuality;

                // Before the frame samples its input, which reports the same size to the game.
                FitView();
                var frameTime = Options.FixedFrameTime ?? Math.Clamp(pacer.BeginFrame(), 0f, Options.MaxFrameTime);
                _skipDraw = !pacer.ShouldDraw(resting: !Stage.Input.IsFocused);
                Loop.RunFrame(frameTime);

                // The frame's own time, before the pacer's wait; a resting frame that was not drawn says nothing.
                if (!_skipDraw)
                {
                    _governor.Observe(RL.GetTime() - frameStart);
                }

                // A drawn frame's end polled raylib once.
                if (!_skipDraw)
                {
                    Device.Collect();
                }

                // Read from the frame's sampled input, which also holds keys tapped between two frames.
                if (Stage.Input.GetKeyDown(Key.F11))
                {
                    ToggleFullscreen();
                }

                FramesRun++;
                if (Options.Frames > 0 && FramesRun >= Options.Frames)
                {
                    break;
                }

                pacer.Wait(resting: !Stage.Input.IsFocused, Device);
            }

            _skipDraw = false;
            if (Options.ScreenshotPath is { } path && FramesRun > 0 && !SaveScreenshot(path))
            {
                _status = ScreenshotFailedStatus;
            }

            return _status;
        }
        finally
        {
            // Drawers that hold textures or fonts let go of them while the context that owns them still exists.
            foreach (var drawer in Overlays)
            {
                if (drawer is IDisposable disposable)
                {
                    try
                    {
                        disposable.Dispose();
                    }
                    catch (Exception ex)
                    {
                        Stage.Errors.Exception(ex, $"{drawer.GetType().Name}.Dispose");
                    }
                }
            }

            Scene.Dispose();
            UnloadView();
            Device.Detach();
            Placement = CurrentPlacement(_windowed);
            s_placement = null;

            // raylib keeps its fullscreen flag past the window it was set for; the next window would open thinking it fullscreen.
            if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                RL.ToggleBorderlessWindowed();
            }

            RL.CloseWindow();
            _open = false;
            _windowSamples = -1;
            ViewOrigin.X = 0;
            ViewOrigin.Y = 0;
        }
    }

    /// <summary>
    /// Chooses how the view is drawn for the window's pixel size, and (re)makes the offscreen targets when that way
    /// needs them at another size.
    /// </summary>
    private void FitView()
    {
        if (_windowSamples < 0)
        {
            _windowSamples = WindowSamples();
        }

        var renderWidth = RL.GetRenderWidth();
        var renderHeight = RL.GetRenderHeight();
        var (width, height) = Letterbox.ViewSizeFor(renderWidth, renderHeight, Options.ViewWidth, Options.ViewHeight);
        var box = Letterbox.Fit(renderWidth, renderHeight, width, height);

        // Straight into the window only where the view meets its pixels one to one; a window larger than the
        // largest view scales the view's texture up instead.
        var direct = _windowSamples >= 2 && MathF.Abs(box.Width - width) < 0.5f && MathF.Abs(box.Height - height) < 0.5f;
        if (direct)
        {
            _directX = (int)MathF.Round(box.X);
            _directY = (int)MathF.Round(box.Y);
        }

        var sized = width == _viewWidth && height == _viewHeight;
        if (sized && direct == _direct && (direct || _view.Id != 0))
        {
            return;
        }

        UnloadView();
        _viewWidth = width;
        _viewHeight = height;
        _direct = direct;
        if (direct)
        {
            Samples = _windowSamples;
        }
        else
        {
            LoadOffscreen();
        }

        if (!sized)
        {
            Stage.Input.SetScreenSize(width, height);
        }
    }

    /// <summary>Samples a pixel of the window's own framebuffer: 0 where the display gave it none.</summary>
    private static unsafe int WindowSamples()
    {
        if (!GlEntryPoints.TryLoad(out var gl))
        {
            return 0;
        }

        Rlgl.BindFramebuffer(0x8D40, 0);
        int samples = 0;
        gl.GetIntegerv(GlSamples, &samples);
        return samples;
    }

    private void LoadOffscreen()
    {
        _view = RL.LoadRenderTexture(_viewWidth, _viewHeight);
        RL.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        _multisample = MultisampleTarget.TryCreate(_viewWidth, _viewHeight, 4);
        Samples = _multisample?.Samples ?? 1;
    }

    private void UnloadView()
    {
        _multisample?.Dispose();
        _multisample = null;
        if (_view.Id != 0)
        {
            RL.UnloadRenderTexture(_view);
            _view = default;
        }

        UnloadSceneTarget();
    }

    private void UnloadSceneTarget()
    {
        if (_sceneTarget.Id != 0)
        {
            RL.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = default;
        }
    }

    /// <summary>The target the 3D scene is drawn into at this step, made at its size; null where it is drawn in the window.</summary>
    private bool PrepareSceneTarget(float scale)
    {
        if (scale >= 1f)
        {
            UnloadSceneTarget();
            return false;
        }

        var width = Math.Max(1, (int)MathF.Round(_viewWidth * scale));
        var height = Math.Max(1, (int)MathF.Round(_viewHeight * scale));
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != width || _sceneTarget.Texture.Height != height)
        {
            UnloadSceneTarget();
            _sceneTarget = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        }

        return true;
    }

    /// <summary>Turns the rasteriser's multisampling on or off for what is drawn next into a multisampled target.</summary>
    private unsafe void SetMultisampling(bool on)
    {
        if (_hasGl)
        {
            Rlgl.DrawRenderBatchActive();
            if (on)
            {
                _gl.Enable(GlMultisample);
            }
            else
            {
                _gl.Disable(GlMultisample);
            }
        }
    }

    /// <summary>Draws the frame: the scene and overlays as the view, letterboxed into the window.</summary>
    void IRenderer.Draw()
    {
        if (_skipDraw)
        {
            return;
        }

        if (_direct)
        {
            DrawIntoWindow();
            return;
        }

        DrawOffscreen();
        PresentOffscreen();
    }

    /// <summary>
    /// The view straight into its rectangle of the window: the bars cleared, then the scene and the overlays through
    /// a viewport on the view's rectangle, as if it were a target of the view's size (which the projections and the
    /// interface's pixels are measured in).
    /// </summary>
    private void DrawIntoWindow()
    {
        RL.BeginDrawing();
        PrepareOverlays();

        // A view that fills the window leaves no bars: the scene's own clear is then the frame's one clear, whole
        // and unclipped, which a software renderer does far more cheaply than a clipped one over a first.
        var bars = _directX != 0 || _directY != 0 || _viewWidth != RL.GetRenderWidth() || _viewHeight != RL.GetRenderHeight();
        if (bars)
        {
            RL.ClearBackground(Color.Black);
        }

        var step = QualitySteps[_governor.Step];
        SetMultisampling(step.Multisampled);
        var scaled = PrepareSceneTarget(step.SceneScale);
        if (scaled)
        {
            // The scene at its smaller size, stretched over the view below; what it clears is its own target.
            RL.BeginTextureMode(_sceneTarget);
            Scene.Resume = _resumeScene;
            Scene.DrawScene(Stage);
            RL.EndTextureMode();
        }

        BeginDirect();
        Scene.Resume = _resumeDirect;
        try
        {
            if (scaled)
            {
                // Opaque: copied as it is, whatever alpha the scene left in it.
                Rlgl.DisableColorBlend();
                RL.DrawTexturePro(
                    _sceneTarget.Texture,
                    new Rectangle(0, 0, _sceneTarget.Texture.Width, -_sceneTarget.Texture.Height),
                    new Rectangle(0, 0, _viewWidth, _viewHeight),
                    Vector2.Zero,
                    0f,
                    Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Scene.Stats.DrawCalls++;
            }
            else
            {
                // The scene clears what is bound; the scissor keeps that clear to the view's rectangle.
                if (bars)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(_directX, _directY, _viewWidth, _viewHeight);
                }

                Scene.DrawScene(Stage);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            DrawOverlays();
        }
        finally
        {
            Scene.Resume = null;
            Rlgl.DisableScissorTest();
            RL.EndTextureMode();
            ViewOrigin.X = 0;
            ViewOrigin.Y = 0;
        }

        RL.EndDrawing();
    }

    /// <summary>Binds the window's framebuffer as a target of the view's size, its viewport on the view's rectangle.</summary>
    private void BeginDirect()
    {
        RL.BeginTextureMode(new RenderTexture2D { Id = 0, Texture = new Texture2D { Width = _viewWidth, Height = _viewHeight } });

        // GL counts rows from the bottom; the letterbox's offset from the top is the same as from the bottom.
        Rlgl.Viewport(_directX, _directY, _viewWidth, _viewHeight);
        ViewOrigin.X = _directX;
        ViewOrigin.Y = _directY;
    }

    /// <summary>The scene and overlays into the offscreen view: multisampled where possible, resolved under the overlays.</summary>
    private void DrawOffscreen(bool best = false)
    {
        PrepareOverlays();
        var multisample = best || QualitySteps[_governor.Step].Multisampled ? _multisample : null;
        var target = multisample?.Target ?? _view;
        RL.BeginTextureMode(target);
        SetResumeTarget(target);
        try
        {
            Scene.DrawScene(Stage);

            // The overlays go over the resolved view, one sample a pixel: the interface's shapes carry their own
            // smooth edges, and blending its large panels and text into four samples a pixel cost more than the
            // whole 3D scene on a software renderer.
            if (multisample is not null)
            {
                RL.EndTextureMode();
                multisample.ResolveInto(_view);
                RL.BeginTextureMode(_view);
                SetResumeTarget(_view);
                target = _view;
            }

            DrawOverlays();
        }
        finally
        {
            Scene.Resume = null;
            RL.EndTextureMode();
            if (target.Id != _view.Id)
            {
                multisample?.ResolveInto(_view);
            }
        }
    }

    /// <summary>The resolved view letterboxed into the window.</summary>
    private void PresentOffscreen()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        var box = ViewBox;

        // The view is opaque: copy it as it is, whatever alpha the overlays left in it.
        Rlgl.DisableColorBlend();
        // On whole pixels, so a view the window's size is copied pixel for pixel, not filtered half a pixel off.
        RL.DrawTexturePro(
            _view.Texture,
            new Rectangle(0, 0, _viewWidth, -_viewHeight),
            new Rectangle(MathF.Round(box.X), MathF.Round(box.Y), box.Width, box.Height),
            Vector2.Zero,
            0f,
            Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Scene.Stats.DrawCalls++;
        RL.EndDrawing();
    }

    private void SetResumeTarget(RenderTexture2D target)
    {
        _resumeTarget = target;
        Scene.Resume = _resumeOffscreen ??= () => RL.BeginTextureMode(_resumeTarget);
    }

    private void PrepareOverlays() => RunOverlays(prepare: true);

    private void DrawOverlays() => RunOverlays(prepare: false);

    /// <summary>Has every overlay prepare or draw, in order; one that throws is logged and the others still run.</summary>
    private void RunOverlays(bool prepare)
    {
        var count = Overlays.Count;
        for (var i = 0; i < count && i < Overlays.Count; i++)
        {
            var overlay = Overlays[i];
            try
            {
                if (prepare)
                {
                    overlay.PrepareOverlay();
                }
                else
                {
                    overlay.DrawOverlay();
                }
            }
            catch (Exception ex)
            {
                Stage.Errors.Exception(ex, $"{overlay.GetType().Name}.{(prepare ? nameof(IOverlayDrawer.PrepareOverlay) : nameof(IOverlayDrawer.DrawOverlay))}");
            }
        }
    }

    /// <summary>
    /// Saves the last frame of the game view at its own size, as an opaque PNG. A view drawn straight into the
    /// window is drawn once more into the offscreen view for it: the window's framebuffer holds the bars too, and
    /// after the last swap its contents are not the frame's any more.
    /// </summary>
    private bool SaveScreenshot(string path)
    {
        // The picture at its best, whatever step the frames were drawn at.
        SetMultisampling(true);
        if (_direct || _governor.Step != 0)
        {
            if (_view.Id == 0)
            {
                LoadOffscreen();
            }

            DrawOffscreen(best: true);
        }

        // The path was checked before the run; what the disk refuses since is said in the one line below.
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Options.ErrorOutput.WriteLine($"cannot save the screenshot to {path}: {ex.Message}");
            return false;
        }

        var image = RL.LoadImageFromTexture(_view.Texture);
        RL.ImageFlipVertical(ref image);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var saved = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!saved)
        {
            Options.ErrorOutput.WriteLine($"cannot save the screenshot to {path}");
        }

        return saved;
    }
}
