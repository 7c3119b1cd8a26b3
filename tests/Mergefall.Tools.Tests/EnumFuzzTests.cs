/*
 * Feeds the `enum` command randomly damaged assets and checks rules that must hold whatever the
 * damage. Each round picks a seed text, lets `Mutate` change it, puts an intact `FilePath` in
 * front and runs the command under a time limit. A success must be strict JSON, list exactly the
 * files it wrote and compile; a failure must leave the output folder empty. Exit codes are counted
 * over all rounds, so that a run in which nearly everything fails, or nothing does, is noticed.
 */
using System.Text;
using System.Text.Json;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Mergefall.Tools.Tests;

/// <summary>
/// Hundreds of mutated enum assets through the command: none may end in a stack trace, hang, write anything when it
/// fails, or succeed without its sources compiling. Each success is compiled, all its files together.
/// </summary>
public class EnumFuzzTests
{
    private const int Mutants = 400;

    // The folder prefix comes first and is never mutated, so a success can only have written into the output folder.
    private static readonly string[] Seeds =
    [
        """ "Enums": [{ "Name": "Colors", "Enum": ["Red", "Dark Blue", "", "Green"] }, { "Name": "Sizes", "Enum": ["Small", "Large"] }] }""",
        """ "Enums": [{ "Name": "Größe", "Enum": ["Klein", " Mittel ", "\tGroß"] }] }""",
        """ "Enums": [ /* a comment */ { "Name": "A", "Enum": [] }, { "Name": "_B1", "Enum": ["x", "y", "@class"], }, ] }""",
        """ "Enums": [{ "Name": "Direction", "Enum": ["Up", "Down", "Left", "Right", "Up Left", "Down Right"] }] }""",
    ];

    /// <summary>
    /// These are pasted between quotes without JSON escaping, so `\\n` here reaches the asset as
    /// the JSON escape `\n`. Some names repeat those in the seeds, such as "Red" and "Colors", to
    /// provoke duplicates.
    /// </summary>
    private static readonly string[] Nasty =
    [
        "../../outside/X", "a/../A", "", " ", "My Enum", "class", "A.B", "A = 5, B", "A\\nB", "1st", "a-b", "value__",
        "\\t", "Red", "Red", "A;", "}", "/*", "A\\u200B", "\\ud800", "\\udc00", "\\u0000", "@", "@1", "Ä", "A\\u030A",
        "Z\\r", "x//", "\\\"", "Colors", "Sizes", "int", "\\u2028", "Name",
    ];

    /// <summary>
    /// Mostly characters that carry JSON structure, which break an asset more often than random
    /// bytes would, plus bytes that are not valid UTF-8 on their own, such as 0xC3 and 0xFF.
    /// </summary>
    private static readonly byte[] Palette = [(byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':',
        (byte)'\n', (byte)' ', (byte)'a', (byte)'1', (byte)'/', (byte)'.', (byte)'@', 0x00, 0x7F, 0xC3, 0xE2, 0xFF, 0xED, 0xA0];

    [Fact]
    public async Task Mutated_assets_never_crash_hang_write_on_failure_or_succeed_with_sources_that_do_not_compile()
    {
        using var folder = new TempFolder();
        var output = folder.File("out") + Path.DirectorySeparatorChar;
        var asset = folder.File("asset.json");
        // The fixed seed gives the same mutants on each run, so a failure can be reproduced.
        var random = new Random(19);
        var outcomes = new Dictionary<int, int>();
        for (var i = 0; i < Mutants; i++)
        {
            // Needed in each round, because the round ends by deleting the folder.
            Directory.CreateDirectory(output);
            // Opens the object and ends in a comma; the seed texts start at `"Enums"` and bring
            // the closing brace.
            var prefix = Encoding.UTF8.GetBytes($$"""{ "FilePath": {{JsonSerializer.Serialize(output)}}, """);
            var body = Mutate(Encoding.UTF8.GetBytes(Seeds[random.Next(Seeds.Length)]), random);
            byte[] bytes = [.. prefix, .. body];
            File.WriteAllBytes(asset, bytes);
            // For messages only. Invalid bytes show up as replacement characters here, while the
            // asset keeps the real ones.
            var shown = Encoding.UTF8.GetString(body);

            var run = Task.Run(() => Run("enum", asset));
            // The command runs on another task so that a hang fails the test after 20 seconds
            // instead of blocking it. The hung task is not cancelled.
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, $"the command hung on {shown}");
            // Already finished at this point; the await fetches the result and rethrows an
            // exception that escaped from the command, which fails the test.
            var (code, written, error) = await run;

            Assert.True(code is 0 or 1 or 2, $"exit {code} on {shown}: {error}");
            Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
            // Splitting an empty text also gives one piece, so a success without error output
            // passes too.
            Assert.True(error.TrimEnd('\n').Split('\n').Length == 1, $"more than one line: {error}");
            var files = Directory.GetFiles(output);
            if (code == 0)
            {
                // Checked in one direction only: the command may refuse assets that strict JSON
                // accepts, but not the reverse.
                Assert.True(IsStrictJson(bytes), $"a success on an asset strict JSON refuses: {shown}");
                // Both sides are sorted, because the folder listing comes in no particular order.
                Assert.Equal(files.Order(StringComparer.Ordinal), written.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));
                AssertCompiles(files, shown);
            }
            else
            {
                Assert.True(files.Length == 0, $"exit {code} wrote {string.Join(", ", files)} for {shown}");
            }

            // Catches files written beside the output folder, for instance by a name that climbs
            // out with "../".
            Assert.Equal([asset, folder.File("out")], Directory.EnumerateFileSystemEntries(folder.FullPath).Order(StringComparer.Ordinal));
            outcomes[code] = outcomes.GetValueOrDefault(code) + 1;
            Directory.Delete(output, recursive: true);
        }

