using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Runs a stage in a real window. Every frame the engine's frame loop runs with the real frame time (clamped),
/// then the 3D scene and the overlay drawers are drawn into a render target of the game view, which is
/// letterboxed into the window with its aspect kept. The view is drawn at the window's own pixel size (at most
/// <see cref="WindowHostOptions.ViewWidth"/> x <see cref="WindowHostOptions.ViewHeight"/>, and remade when the
/// window is resized): pixels a smaller window would only average away are never drawn, and the interface, laid out
/// for its reference resolution, scales with the view. F11 toggles fullscreen; closing the window ends
/// <see cref="Run"/> with status 0.
/// </summary>
/// <remarks>
/// Without a display nothing of raylib is touched: <see cref="Run"/> writes <see cref="NoDisplayMessage"/> as one
/// line and returns <see cref="NoDisplayStatus"/>, which the program turns into its exit code.
/// </remarks>
public sealed class WindowHost : IRenderer
{
    public const int NoDisplayStatus = 3;
    public const int ScreenshotFailedStatus = 1;
    public const string WindowMessagePrefix = "cannot open a window: ";
    public const string NoDisplayMessage = WindowMessagePrefix + "no display; run it in a desktop session or under xvfb-run";
    public const string WindowRefusedMessage = WindowMessagePrefix + "the display refused it; run it in a desktop session or under xvfb-run";

    private RenderTexture2D _view;
    private MultisampleTarget? _multisample;
    private int _viewWidth;
    private int _viewHeight;
    private bool _open;
    private bool _closeRequested;
    private int _status;

    /// <summary>True while a window <see cref="OpenWindow"/> opened waits for a <see cref="Run"/> to take it over.</summary>
    private static bool s_openedAhead;

    public WindowHost(Stage stage, WindowHostOptions? options = null, IInputSource? input = null)
    {
        Stage = stage;
        Options = options ?? new WindowHostOptions();
        Input = input ?? new RaylibInput(Options.ViewWidth, Options.ViewHeight);
        Interface = new UiEventSystem(stage);
        ShapePointer = new ShapePointerDispatcher(stage) { Blocker = Interface };
        Pointer = new PointerDispatchChain().Add(Interface).Add(ShapePointer);
        Loop = new FrameLoop(stage, Input) { Physics = stage.Physics, Pointer = Pointer, Renderer = this };
    }

    public Stage Stage { get; }

    public WindowHostOptions Options { get; }

    public IInputSource Input { get; }

    /// <summary>The frame loop the window drives, set up like the headless host's: physics, then pointer events.</summary>
    public FrameLoop Loop { get; }

    /// <summary>The pointer dispatchers in order; the interface's goes in front of <see cref="ShapePointer"/>.</summary>
    public PointerDispatchChain Pointer { get; }

    /// <summary>Pointer events on the interface's widgets; it sees the pointer first and blocks the shapes under widgets.</summary>
    public UiEventSystem Interface { get; }

    /// <summary>Pointer events on collision shapes.</summary>
    public ShapePointerDispatcher ShapePointer { get; }

    /// <summary>Draws the 3D scene; also renders object trees into textures (icons).</summary>
    public SceneRenderer Scene { get; } = new();

    /// <summary>Drawn in order after the 3D scene, inside the game view; those that are disposable are disposed when the window closes.</summary>
    public List<IOverlayDrawer> Overlays { get; } = [];

    /// <summary>Counts of the last frame drawn, including the blit of the view into the window.</summary>
    public RenderStats Stats => Scene.Stats;

    public long FramesRun { get; private set; }

    /// <summary>Samples per pixel of the game view in the last run: 4 with multisampling, 1 where the driver offers none.</summary>
    public int Samples { get; private set; } = 1;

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

