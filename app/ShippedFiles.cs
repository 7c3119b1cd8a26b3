using Mergefall.Engine.Raylib.UI;

namespace Mergefall.App;

/// <summary>
/// The program's name and the files it ships beside itself that the window is given: the icon and the interface's
/// fonts (those live in the shipped content, whichever content <c>--content</c> plays).
/// </summary>
internal static class ShippedFiles
{
    /// <summary>The window's title, which X11 desktops also take as the window's class (the desktop entry's StartupWMClass).</summary>
    public const string Name = DataFolderChoice.AppName;

    /// <summary>The program's icon, which the Linux desktop entry names too.</summary>
    public static string Icon => Path.Combine(AppContext.BaseDirectory, "mergefall.png");

    public static UiFontFiles Fonts => new(Font("Quicksand-Regular.ttf"), Font("Quicksand-Bold.ttf"));

    private static string Font(string file) => Path.Combine(AppContext.BaseDirectory, "content", "fonts", file);
}
