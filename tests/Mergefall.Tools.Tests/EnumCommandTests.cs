/*
 * Runs the `enum` command inside the test process, through `Program.Run` with string writers in
 * place of the console, and checks exit status, output and error text. Each test writes a small
 * JSON asset into a temporary folder, runs the command on it and then looks at the sources on
 * disk. The tests tell three results apart: 0 for success, 1 for file system trouble and 2 for an
 * invalid asset. Failures must leave the normal output empty and explain themselves on one error
 * line.
 */
using System.Globalization;
using System.Text.Json;

namespace Mergefall.Tools.Tests;

public class EnumCommandTests
{
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The path goes through the JSON serializer, so backslashes or quotes in it are escaped.
    /// `enums` is pasted in as raw JSON, which lets a test pass entries of the wrong type.
    /// </summary>
    private static string WriteAsset(TempFolder folder, string filePath, string enums)
    {
        var asset = folder.File("asset.json");
        File.WriteAllText(asset, $$"""{ "FilePath": {{JsonSerializer.Serialize(filePath)}}, "Enums": {{enums}} }""");
        return asset;
    }

    [Fact]
    public void Writes_every_enumeration_and_prints_each_file()
    {
        using var folder = new TempFolder();
        var asset = WriteAsset(folder, folder.Prefix, """[{ "Name": "Colors", "Enum": ["Red", "Dark Blue"] }, { "Name": "Sizes", "Enum": ["S"] }]""");

        var (code, output, error) = Run("enum", asset);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        // One path per line, in the order of the asset. `FilePath` is put directly in front of the
        // file name, so it has to end in a separator.
        Assert.Equal(folder.File("Colors.cs") + Environment.NewLine + folder.File("Sizes.cs") + Environment.NewLine, output);
        // A member loses its spaces and gets its index as value: "Dark Blue" is second, hence
        // `DarkBlue = 1`.
        Assert.Contains("\tDarkBlue = 1,", File.ReadAllText(folder.File("Colors.cs")), StringComparison.Ordinal);
        Assert.Contains("\tS = 0,", File.ReadAllText(folder.File("Sizes.cs")), StringComparison.Ordinal);
    }

    [Fact]
    public void Invalid_asset_exits_2_with_one_line_and_writes_nothing()
    {
        using var folder = new TempFolder();
        // The number sits after a valid member, so the error path must end in `Enum[1]`, and the
        // missing file shows that the asset is checked before anything is written.
        var asset = WriteAsset(folder, folder.Prefix, """[{ "Name": "Colors", "Enum": ["Red", 4] }]""");

        var (code, output, error) = Run("enum", asset);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal(asset + ": $.Enums[0].Enum[1]: expected a text (a member name), found a number" + Environment.NewLine, error);
        Assert.False(File.Exists(folder.File("Colors.cs")));
    }

    [Theory]
    [InlineData("missing-folder", "Cannot write ")]
    [InlineData("target-is-a-folder", "Cannot write ")]
    [InlineData("missing-asset", "/no-such-asset.json: the file does not exist")]
    public void File_system_errors_exit_1_with_their_message_on_one_line(string situation, string expected)
    {
        using var folder = new TempFolder();
        // The first two assets are valid, so the failure can only come from writing. The last case
        // returns a path at which nothing was created.
        var asset = situation switch
        {
            "missing-folder" => WriteAsset(folder, folder.File("missing") + "/", """[{ "Name": "Colors", "Enum": [] }]"""),
            "target-is-a-folder" => WriteAsset(folder, folder.Prefix, """[{ "Name": "Colors", "Enum": [] }]"""),
            _ => folder.File("no-such-asset.json"),
        };
        if (situation == "target-is-a-folder")
        {
            // A folder takes the very name the source file needs.
            Directory.CreateDirectory(folder.File("Colors.cs"));
        }

        var (code, output, error) = Run("enum", asset);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// `{0}` stands for the temporary folder, whose name is known only at run time, while attribute
    /// arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("missing/", "the folder {0}missing does not exist")]
    [InlineData("file/", "{0}file is a file, not a folder")]
    [InlineData("file/deeper/", "{0}file is a file, not a folder")]
    public void A_folder_the_sources_cannot_go_in_is_named_in_the_one_line_error(string filePath, string reason)
    {
        using var folder = new TempFolder();
        // An ordinary file where a folder is expected. For "file/deeper/" the error has to name
        // this file, the part of the path that blocks, and not the deeper folder.
        File.WriteAllText(folder.File("file"), "");
        var asset = WriteAsset(folder, folder.Prefix + filePath, """[{ "Name": "Colors", "Enum": ["Red"] }]""");

        var (code, output, error) = Run("enum", asset);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        var because = string.Format(CultureInfo.InvariantCulture, reason, folder.Prefix);
        Assert.Equal($"Cannot write {folder.Prefix}{filePath}Colors.cs: {because}; \"FilePath\" in the asset names the folder, which must exist{Environment.NewLine}", error);
        // The command must report the missing folder, not create it.
        Assert.False(Directory.Exists(folder.File("missing")));
    }

    [Fact]
    public void Help_explains_the_asset_format_with_an_example()
    {
        var (code, output, _) = Run("enum", "--help");

        Assert.Equal(0, code);
        Assert.Contains("enum <ASSET.json>", output, StringComparison.Ordinal);
        Assert.Contains("\"FilePath\"", output, StringComparison.Ordinal);
        // The example in the help text includes an empty member name, so the help has to show that
        // such an entry is accepted.
        Assert.Contains("{ \"Name\": \"Colors\", \"Enum\": [\"Red\", \"Dark Blue\", \"\", \"Green\"] }", output, StringComparison.Ordinal);
    }
}