    /// <summary>Ends <see cref="Run"/> after the current frame with the given status.</summary>
    public void RequestClose(int status = 0)
    {
        _closeRequested = true;
        _status = status;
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

        // raylib's build opens its windows through X11 (XWayland on a Wayland desktop) and crashes the process when
        // anything of its window set-up is refused, so the display is asked first; the check's connection stays open
        // until raylib holds its own, so that a resetting server cannot refuse raylib in between.
        using (var check = UnixDisplay ? DisplayCheck.Run(options.Environment("DISPLAY")) : null)
        {
            if (check?.Failure is { } failure)
            {
                options.ErrorOutput.WriteLine(WindowMessagePrefix + failure);
                return NoDisplayStatus;
            }

            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling for the window itself: it only receives the resolved view, copied pixel for pixel.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            RL.SetConfigFlags(options.VSync ? flags | ConfigFlags.VSyncHint : flags);
            RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        }

        if (!RL.IsWindowReady())
        {
            options.ErrorOutput.WriteLine(WindowRefusedMessage);
            return NoDisplayStatus;
        }

        s_openedAhead = true;
        return 0;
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
            // Escape belongs to the game, not to raylib's quit shortcut.
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(Options.TargetFps);
            RL.SetWindowMinSize(135, 240);
            while (!_closeRequested && !RL.WindowShouldClose())
            {
                // Before the frame samples its input, which reports the same size to the game.
                FitView();
                var frameTime = Options.FixedFrameTime ?? Math.Clamp(RL.GetFrameTime(), 0f, Options.MaxFrameTime);
                Loop.RunFrame(frameTime);

                // Read from the frame's sampled input, which also holds keys tapped between two frames.
                if (Stage.Input.GetKeyDown(Key.F11))
                {
                    RL.ToggleBorderlessWindowed();
                }
                FramesRun++;
                if (Options.Frames > 0 && FramesRun >= Options.Frames)
                {
                    break;
                }
            }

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
            RL.CloseWindow();
            _open = false;
        }
    }

    /// <summary>(Re)makes the view's targets when the window's pixel size asks for another view size.</summary>
    private void FitView()
    {
        var (width, height) = Letterbox.ViewSizeFor(RL.GetRenderWidth(), RL.GetRenderHeight(), Options.ViewWidth, Options.ViewHeight);
        if (_view.Id != 0 && width == _viewWidth && height == _viewHeight)
        {
            return;
        }

        UnloadView();
        _viewWidth = width;
        _viewHeight = height;
        _view = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        _multisample = MultisampleTarget.TryCreate(width, height, 4);
        Samples = _multisample?.Samples ?? 1;
        Stage.Input.SetScreenSize(width, height);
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
    }

    /// <summary>Draws the frame: the scene and overlays into the view, then the view letterboxed into the window.</summary>
    void IRenderer.Draw()
    {
        var target = _multisample?.Target ?? _view;
        RL.BeginTextureMode(target);
        Scene.ResumeTarget = target;
        try
        {
            Scene.DrawScene(Stage);

            // The overlays go over the resolved view, one sample a pixel: the interface's shapes carry their own
            // smooth edges, and blending its large panels and text into four samples a pixel cost more than the
            // whole 3D scene on a software renderer.
            if (_multisample is not null)
            {
                RL.EndTextureMode();
                _multisample.ResolveInto(_view);
                RL.BeginTextureMode(_view);
                Scene.ResumeTarget = _view;
                target = _view;
            }

            DrawOverlays();
        }
        finally
        {
            Scene.ResumeTarget = null;
            RL.EndTextureMode();
            if (target.Id != _view.Id)
            {
                _multisample?.ResolveInto(_view);
            }
        }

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

    private void DrawOverlays()
    {
        var count = Overlays.Count;
        for (var i = 0; i < count && i < Overlays.Count; i++)
        {
            try
            {
                Overlays[i].DrawOverlay();
            }
            catch (Exception ex)
            {
                Stage.Errors.Exception(ex, $"{Overlays[i].GetType().Name}.DrawOverlay");
            }
        }
    }

    /// <summary>Saves the last frame of the game view at its own size, as an opaque PNG.</summary>
    private bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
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
