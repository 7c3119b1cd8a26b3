/*
 * Feeds randomly damaged trajectory files to the tool's check and fmt commands and compares the
 * outcome with an independent strict JSON test. Each round damages a copy of a seed through
 * Mutate, writes it to a temporary folder and runs check before fmt, because fmt may rewrite the
 * file. IsStrictJson and its walker AllTextsWhole decide which bytes must be refused,
 * AssertNoTrace inspects the error output, and Describe turns the points into text so that
 * readings before and after fmt can be compared. Status counts gathered over the whole run are
 * tested at the end.
 */
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Tools.Tests;

/// <summary>
/// Mutated trajectory files through the tool as a careless author or a broken disk would make them. The judge of
/// "garbage" is System.Text.Json's own document parser with the strict rules on top (valid UTF-8, no lone
/// surrogate, no name twice in an object), independent of the tool's reader.
/// </summary>
public class TrajectoryFuzzTests
{
    /// <summary>
    /// Each round runs the tool two or three times, so 400 files mean 800 to 1,200 runs. The
    /// minimum counts asserted at the end of the test depend on this number.
    /// </summary>
    private const int Files = 400;

    /// <summary>
    /// The first seed gives ease as a number and the second as a name, with a lower-case xpos, an
    /// extra nested Note and fields left out; the third is the shortest array.
    /// </summary>
    private static readonly byte[][] Seeds =
    [
        """[{"XPos":540.0,"YPos":960.0,"Rotate":-90.0,"Duration":1.0,"ease":6,"StopPoint":true,"AnimatePoint":true},{"XPos":1E-05,"YPos":0.0,"Rotate":0.0,"Duration":0.5,"ease":1,"StopPoint":false,"AnimatePoint":false}]"""u8.ToArray(),
        "[ {\"ease\": \"OutQuad\", \"xpos\": 1.5, \"Rotate\": -90, \"Note\": {\"tags\": [\"tap\", 2, null]}},\n  {\"Duration\": 2.5e0} ]\n"u8.ToArray(),
        "[]"u8.ToArray(),
    ];