        // Mutants that still succeed and mutants of every kind of failure: the run tried both sides of the line.
        Assert.True(outcomes.GetValueOrDefault(0) >= 20 && outcomes.GetValueOrDefault(2) >= 100, string.Join(", ", outcomes));
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        // The upper bound is exclusive, so one or two mutations are applied.
        var count = random.Next(1, 3);
        for (var m = 0; m < count; m++)
        {
            // May equal the length, which means the very end: fine for inserting and cutting, but
            // not for the cases that need an existing byte. Their `when` guards then fail and the
            // default case runs instead.
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(7))
            {
                case 0 when at < bytes.Count:
                    bytes[at] = random.Next(2) == 0 ? Palette[random.Next(Palette.Length)] : (byte)random.Next(256);
                    break;
                case 1 when at < bytes.Count:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 6), bytes.Count - at));
                    break;
                case 2:
                    bytes.Insert(at, Palette[random.Next(Palette.Length)]);
                    break;
                case 3 when at < bytes.Count:
                    var length = Math.Min(random.Next(1, 20), bytes.Count - at);
                    // `GetRange` copies the piece before the insertion shifts the list, so the
                    // source and the target position may overlap.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                case 4:
                    // Cuts off the rest of the asset. At position 0 nothing is left, and a second
                    // mutation must cope with an empty list.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    ReplaceString(bytes, random);
                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>Puts a nasty name in place of the text of one string of the asset, as a careless author would.</summary>
    private static void ReplaceString(List<byte> bytes, Random random)
    {
        var quotes = new List<int>();
        for (var i = 0; i < bytes.Count; i++)
        {
            if (bytes[i] == '"' && (i == 0 || bytes[i - 1] != '\\'))
            {
                quotes.Add(i);
            }
        }

        if (quotes.Count < 2)
        {
            return;
        }

        // Picks an even index, so that the pair is an opening quote and its closing one in an
        // intact seed. With five quotes, 5 / 2 = 2 pairs, so the index is 0 or 2 and the odd quote
        // is left alone. Keys can be hit as well as values.
        var pair = random.Next(quotes.Count / 2) * 2;
        var start = quotes[pair] + 1;
        var end = quotes[pair + 1];
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(Nasty[random.Next(Nasty.Length)]));
    }

    private static bool IsStrictJson(byte[] bytes)
    {
        try
        {
            // Decoded separately with a throwing decoder, because the default one would quietly
            // replace invalid bytes and let the asset pass.
            var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
            // Trailing commas and comments are allowed, as one of the seeds uses both; duplicate
            // keys are not.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                AllowDuplicateProperties = false,
            });
            return true;
        }
        catch (Exception e) when (e is DecoderFallbackException or JsonException)
        {
            return false;
        }
    }

    private static void AssertCompiles(string[] files, string asset)
    {
        // All files go into one compilation, so two sources that declare the same type are caught
        // as well. The core library is the only reference, and warnings do not count.
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), path: f));
        var compilation = CSharpCompilation.Create(
            "Generated",
            trees,
            [MetadataReference.CreateFromFile(typeof(object).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        Assert.True(errors.Count == 0, $"{asset} gave sources that do not compile: {string.Join("; ", errors)}");
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
