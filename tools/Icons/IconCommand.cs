using System.CommandLine;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Flow;

namespace Mergefall.Tools.Icons;

/// <summary>
/// The <c>icon TEMPLATE FILE</c> command: draws a template of the content with the game's own renderer, the way
/// the HUD draws its icons, and saves it as a square PNG with a transparent background, or as a Windows <c>.ico</c> or
/// macOS <c>.icns</c> holding it drawn at each of the sizes those files carry. The program's icons are made with it.
/// </summary>
internal static class IconCommand
{
    /// <summary>The content or the command line is not one the icon can be drawn from.</summary>
    public const int UsageError = 2;

    /// <summary>The file could not be written.</summary>
    public const int FileSystemError = 1;

    public const string Details = """
        Needs a display (on a machine without a desktop, run it under xvfb-run -a): the icon is drawn in a window
        that is open for one frame. The template is seen from the front and a little above and to the right,
        framed to fit.

        A FILE ending in .ico (Windows) or .icns (macOS) holds the template drawn at each size that file
        carries (16 to 256 pixels, and 16 to 1024), and --size is not used.

        The program's icons:
          xvfb-run -a dotnet run --project tools -- icon Toy_3 packaging/linux/mergefall.png
          xvfb-run -a dotnet run --project tools -- icon Toy_3 packaging/windows/mergefall.ico
          xvfb-run -a dotnet run --project tools -- icon Toy_3 packaging/macos/mergefall.icns

        The file is checked before anything is drawn: an empty name, a folder, a pipe or device, a read-only file
        or a folder that takes no new file is refused at once.

        Exit status: 0 when the file is written, 1 when the disk refuses it while it is written, 2 for a content
        problem, an unknown template or one with nothing to draw, a size outside 1 to 4096 or a file that cannot be
        written, 3 when no window can be opened.
        """;

    /// <summary>
    /// The largest icon side: a desktop asks for 1024 at most, and beyond some 8192 a framebuffer cannot be made on
    /// many drivers (the window then fails at its first frame).
    /// </summary>
    public const int MaxSize = 4096;

    public static Command Create()
    {
        var template = new Argument<string>("TEMPLATE") { Description = "The template to draw, by name (content/templates/NAME.json)." };
        var file = new Argument<string>("FILE") { Description = "The PNG file to write." };
        var size = new Option<int>("--size") { Description = "Width and height in pixels of a PNG file", DefaultValueFactory = _ => 256 };
        var content = new Option<string>("--content") { Description = "The content folder", DefaultValueFactory = _ => "content" };
        var command = new Command("icon", "Draws a template of the content into a square PNG with a transparent background, or an .ico or .icns of several sizes.") { template, file, size, content };
        command.SetAction(result => Run(
            result.GetRequiredValue(template),
            result.GetRequiredValue(file),
            result.GetValue(size),
            result.GetValue(content)!,
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(string name, string file, int size, string contentFolder, TextWriter output, TextWriter error)
    {
        if (size is < 1 or > MaxSize)
        {
            error.WriteLine($"icon: --size needs from 1 to {MaxSize} pixels, got {size}");
            return UsageError;
        }

        // Before the content is read and the window opened: a FIFO would hold the writer for ever once drawn.
        if (OutputFile.WhyNotWritable(file) is { } unwritable)
        {
            error.WriteLine($"icon: cannot write {(file.Length == 0 ? "\"\"" : file)}: {unwritable}");
            return UsageError;
        }

        var load = ConfigLoader.Load(contentFolder);
        if (!load.Ok)
        {
            foreach (var problem in load.Problems)
            {
                error.WriteLine($"icon: {problem}");
            }

            error.WriteLine($"icon: the content at {contentFolder} has problems; no icon was drawn");
            return UsageError;
        }

        if (load.Templates.Find(name) is not { } found)
        {
            var names = string.Join(", ", load.Templates.Templates.Keys.Order(StringComparer.Ordinal));
            error.WriteLine($"icon: no template \"{name}\" in {contentFolder}; there are {names}");
            return UsageError;
        }

        if (!HasMeshes(found))
        {
            error.WriteLine($"icon: template \"{name}\" has no active MeshRenderer, so its icon would be empty");
            return UsageError;
        }

        var path = Path.GetFullPath(file);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"icon: cannot write {file}: {ex.Message}");
            return FileSystemError;
        }

        var container = IconSet.For(path);
        var pictures = container is null
            ? [(size, path)]
            : container.Sizes.Select(each => (each, $"{path}.{each}.png")).ToArray();
        try
        {
            var window = new WindowHost(new Stage(), new WindowHostOptions { Title = "Mergefall icon", Frames = 1, ErrorOutput = error });
            var drawer = new IconDrawer(window.Scene, found, pictures);
            window.Overlays.Add(drawer);
            var status = window.Run();
            if (status != 0)
            {
                return status;
            }

            if (drawer.Saved != true || (container is not null && !TryPack(container, pictures, path, error)))
            {
                error.WriteLine($"icon: cannot write {file}");
                return FileSystemError;
            }
        }
        finally
        {
            if (container is not null)
            {
                foreach (var (_, picture) in pictures)
                {
                    File.Delete(picture);
                }
            }
        }

        if (container is not null)
        {
            output.WriteLine($"{file}: icon of {name} at {string.Join(", ", container.Sizes)} pixels");
            return 0;
        }

        output.WriteLine($"{file}: {size}x{size} icon of {name}");
        return 0;
    }

    private static bool HasMeshes(SceneObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return false;
        }

        if (obj.GetComponent<MeshRenderer>() is { Enabled: true })
        {
            return true;
        }

        foreach (var child in obj.Transform.Children)
        {
            if (HasMeshes(child.Object))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Packs the drawn pictures into the one file; false (with the reason written) when it cannot be written.</summary>
    private static bool TryPack(IconContainer container, IReadOnlyList<(int Size, string Path)> pictures, string path, TextWriter error)
    {
        try
        {
            File.WriteAllBytes(path, container.Pack([.. pictures.Select(p => (p.Size, File.ReadAllBytes(p.Path)))]));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"icon: {ex.Message}");
            return false;
        }
    }
}
