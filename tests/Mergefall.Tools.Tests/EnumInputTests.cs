/*
 * Runs the enum command in-process against a table of awkward assets and output places. For each
 * row the test builds a temporary folder, writes the asset, arranges whatever obstacle the row
 * names, takes a listing of the folder, runs the command and compares exit status, output and
 * error text. Refused rows must leave the listing unchanged; accepted rows must produce one source
 * file and print its path. The obstacles include pipes, hard links and a device, made with Unix
 * commands and paths.
 */
using Mergefall.TestSupport;

namespace Mergefall.Tools.Tests;

/// <summary>
/// The enum command fed what a careless author or a hostile file gives it: every refusal is one line with its exit
/// status, and nothing is written, neither in the asset's folder nor anywhere else.
/// </summary>
public class EnumInputTests
{
    /// <summary>
    /// A set-up ("" for none; "link NAME", "folder NAME", "fifo NAME" put that in the output's place; "asset
    /// KIND" makes the asset file itself a folder, a pipe, a device, a huge file or an empty name), the asset text
    /// (<c>{out}</c> is the output folder, \xHH one raw byte), the exit status and the one line of error output
    /// (<c>{asset}</c>, <c>{out}</c> as above).
    /// </summary>
    public static TheoryData<string, string, int, string> Inputs => new()
    {
        // Names that would leave the folder or overwrite another entry's file.
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "../../outside/X", "Enum": ["A"] }] }""", 2, """{asset}: $.Enums[0].Name: "../../outside/X" is not a C# identifier: it starts with ".", which no C# name may start with""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "a/../A", "Enum": ["A"] }, { "Name": "A", "Enum": ["B"] }] }""", 2, """{asset}: $.Enums[0].Name: "a/../A" is not a C# identifier: it holds "/", which no C# name may hold""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "", "Enum": [] }] }""", 2, """{asset}: $.Enums[0].Name: "" is not a C# identifier: it is empty""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "My Enum", "Enum": [] }] }""", 2, """{asset}: $.Enums[0].Name: "My Enum" is not a C# identifier: it holds " ", which no C# name may hold""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "struct", "Enum": [] }] }""", 2, """{asset}: $.Enums[0].Name: "struct" is not a C# identifier: it is a C# keyword ("@struct" would do)""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "A\u030A", "Enum": [] }, { "Name": "\u00C5", "Enum": [] }] }""", 2, """{asset}: $.Enums[1].Name: "Å" is already the name of $.Enums[0]""" },

        // Members that would not compile once their spaces are removed.
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "Ok", "Enum": ["A"] }, { "Name": "C", "Enum": ["Red", "A = 5, B"] }] }""", 2, """{asset}: $.Enums[1].Enum[1]: member "A = 5, B" of "C" is not a C# identifier once its spaces are removed ("A=5,B"): it holds "=", which no C# name may hold""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["Red\n}\nclass X {"] }] }""", 2, """{asset}: $.Enums[0].Enum[0]: member "Red\n}\nclass X {" of "C" is not a C# identifier once its spaces are removed ("Red\n}\nclassX{"): it holds a line break""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["2nd"] }] }""", 2, """{asset}: $.Enums[0].Enum[0]: member "2nd" of "C" is not a C# identifier: it starts with "2", which no C# name may start with""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["\t"] }] }""", 2, """{asset}: $.Enums[0].Enum[0]: member "\t" of "C" is not a C# identifier: it holds only blanks""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["value__"] }] }""", 2, """{asset}: $.Enums[0].Enum[0]: member "value__" of "C" is not a C# identifier: "value__" is reserved by C# for the enumeration's own value""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["Dark Blue", "DarkBlue"] }] }""", 2, """{asset}: $.Enums[0].Enum[1]: member "DarkBlue" of "C" is the same name as $.Enums[0].Enum[0]""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["A", "A\u200B"] }] }""", 2, """{asset}: $.Enums[0].Enum[1]: member "A\u200B" of "C" is the same name as $.Enums[0].Enum[0]""" },

        // JSON that strict reading refuses.
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["\ud800"] }] }""", 2, """{asset}: $.Enums[0].Enum[0]: not valid text: it holds an escaped half of a surrogate pair (\uD800 to \uDFFF) without the other half""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C\xC3", "Enum": [] }] }""", 2, "{asset}: $.Enums[0].Name: not valid text: it holds bytes that are not UTF-8" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Name": "D", "Enum": [] }] }""", 2, """{asset}: $.Enums[0].Name: the key "Name" appears twice in one object; give it once (the last copy would silently win)""" },
        { "", """\xEF\xBB\xBF{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["A"] }] }""", 0, "" },

        // An asset that is not a file to read.
        { "asset empty-name", "", 1, "No asset file was given: the file name is empty" },
        { "asset folder", "", 1, "{asset}: the file is a folder, not a file" },
        { "asset fifo", "", 1, "{asset}: the file is a pipe, socket or device, not a regular file" },
        { "asset device", "", 1, "{asset}: the file is a pipe, socket or device, not a regular file" },
        { "asset huge", "", 1, "{asset}: the file is larger than 4 MB" },

        // An output place that must not be written through or replaced.
        { "link C", """{ "FilePath": "{out}", "Enums": [{ "Name": "B", "Enum": ["A"] }, { "Name": "C", "Enum": ["A"] }] }""", 1, "Cannot write {out}C.cs: it is a symbolic link, and the sources are not written through links" },
        { "folder C", """{ "FilePath": "{out}", "Enums": [{ "Name": "B", "Enum": ["A"] }, { "Name": "C", "Enum": ["A"] }] }""", 1, "Cannot write {out}C.cs: it is a folder" },
        { "fifo C", """{ "FilePath": "{out}", "Enums": [{ "Name": "B", "Enum": ["A"] }, { "Name": "C", "Enum": ["A"] }] }""", 1, "Cannot write {out}C.cs: it is a pipe, socket or device" },
        { "", """{ "FilePath": "{out}\u0000", "Enums": [{ "Name": "C", "Enum": ["A"] }] }""", 1, "Null character in path. (Parameter 'path')" },

        // Keywords of every kind, and what the compiler takes as a name: all refused unless written with "@".
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "file", "Enum": ["A"] }] }""", 2, """{asset}: $.Enums[0].Name: "file" is not a C# identifier: it is a C# keyword in some places ("@file" would do)""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "required", "Enum": ["A"] }] }""", 2, """{asset}: $.Enums[0].Name: "required" is not a C# identifier: it is a C# keyword in some places ("@required" would do)""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "scoped", "Enum": ["A"] }] }""", 2, """{asset}: $.Enums[0].Name: "scoped" is not a C# identifier: it is a C# keyword in some places ("@scoped" would do)""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "extension", "Enum": ["A"] }] }""", 2, """{asset}: $.Enums[0].Name: "extension" is not a C# identifier: it is a C# keyword in some places ("@extension" would do)""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["A", "__arglist"] }] }""", 2, """{asset}: $.Enums[0].Enum[1]: member "__arglist" of "C" is not a C# identifier: it is a C# keyword ("@__arglist" would do)""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["__refvalue"] }] }""", 2, """{asset}: $.Enums[0].Enum[0]: member "__refvalue" of "C" is not a C# identifier: it is a C# keyword ("@__refvalue" would do)""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["var"] }] }""", 2, """{asset}: $.Enums[0].Enum[0]: member "var" of "C" is not a C# identifier: it is a C# keyword in some places ("@var" would do)""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "\uD835\uDC00bc", "Enum": ["A"] }] }""", 2, """{asset}: $.Enums[0].Name: "𝐀bc" is not a C# identifier: it holds "𝐀", a character beyond the Basic Multilingual Plane, which the C# compiler takes in no name""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "C", "Enum": ["x\uD835\uDFCE"] }] }""", 2, """{asset}: $.Enums[0].Enum[0]: member "x𝟎" of "C" is not a C# identifier: it holds "𝟎", a character beyond the Basic Multilingual Plane, which the C# compiler takes in no name""" },
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "@file", "Enum": ["@__arglist", "@var"] }] }""", 0, "" },

        // Names one file system or another cannot hold: differing only in case, longer than a file name may be.
        { "", """{ "FilePath": "{out}", "Enums": [{ "Name": "Colors", "Enum": ["A"] }, { "Name": "colors", "Enum": ["B"] }] }""", 2, """{asset}: $.Enums[1].Name: "colors" differs from "Colors", the name of $.Enums[0], only in case, and a disk that does not tell case keeps one file for both""" },
        { "", "{ \"FilePath\": \"{out}\", \"Enums\": [{ \"Name\": \"" + new string('N', 253) + "\", \"Enum\": [\"A\"] }] }", 2, "{asset}: $.Enums[0].Name: \"" + new string('N', 60) + "\"... is too long a type name: its file name would be 256 bytes long, longer than the 255 a file system takes" },

        // Targets that may not be replaced: the whole asset is refused before the first file is written.
        { "read-only C", """{ "FilePath": "{out}", "Enums": [{ "Name": "B", "Enum": ["A"] }, { "Name": "C", "Enum": ["A"] }, { "Name": "D", "Enum": ["A"] }] }""", 1, "Cannot write {out}C.cs: it is read-only, and a read-only source is left as it is" },
        { "hardlink C", """{ "FilePath": "{out}", "Enums": [{ "Name": "B", "Enum": ["A"] }, { "Name": "C", "Enum": ["A"] }] }""", 1, "Cannot write {out}C.cs: it has 2 hard links, and a new file in its place would part them" },
    };

    /// <summary>
    /// In the table, status 2 goes with asset content that is refused, and status 1 with an asset
    /// that cannot be read or an output place that cannot be written. In several rows the faulty
    /// entry comes after a valid one, such as B before C, so the unchanged listing also proves that
    /// the valid entry was not written before the fault was found.
    /// </summary>
    [Theory]
    [MemberData(nameof(Inputs))]
    public void Every_refusal_is_one_line_with_its_status_and_writes_nothing(string setUp, string assetText, int status, string line)
    {
        using var folder = new TempFolder();
        var output = folder.File("out") + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(output);
        // This file lies beside the output folder, not in it. It is the target of the symbolic
        // link and a witness at the end: writing through the link would change its content without
        // changing any file name.
        File.WriteAllText(folder.File("elsewhere.cs"), "kept");
        var asset = folder.File("asset.json");
        File.WriteAllBytes(asset, EscapedBytes.From(assetText.Replace("{out}", output, StringComparison.Ordinal)));
        // "link C" splits into "link" and "C". An empty set-up splits into one empty string, which
        // matches no case, so those rows run against an empty output folder.
        var parts = setUp.Split(' ');
        switch (parts[0])
        {
            case "link":
                File.CreateSymbolicLink(output + parts[1] + ".cs", folder.File("elsewhere.cs"));
                break;
            case "folder":
                // A folder takes the very name the source file for C would have, so the command
                // has to notice that the place is occupied by something it cannot replace.
                Directory.CreateDirectory(output + parts[1] + ".cs");
                break;
            case "fifo":
                MakeFifo(output + parts[1] + ".cs");
                break;
            case "read-only":
                // The content goes in before the attribute, since a read-only file could not be
                // written afterwards. The row also holds an entry D after C, so neither the entry
                // before the protected file nor the one after it may be written.
                File.WriteAllText(output + parts[1] + ".cs", "old");
                File.SetAttributes(output + parts[1] + ".cs", FileAttributes.ReadOnly);
                break;
            case "hardlink":
                File.WriteAllText(output + parts[1] + ".cs", "old");
                // Gives the same file a second name outside the output folder, which makes the
                // link count 2, the number in the expected message. The wait ensures that the link
                // exists before the listing is taken and the command starts.
                using (var ln = System.Diagnostics.Process.Start("ln", [output + parts[1] + ".cs", folder.File("other-name.cs")]))
                {
                    ln.WaitForExit();
                }

                break;
            case "asset":
                // Replaces the path of the asset written above. The expected line is filled in
                // later, so {asset} stands for this new path, or for the empty name.
                asset = MakeAsset(folder, parts[1]);
                break;
        }

        // Taken after all the set-up and just before the run, so the links, pipes and folders made
        // above count as already there and only what the command adds or removes can make a
        // difference.
        var before = Entries(folder.FullPath);
        var (code, written, error) = Run("enum", asset);

        // Only line feeds at the end are trimmed, so a second line of text would stay in the
        // string and fail the comparison. For accepted rows the expected line is empty, which
        // means that a success must print no error text.
        Assert.Equal(line.Replace("{asset}", asset, StringComparison.Ordinal).Replace("{out}", output, StringComparison.Ordinal), error.TrimEnd('\n'));
        Assert.Equal(status, code);
        if (status == 0)
        {
            // On success the command prints the path of each file it wrote, one per line, in
            // ordinal order.
            Assert.Equal(string.Concat(Directory.GetFiles(output).Order(StringComparer.Ordinal).Select(f => f + Environment.NewLine)), written);
            // Both accepted rows hold one enumeration. Without this check a run that wrote nothing
            // and printed nothing would satisfy the comparison above, because both sides would be
            // empty.
            Assert.Single(Directory.GetFiles(output));
        }
        else
        {
            Assert.Equal("", written);
            // The listing covers the whole temporary folder, so a leftover temporary file or a
            // source written outside the output folder would show up as well. It compares names
            // only, which is why the content of the link's target is checked separately.
            Assert.Equal(before, Entries(folder.FullPath));
            Assert.Equal("kept", File.ReadAllText(folder.File("elsewhere.cs")));
        }
    }

    /// <summary>
    /// Returns the path to hand to the command in place of the ordinary asset. Two kinds create
    /// nothing: the empty name is no path at all, and the device already exists on the system. The
    /// others are made inside the temporary folder and so are part of the listing taken before the
    /// run.
    /// </summary>
    private static string MakeAsset(TempFolder folder, string kind)
    {
        switch (kind)
        {
            case "empty-name":
                return "";
            case "folder":
                Directory.CreateDirectory(folder.File("asset-folder.json"));
                return folder.File("asset-folder.json");
            case "fifo":
                // A plain open of a pipe for reading waits until someone opens it for writing, and
                // nobody does here. The command must therefore recognise the pipe before opening
                // it in that way, or the test would hang.
                MakeFifo(folder.File("asset-pipe.json"));
                return folder.File("asset-pipe.json");
            case "device":
                // This device supplies zero bytes without end, so reading it to the end would not
                // finish. The refusal has to rest on the kind of file.
                return "/dev/zero";
            default:
                // The only kind left is "huge". The text is valid JSON followed by 5 * 1024 * 1024
                // spaces, which JSON allows after a value, so the size above the 4 MB limit is the
                // only ground for refusing it.
                var huge = folder.File("asset-huge.json");
                File.WriteAllText(huge, "{ \"Enums\": [] }" + new string(' ', 5 * 1024 * 1024));
                return huge;
        }
    }

    /// <summary>
    /// Calls the tool's entry method inside the test process with two separate writers, so normal
    /// output and error text can be checked apart and the exit status comes back as a plain number.
    /// No process is started for the command itself.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Lists files and folders at every depth as paths. The file system promises no order, so the
    /// paths are sorted ordinally; two listings of an unchanged folder then compare equal element
    /// by element.
    /// </summary>
    private static string[] Entries(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Starts the Unix mkfifo command and waits for it, so the pipe is in place before the caller
    /// goes on. The exit code is checked here so that a pipe that could not be made fails at its
    /// cause, not later as a puzzling difference in the command's message.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