    /// <summary>
    /// Mutate inserts these whole at any offset, even inside a string or number. The doubled XPos
    /// is valid grammar, so only the name check in AllTextsWhole can refuse it.
    /// </summary>
    private static readonly byte[][] Pieces =
    [
        "\\uD800"u8.ToArray(), "\\uDC00"u8.ToArray(), "\\ud83d\\ude00"u8.ToArray(), ","u8.ToArray(), "]"u8.ToArray(), "}"u8.ToArray(),
        "{"u8.ToArray(), "["u8.ToArray(), "\""u8.ToArray(), ":"u8.ToArray(), "//"u8.ToArray(), "/*"u8.ToArray(), "NaN"u8.ToArray(),
        "1e400"u8.ToArray(), "-"u8.ToArray(), "0x1F"u8.ToArray(), "null"u8.ToArray(), "true"u8.ToArray(), "\"ease\":5.0"u8.ToArray(),
        "\"XPos\":1,\"XPos\":2"u8.ToArray(), "\"Duration\":-3"u8.ToArray(), "\"ease\":99"u8.ToArray(), [0], [0xEF, 0xBB, 0xBF],
        [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xFF], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], "\t\r\n "u8.ToArray(),
    ];

    [Fact]
    public void Mutated_files_never_crash_hang_or_pass_when_strict_json_refuses_them()
    {
        // A fixed seed repeats the same mutations on the same runtime, so the index in a failure
        // message is enough to find the case again.
        var random = new Random(20240611);
        using var folder = new TempFolder();
        var seen = new int[4];
        for (var i = 0; i < Files; i++)
        {
            var bytes = Mutate(Seeds[random.Next(Seeds.Length)], random);
            var file = folder.File($"fuzz-{i}.json");
            File.WriteAllBytes(file, bytes);
            // Only the first 120 bytes are quoted, since a mutation can add nearly 200,000. A cut
            // inside a character is harmless because GetString substitutes a replacement character
            // instead of throwing.
            var what = $"mutation {i}: {Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, 120)])}";

            var (code, output, error) = ToolRun.Within(TimeSpan.FromSeconds(10), "trajectory", "check", file);
            seen[code]++;
            AssertNoTrace(error, file, what);
            Assert.True(code is 0 or 2, $"{what}: status {code}: {error}");
            // The comparison runs one way: bytes that strict JSON refuses must give status 2, but
            // well-formed JSON may also be refused, as it need not describe a trajectory.
            if (!IsStrictJson(bytes))
            {
                Assert.True(code == 2, $"{what}: strict JSON refuses it, yet the tool said {output}");
            }

            var (fmtCode, _, fmtError) = ToolRun.Within(TimeSpan.FromSeconds(10), "trajectory", "fmt", file);
            AssertNoTrace(fmtError, file, what);
            Assert.Equal(code, fmtCode);
            if (code == 0)
            {
                // Rewritten, the file is canonical and reads as the same points.
                var before = Describe(TrajectoryJsonReader.Read(bytes));
                // By now fmt has replaced the file, so the earlier reading comes from the bytes in
                // memory and this one from disk.
                var rewritten = File.ReadAllBytes(file);
                Assert.Equal(before, Describe(TrajectoryJsonReader.Read(rewritten)));
                Assert.Equal(0, ToolRun.Run("trajectory", "check", file).Code);
            }
            else
            {
                // A refused file must keep its exact bytes, so fmt may not truncate or partly
                // write it before failing.
                Assert.Equal(bytes, File.ReadAllBytes(file));
            }
        }

        // The mutations reach both sides, so the run shows something.
        Assert.True(seen[0] > 20 && seen[2] > 200, $"valid {seen[0]}, refused {seen[2]}");
    }

    /// <summary>
    /// Empty error output passes. Otherwise each line must name the file and stay under 400
    /// characters, which a 200,000-character string echoed in full would break.
    /// </summary>
    private static void AssertNoTrace(string error, string file, string what)
    {
        foreach (var line in error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(line.StartsWith(file + ": ", StringComparison.Ordinal) || line.StartsWith("warning: " + file + ": ", StringComparison.Ordinal), $"{what}: {line}");
            Assert.True(line.Length < 400, $"{what}: a line of {line.Length} characters");
        }

        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        // The upper bound is exclusive, so one to three edits are stacked, each working on the
        // result of the one before.
        var count = random.Next(1, 4);
        for (var m = 0; m < count; m++)
        {
            // The offset may equal the length, which lets insertions append; edits that touch an
            // existing byte have to clamp it.
            var at = random.Next(bytes.Count + 1);
            switch (random.Next(8))
            {
                case 0 when bytes.Count > 0:
                    bytes[Math.Min(at, bytes.Count - 1)] = (byte)random.Next(256);
                    break;
                case 1 when bytes.Count > 0:
                    // With the two bytes of "[]", at = 2 and a draw of 7, the start clamps to 1
                    // and the length to 1, so only the "]" goes.
                    bytes.RemoveRange(Math.Min(at, bytes.Count - 1), Math.Min(random.Next(1, 12), bytes.Count - Math.Min(at, bytes.Count - 1)));
                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3 when bytes.Count > 0:
                    var from = random.Next(bytes.Count);
                    var length = Math.Min(random.Next(1, 40), bytes.Count - from);
                    // GetRange copies the slice first, so the insertion point may lie inside the
                    // slice being repeated.
                    bytes.InsertRange(at, bytes.GetRange(from, length));
                    break;
                case 4:
                    var depth = random.Next(1, 200);
                    // Half the time the brackets are closed. JsonDocument stops at depth 64 by
                    // default, so even a balanced nest of 100 counts as refused and the tool must
                    // refuse it too.
                    bytes.InsertRange(at, [.. Enumerable.Repeat((byte)'[', depth), .. Enumerable.Repeat((byte)']', random.Next(2) == 0 ? depth : 0)]);
                    break;
                case 5:
                    bytes.InsertRange(at, Encoding.ASCII.GetBytes("\"" + new string('x', random.Next(1, 200_000)) + "\""));
                    break;
                // Takes draws 6 and 7, and also 0, 1 and 3 when an earlier edit has left no bytes,
                // because their guards then fail.
                default:
                    bytes.InsertRange(at, Pieces[random.Next(Pieces.Length)]);
                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>Whether strict JSON takes the bytes: an empty or blank file counts as the empty trajectory it is.</summary>
    private static bool IsStrictJson(byte[] bytes)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        // An empty span also gives -1 here. The early return is needed because JsonDocument.Parse
        // throws on input without a value.
        if (text.IndexOfAnyExcept(" \t\r\n"u8) < 0)
        {
            return true;
        }

        if (!Utf8.IsValid(text))
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text.ToArray());
            // The walk stays inside the try because decoding a lone surrogate escape throws
            // InvalidOperationException, which here means refusal.
            return AllTextsWhole(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool AllTextsWhole(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                // The text is discarded; the call matters because it forces the escapes to be
                // decoded, which parsing alone does not do.
                _ = element.GetString();
                return true;
            case JsonValueKind.Array:
                return element.EnumerateArray().All(AllTextsWhole);
            case JsonValueKind.Object:
                // A fresh set per object lets separate points reuse names. Comparison is ordinal
                // on decoded names, so XPos and xpos count as different.
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    if (!names.Add(member.Name) || !AllTextsWhole(member.Value))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// The R format and invariant culture keep float values exact and independent of the machine's
    /// locale, so equal strings mean equal points in equal order.
    /// </summary>
    private static string Describe(TrajectoryReading reading) =>
        string.Join("|", reading.Points.Select(p => FormattableString.Invariant($"{p.XPos:R} {p.YPos:R} {p.Rotate:R} {p.Duration:R} {(int)p.ease} {p.StopPoint} {p.AnimatePoint}")));
}
