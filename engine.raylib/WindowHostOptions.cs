namespace Mergefall.Engine.Raylib;

/// <summary>How the window host opens its window and how long it runs.</summary>
public sealed class WindowHostOptions
{
    /// <summary>The title bar's text, which X11 desktops also take as the window's class.</summary>
    public string Title { get; set; } = "";

    /// <summary>A PNG the window shows as its icon where the system takes one from the window (not macOS, whose bundle has it).</summary>
    public string? IconFile { get; set; }

    /// <summary>Window size in screen units at start (the window can be resized).</summary>
    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    /// <summary>
    /// Where the window opens, how large and whether fullscreen (a placement a run remembered), put back on the
    /// monitors there are now; null opens it at <see cref="WindowWidth"/> x <see cref="WindowHeight"/>, centred.
    /// </summary>
    public WindowPlacement? Placement { get; set; }

    /// <summary>
    /// The game view's aspect and largest size in pixels: the 3D scene and overlays are drawn at the window's own
    /// pixel size with this aspect, at most this size, and letterboxed.
    /// </summary>
    public int ViewWidth { get; set; } = 1080;

    public int ViewHeight { get; set; } = 1920;

    /// <summary>Frames a second the host draws at most while the window has the focus; 0 for no limit.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Frames a second the host draws at most while the window has not the focus or is minimised.</summary>
    public int RestFps { get; set; } = 5;

    /// <summary>Whether the window asks the driver to wait for the display's refresh; off to measure a frame's own cost.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Frames to run before closing by itself; 0 runs until the window is closed.</summary>
    public int Frames { get; set; }

    /// <summary>A PNG of the last frame drawn is saved here when the host stops.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Longest frame time handed to the frame loop, so a stall does not fling things about.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>When set, every frame advances by exactly this many seconds (reproducible runs and tests).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Reads an environment variable; replaceable so the display check can be tested.</summary>
    public Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    /// <summary>Where the host writes its one-line complaints.</summary>
    public TextWriter ErrorOutput { get; set; } = Console.Error;
}
