using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Mergefall.TestSupport;

namespace Mergefall.Game.Tests.Flow;

/// <summary>
/// The mistakes a careless author makes, applied to a copy of the content folder. A step is one of:
/// <list type="bullet">
/// <item>"set FILE PATH JSON" or "remove FILE PATH": FILE is "config" or a template name, PATH its keys and indices;</item>
/// <item>"write TEMPLATE TEXT": the template's file holds TEXT;</item>
/// <item>"replace FILE OLD =&gt; NEW": the first OLD in the file's bytes becomes NEW, where \xHH writes one raw byte;</item>
/// <item>"bom FILE" (a UTF-8 byte-order mark before the text), "pad FILE BYTES" (that many blanks at the end);</item>
/// <item>"fifo TEMPLATE", "folder TEMPLATE", "link TEMPLATE TARGET": the template's file becomes a pipe, a folder or a link;
/// a NAME with an extension (".png") is a file of the content folder itself instead;</item>
/// <item>"picture NAME BYTES": a file of the content folder, a PNG signature and then that many bytes in all;</item>
/// <item>"config-folder" (config.json is a folder), "templates-file" (the templates folder is a file).</item>
/// </list>
/// Steps joined by " &amp;&amp; " apply in turn.
/// </summary>
internal static class ContentEdits
{
    public static void Apply(string folder, string edit)
    {
        foreach (var step in edit.Split(" && "))
        {
            ApplyStep(folder, step.Trim());
        }
    }

    private static void ApplyStep(string folder, string step)
    {
        var parts = step.Split(' ', 3);
        var templates = Path.Combine(folder, "templates");
        switch (parts[0])
        {
            case "set":
            case "remove":
                EditJson(FileOf(folder, parts[1]), parts[0] == "set" ? step.Split(' ', 4) : parts);
                return;
            case "write":
                File.WriteAllText(Path.Combine(templates, parts[1] + ".json"), parts[2]);
                return;
            case "replace":
                var file = FileOf(folder, parts[1]);
                var halves = parts[2].Split(" => ", 2);
                var bytes = File.ReadAllBytes(file);
                var old = EscapedBytes.From(halves[0]);
                var at = bytes.AsSpan().IndexOf(old);
                Assert.True(at >= 0, $"\"{halves[0]}\" is not in {file}");
                File.WriteAllBytes(file, [.. bytes[..at], .. EscapedBytes.From(halves[1]), .. bytes[(at + old.Length)..]]);
                return;
            case "bom":
                var text = File.ReadAllBytes(FileOf(folder, parts[1]));
                File.WriteAllBytes(FileOf(folder, parts[1]), [.. Encoding.UTF8.Preamble, .. text]);
                return;
            case "pad":
                using (var stream = new FileStream(FileOf(folder, parts[1]), FileMode.Append))
                {
                    stream.Write(Encoding.ASCII.GetBytes(new string(' ', int.Parse(parts[2], CultureInfo.InvariantCulture))));
                }

                return;
            case "fifo":
                Assert.True(OperatingSystem.IsLinux(), "pipes are made with mkfifo");
                Run("mkfifo", PlaceOf(folder, parts[1]));
                return;
            case "folder":
                Directory.CreateDirectory(PlaceOf(folder, parts[1]));
                return;
            case "picture":
                var picture = new byte[int.Parse(parts[2], CultureInfo.InvariantCulture)];
                new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }.CopyTo(picture, 0);
                File.WriteAllBytes(Path.Combine(folder, parts[1]), picture);
                return;
            case "link":
                File.CreateSymbolicLink(Path.Combine(templates, parts[1] + ".json"), parts[2]);
                return;
            case "config-folder":
                File.Delete(Path.Combine(folder, "config.json"));
                Directory.CreateDirectory(Path.Combine(folder, "config.json"));
                return;
            case "templates-file":
                Directory.Delete(templates, recursive: true);
                File.WriteAllText(templates, "{}");
                return;
            default:
                throw new ArgumentException($"unknown edit step \"{step}\"", nameof(step));
        }
    }

    private static string PlaceOf(string folder, string name) =>
        Path.HasExtension(name) ? Path.Combine(folder, name) : Path.Combine(folder, "templates", name + ".json");

    private static string FileOf(string folder, string name) =>
        name == "config" ? Path.Combine(folder, "config.json") : Path.Combine(folder, "templates", name + ".json");

    private static void EditJson(string file, string[] parts)
    {
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var keys = parts[2].Replace("[", ".[", StringComparison.Ordinal).Split('.', StringSplitOptions.RemoveEmptyEntries);
        var parent = root;
        foreach (var key in keys[..^1])
        {
            parent = key.StartsWith('[') ? parent[Index(key)]! : parent[key]!;
        }

        var last = keys[^1];
        if (parts[0] == "remove")
        {
            parent.AsObject().Remove(last);
        }
        else if (last.StartsWith('['))
        {
            parent[Index(last)] = JsonNode.Parse(parts[3]);
        }
        else
        {
            parent[last] = JsonNode.Parse(parts[3]);
        }

        File.WriteAllText(file, root.ToJsonString());
    }

    private static int Index(string key) => int.Parse(key[1..^1], CultureInfo.InvariantCulture);

    private static void Run(string program, string argument)
    {
        using var process = System.Diagnostics.Process.Start(program, [argument]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
