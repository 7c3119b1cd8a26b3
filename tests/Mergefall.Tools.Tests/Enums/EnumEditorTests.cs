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
        Assert.DoesNotContain(" = ", File.ReadAllText(expected[1]), StringComparison.Ordinal);
    }

    [Fact]
    public void Save_reports_the_files_written_before_one_fails()
    {
        using var folder = new TempFolder();
        var editor = new EnumEditor
        {
            FilePath = folder.Prefix,
            Enums =
            [
                new EnumConfig { Name = "First", Enum = ["A"] },
                new EnumConfig { Name = "missing/Second", Enum = ["B"] },
                new EnumConfig { Name = "Third", Enum = ["C"] },
            ],
        };
        var heard = new List<string>();

        Assert.Throws<DirectoryNotFoundException>(() => editor.Save(heard.Add));

        Assert.Equal([folder.File("First.cs")], heard);
        Assert.False(File.Exists(folder.File("Third.cs")));
    }
}
