/*
 * Tests the tool's "icon" command, which draws a content template into a PNG, .ico or .icns file.
 * Successful runs go through Run, and their output is decoded by Pixels, with Pictures first
 * splitting the multi-size formats into their PNG parts. Fresh drawings are then compared, within
 * a tolerance, with the icons stored under packaging, so a changed template shows up as a stale
 * icon. Refused runs go through ToolRun with a time span and must exit with 2, print one reason
 * and leave the folder's entries as they were.
 */
using System.Buffers.Binary;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Tools.Tests;

public sealed class IconCommandTests
{
    /// <summary>The template the desktop icon in packaging/linux/ is drawn from.</summary>
    private const string DesktopIconTemplate = "Toy_3";

    /// <summary>
    /// An absolute path, so the runs do not depend on the test's working directory.
    /// </summary>
    private static readonly string Content = Path.Combine(RepoFolder.Root(), "content");

    /// <summary>
    /// Calls the program's entry in this process with its own writers, so normal output and errors
    /// come back separately beside the exit code.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Every pixel of a PNG file, row by row from the top.</summary>
    private static (int Width, int Height, Color[] Pixels) Pixels(string file)
    {
        // A file raylib cannot read gives an image of width 0 and no exception, hence the assert
        // on the width before any pixel is used.
        var image = RL.LoadImage(file);
        try
        {
            Assert.True(image.Width > 0, $"{file} is not an image raylib reads");
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    // Rows lie one after another, so pixel (x, y) is at y * width + x; in a
                    // 96-pixel-wide image (5, 2) is at 197.
                    pixels[(y * image.Width) + x] = RL.GetImageColor(image, x, y);
                }
            }

