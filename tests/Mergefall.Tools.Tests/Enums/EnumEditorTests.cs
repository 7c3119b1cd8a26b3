/*
 * Covers the step from an editor's settings to files on disk: EnumEditor.Path places the folder
 * prefix relative to a base folder, and Save writes one file per EnumConfig, passing each path to
 * a callback and returning the list. Save has to check the entries and their targets before its
 * first write, so that one bad entry leaves nothing half done. The theory for that puts the fault
 * in the second of three entries.
 */
using Mergefall.Tools.Enums;

namespace Mergefall.Tools.Tests.Enums;

public class EnumEditorTests
{
    [Theory]
    [InlineData("Assets/", "/work/game", "/work/game/Assets/")]
    [InlineData("Assets/", "/work/game/", "/work/game/Assets/")]
    [InlineData("Gen", "/work/game", "/work/game/Gen")]
    [InlineData("", "/work/game", "/work/game/")]
    [InlineData(".", "/work/game", "/work/game/.")]
    [InlineData("../shared/", "/work/game", "/work/game/../shared/")]
    [InlineData("/abs/out/", "/work/game", "/abs/out/")]
    public void Path_resolves_a_relative_prefix_against_the_folder_as_text(string filePath, string baseFolder, string expected)
    {
        // The result is joined as text and not normalised, so . and .. stay in it. An empty prefix
        // still gives a closing slash, so a type name appended to /work/game/ lands inside the
        // folder.
        Assert.Equal(expected, new EnumEditor { FilePath = filePath }.Path(baseFolder));
    }

    [Fact]
    public void Save_writes_one_file_per_entry_and_reports_each()
    {
        using var folder = new TempFolder();
        var editor = new EnumEditor
        {
            FilePath = folder.Prefix,
            Enums =
            [
                new EnumConfig { Name = "Colors", Enum = ["Red", "Dark Blue"] },
                new EnumConfig { Name = "Sizes", Enum = [] },
            ],
        };
        var heard = new List<string>();

        var files = editor.Save(heard.Add);

        string[] expected = [folder.File("Colors.cs"), folder.File("Sizes.cs")];
        Assert.Equal(expected, files);
        Assert.Equal(expected, heard);
        Assert.Contains("\tDarkBlue = 1,", File.ReadAllText(expected[0]), StringComparison.Ordinal);
        // A type without members still gets its file, just with no numbered line in it.
        Assert.DoesNotContain(" = ", File.ReadAllText(expected[1]), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("bad-name")]
    [InlineData("bad-member")]
    [InlineData("link")]
    [InlineData("folder")]
    public void Save_checks_every_entry_and_every_target_before_it_writes_any(string fault)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("elsewhere.cs"), "kept");
        if (fault == "link")
        {
            File.CreateSymbolicLink(folder.File("Second.cs"), folder.File("elsewhere.cs"));
        }
        else if (fault == "folder")
        {
            Directory.CreateDirectory(folder.File("Second.cs"));
        }

        var editor = new EnumEditor
        {
            FilePath = folder.Prefix,
            Enums =
            [
                new EnumConfig { Name = "First", Enum = ["A"] },
                new EnumConfig { Name = fault == "bad-name" ? "missing/Second" : "Second", Enum = [fault == "bad-member" ? "B C-D" : "B"] },
                new EnumConfig { Name = "Third", Enum = ["C"] },
            ],
        };
        var heard = new List<string>();

        var error = Record.Exception(() => editor.Save(heard.Add));

        // B C-D loses its space and is still refused for the hyphen; missing/Second is refused for
        // the slash. Both are argument errors, while an unusable target gives an IOException of
        // exactly that type.
        Assert.IsType(fault.StartsWith("bad", StringComparison.Ordinal) ? typeof(ArgumentException) : typeof(IOException), error);
        Assert.Empty(heard);
        // First is valid and comes before the fault, so its file would exist had Save written
        // entry by entry.
        Assert.False(File.Exists(folder.File("First.cs")));
        Assert.Equal("kept", File.ReadAllText(folder.File("elsewhere.cs")));
    }
}