            return (image.Width, image.Height, pixels);
        }
        finally
        {
            // The pixel data is native memory that the garbage collector does not free, so it is
            // released even when the assert fails.
            RL.UnloadImage(image);
        }
    }

    [WindowFact]
    public void An_icon_is_a_square_png_of_the_size_asked_with_the_thing_whole_on_a_transparent_ground()
    {
        using var folder = new TempFolder();
        // The "icons" folder does not exist yet, so success also requires the command to create
        // it.
        var file = folder.File("icons/duck.png");

        var (code, output, error) = Run("icon", DesktopIconTemplate, file, "--size", "96", "--content", Content);

        // Passing the error text as the message shows the command's own reason when the exit code
        // is wrong.
        Assert.True(code == 0, error);
        Assert.Equal($"{file}: 96x96 icon of {DesktopIconTemplate}", output.TrimEnd());
        var (width, height, pixels) = Pixels(file);
        Assert.Equal((96, 96), (width, height));
        Color At(int x, int y) => pixels[(y * width) + x];

        // The thing fills the middle and is framed whole: nothing touches the border, which stays see-through.
        Assert.Equal(255, At(48, 48).A);
        for (var i = 0; i < 96; i++)
        {
            // One step checks a pixel on each of the four edges: top, bottom, left and right.
            Assert.All(new[] { At(i, 0), At(i, 95), At(0, i), At(95, i) }, c => Assert.Equal(0, c.A));
        }

        // Only fully opaque pixels count, not softened edges. Of 9216 pixels, from 2765 to 8294
        // must be covered, which rules out both a tiny thing and a filled square.
        var covered = pixels.Count(c => c.A == 255) / (double)pixels.Length;
        Assert.InRange(covered, 0.3, 0.9);
    }

    [WindowFact]
    public void The_desktop_icon_in_the_repository_is_what_the_renderer_draws_from_the_content_now()
    {
        using var folder = new TempFolder();
        var file = folder.File("icon.png");
        var stored = Path.Combine(RepoFolder.Root(), "packaging", "linux", "mergefall.png");

        // No --size is given, so the command's default size has to match that of the stored
        // picture.
        var (code, _, error) = Run("icon", DesktopIconTemplate, file, "--content", Content);

        Assert.True(code == 0, error);
        var drawn = Pixels(file);
        var kept = Pixels(stored);
        Assert.Equal((drawn.Width, drawn.Height), (kept.Width, kept.Height));

        // Another build of the software renderer may round an edge differently; a changed template changes far more.
        var differing = drawn.Pixels.Zip(kept.Pixels).Count(p =>
            Math.Max(Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Abs(p.First.G - p.Second.G)), Math.Max(Math.Abs(p.First.B - p.Second.B), Math.Abs(p.First.A - p.Second.A))) > 24);
        // A pixel counts as different when its furthest channel is off by more than 24, so 24
        // still passes. One pixel in a hundred may differ, rounded down: a 96x96 picture would
        // allow 92.
        Assert.True(
            differing <= drawn.Pixels.Length / 100,
            $"{differing} of {drawn.Pixels.Length} pixels differ: draw it again with xvfb-run -a dotnet run --project tools -- icon {DesktopIconTemplate} packaging/linux/mergefall.png");
    }

    /// <summary>The pictures of an .ico or .icns file, each with the size its entry claims, read by the formats' own rules.</summary>
    private static List<(int Claimed, byte[] Png)> Pictures(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var pictures = new List<(int, byte[])>();
        if (file.EndsWith(".ico", StringComparison.Ordinal))
        {
            // An .ico file starts with a reserved 0 and the type 1, both little-endian 16-bit
            // numbers; the picture count follows at byte 4.
            Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(bytes), BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2))));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
            for (var i = 0; i < count; i++)
            {
                // Entries of 16 bytes follow the 6-byte header, so the third one starts at byte
                // 38.
                var entry = bytes.AsSpan(6 + (16 * i), 16);
                // The first two bytes are width and height, and icons must be square.
                Assert.Equal(entry[0], entry[1]);
                var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
                var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
                // One byte cannot hold 256, so the format writes it as 0. The offset counts from
                // the start of the file, and a range past its end throws and fails the test.
                pictures.Add((entry[0] == 0 ? 256 : entry[0], bytes.AsSpan(offset, length).ToArray()));
            }

            return pictures;
        }

        // Whatever does not end in .ico is read as .icns, and the signature check stops anything
        // else.
        Assert.Equal("icns"u8.ToArray(), bytes[..4]);
        // Numbers in this format are big-endian, and the total includes the 8 header bytes.
        Assert.Equal(bytes.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4)));
        // Elements carry a type code instead of a size, so the claimed size comes from this table.
        var sizes = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        // Starts behind the signature and the total length; the step is at the end of the body
        // because each element has its own length.
        for (var at = 8; at < bytes.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 4));
            Assert.True(sizes.ContainsKey(type), $"{type} is no PNG element of an icns file");
            // An element's length includes its own 8 bytes of type and length, so one of length
            // 108 holds 100 bytes of PNG.
            pictures.Add((sizes[type], bytes.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }

        return pictures;
    }

    /// <summary>The pixels of PNG data, through a file raylib reads.</summary>
    private static (int Width, int Height, Color[] Pixels) PngPixels(byte[] png, TempFolder folder)
    {
        // A new name per call lets many pictures share one folder without overwriting each other.
        var file = folder.File($"{Guid.NewGuid():N}.png");
        File.WriteAllBytes(file, png);
        return Pixels(file);
    }

    [WindowFact]
    public void The_windows_and_macos_icons_hold_every_size_drawn_on_its_own_and_are_what_the_renderer_draws_now()
    {
        (string Stored, int[] Sizes)[] files =
        [
            (Path.Combine(RepoFolder.Root(), "packaging", "windows", "mergefall.ico"), [16, 24, 32, 48, 64, 128, 256]),
            (Path.Combine(RepoFolder.Root(), "packaging", "macos", "mergefall.icns"), [16, 32, 64, 128, 256, 512, 1024]),
        ];
        // The command writes into this folder, which must hold no .png after each run. The
        // pictures unpacked for reading go to the second folder, or the next round would find them
        // here and fail.
        using var folder = new TempFolder();
        using var scratch = new TempFolder();
        foreach (var (stored, sizes) in files)
        {
            // Keeps the stored file's extension, which is what tells the command and Pictures
            // which format is meant.
            var file = folder.File(Path.GetFileName(stored));
            var (code, output, error) = Run("icon", DesktopIconTemplate, file, "--content", Content);
            Assert.True(code == 0, error);
            Assert.Equal($"{file}: icon of {DesktopIconTemplate} at {string.Join(", ", sizes)} pixels", output.TrimEnd());
            Assert.Empty(Directory.GetFiles(folder.FullPath, "*.png"));

            var drawn = Pictures(file);
            var kept = Pictures(stored);
            // Compares order as well as sizes, so the pairs zipped below are of the same size.
            Assert.Equal(sizes, drawn.Select(p => p.Claimed));
            Assert.Equal(sizes, kept.Select(p => p.Claimed));
            foreach (var ((size, made), (_, had)) in drawn.Zip(kept))
            {
                var now = PngPixels(made, scratch);
                var before = PngPixels(had, scratch);
                // The size claimed by the entry must also be the real size of the PNG inside.
                Assert.Equal((size, size), (now.Width, now.Height));
                Assert.Equal((size, size), (before.Width, before.Height));

                // Drawn at its size, not scaled from the largest: the thing is whole with a see-through border.
                Assert.All(Enumerable.Range(0, size), i => Assert.Equal(0, now.Pixels[i].A));
                // The indexes checked above are the top row; this one is the centre, for 16 pixels
                // 8 * 16 + 8 = 136.
                Assert.Equal(255, now.Pixels[((size / 2) * size) + (size / 2)].A);
                var differing = now.Pixels.Zip(before.Pixels).Count(p =>
                    Math.Max(Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Abs(p.First.G - p.Second.G)), Math.Max(Math.Abs(p.First.B - p.Second.B), Math.Abs(p.First.A - p.Second.A))) > 24);
                // The allowance grows with the picture: 2 pixels of 256 at size 16, 10485 at size
                // 1024.
                Assert.True(
                    differing <= Math.Max(1, now.Pixels.Length / 100),
                    $"{differing} of {now.Pixels.Length} pixels of the {size}-pixel picture differ: draw it again with xvfb-run -a dotnet run --project tools -- icon {DesktopIconTemplate} {Path.GetRelativePath(RepoFolder.Root(), stored)}");
            }
        }
    }

    /// <summary>
    /// A template, the options and the one line for what cannot be drawn or saved; all of it is said before the
    /// content is read or a window opened, so none of these needs a display. FILE is "icon.png" in a fresh folder,
    /// or what the options' "--file" gives: "" (no name), "fifo" (a FIFO there), "folder" (the folder itself),
    /// "under-file" (a path below a file), "read-only" (a read-only file there).
    /// </summary>
    [Theory]
    [InlineData("Toy_9", "--content {content}", "icon: no template \"Toy_9\" in {content}; there are BuyingPanel, Fruit_0, Fruit_1,")]
    [InlineData("Toy_3", "--content {content} --size 0", "icon: --size needs from 1 to 4096 pixels, got 0")]
    [InlineData("Toy_3", "--content {content} --size 16384", "icon: --size needs from 1 to 4096 pixels, got 16384")]
    [InlineData("Toy_3", "--content {content} --size 100000", "icon: --size needs from 1 to 4096 pixels, got 100000")]
    [InlineData("Toy_3", "--content {content}/templates", "icon: the content at {content}/templates has problems; no icon was drawn")]
    [InlineData("Icon_Fruit", "--content {content}", "icon: template \"Icon_Fruit\" has no active MeshRenderer, so its icon would be empty")]
    [InlineData("Toy_3", "--file empty", "icon: cannot write \"\": no file name given")]
    [InlineData("Toy_3", "--file fifo", "icon: cannot write {file}: it is a FIFO (named pipe), not a regular file")]
    [InlineData("Toy_3", "--file folder", "icon: cannot write {file}: it is a folder, not a file")]
    [InlineData("Toy_3", "--file under-file", "icon: cannot write {file}: {folder}/plain is a file, not a folder")]
    [InlineData("Toy_3", "--file read-only", "icon: cannot write {file}: it is read-only")]
    public void What_cannot_be_drawn_or_saved_exits_2_in_one_line_and_writes_nothing(string template, string options, string expected)
    {
        using var folder = new TempFolder();
        var file = folder.File("icon.png");
        // "--file" belongs to this test and is not passed on: it picks the FILE argument, and the
        // options are then replaced by the plain content option.
        if (options.StartsWith("--file ", StringComparison.Ordinal))
        {
            // Needed by "under-file", whose path runs through this file as if it were a folder.
            File.WriteAllText(folder.File("plain"), "");
            // The text after the 7 characters of "--file " names the case; "read-only" falls to
            // the last arm.
            file = options[7..] switch
            {
                "empty" => "",
                "fifo" => Fifo(folder.File("fifo.png")),
                "folder" => folder.FullPath,
                "under-file" => folder.File("plain/icon.png"),
                _ => ReadOnly(folder.File("kept.png")),
            };
            options = "--content {content}";
        }

        // Used for both the options and the expected message, so the two name the same paths. It
        // reads the file variable when called, after the switch has set it.
        string Fill(string text) => text.Replace("{content}", Content, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", folder.FullPath, StringComparison.Ordinal);
        // FILE is placed as its own element, so an empty name still reaches the command as an
        // argument.
        string[] args = ["icon", template, file, .. Fill(options).Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        // Taken after the setup, so the files made for a case are not mistaken for output. Sorted
        // because folder listings have no promised order.
        var before = Directory.GetFileSystemEntries(folder.FullPath).Order(StringComparer.Ordinal).ToArray();

        // Opening a FIFO for writing waits until something reads it, so a command that tried would
        // hang without a time span.
        var (code, output, error) = ToolRun.Within(TimeSpan.FromSeconds(20), args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Content problems are one line each, then one line that no icon was drawn; anything else is one line.
        Assert.StartsWith(Fill(expected), error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[^1], StringComparison.Ordinal);
        // Only the row with content problems may print more than one line.
        Assert.True(expected.Contains("has problems", StringComparison.Ordinal) || error.TrimEnd().Split('\n').Length == 1, error);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.FullPath).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Makes the FIFO with the system's mkfifo program and waits for it to end, so the pipe exists
    /// before the folder is listed.
    /// </summary>
    private static string Fifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return path;
    }

    private static string ReadOnly(string path)
    {
        // Written before the attribute is set, since a read-only file would refuse the text.
        File.WriteAllText(path, "an older icon");
        File.SetAttributes(path, FileAttributes.ReadOnly);
        return path;
    }
}
