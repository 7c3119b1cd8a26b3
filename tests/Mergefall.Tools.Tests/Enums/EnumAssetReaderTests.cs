/*
 * Checks how an enumeration asset is read from JSON text into an editor holding a folder prefix
 * and a list of named member lists. The first two tests pin what a good asset gives, the default
 * prefix included. The theory feeds one broken asset per row and expects an EnumAssetException
 * whose message says where the problem is and what it is. Parse takes the text and a name to use
 * in messages, so these tests create no file.
 */
using Mergefall.Tools.Enums;

namespace Mergefall.Tools.Tests.Enums;

public class EnumAssetReaderTests
{
    [Fact]
    public void Reads_the_folder_and_the_enumerations_in_order()
    {
        // The second entry gives Enum before Name and the list ends in a comma, so neither key
        // order nor a trailing comma may matter to the reader.
        var editor = EnumAssetReader.Parse(
            """
            // hand-written assets may carry comments and trailing commas
            {
              "FilePath": "Gen/",
              "Enums": [
                { "Name": "Colors", "Enum": ["Red", "Dark Blue", ""] },
                { "Enum": [], "Name": "Empty" },
              ]
            }
            """,
            "asset.json");

        Assert.Equal("Gen/", editor.FilePath);
        Assert.Equal(["Colors", "Empty"], editor.Enums.Select(e => e.Name));
        // The empty item survives reading; it is left out, without taking a number, when
        // EnumCreator writes the members.
        Assert.Equal(["Red", "Dark Blue", ""], editor.Enums[0].Enum);
        Assert.Empty(editor.Enums[1].Enum);
    }

    [Fact]
    public void Missing_folder_prefix_defaults_to_Assets()
    {
        var editor = EnumAssetReader.Parse("""{ "Enums": [] }""", "asset.json");
        Assert.Equal("Assets/", editor.FilePath);
        Assert.Empty(editor.Enums);
    }

    [Theory]
    [InlineData("", "asset.json: $: not valid JSON: ")]
    [InlineData("{ \"Enums\": [ }", "asset.json: $: not valid JSON: ")]
    [InlineData("{\n  \"Enums\": [\n    oops\n  ]\n}", "(line 3, byte 5)")]
    [InlineData("{ \"Enums\": [], \"Enums\": [] }", "asset.json: $.Enums: the key \"Enums\" appears twice in one object")]
    [InlineData("[]", "asset.json: $: expected an object with \"FilePath\" and \"Enums\", found a list")]
    [InlineData("{ \"FilePath\": \"Gen/\" }", "asset.json: $: missing \"Enums\"")]
    [InlineData("{ \"FilePath\": 3, \"Enums\": [] }", "asset.json: $.FilePath: expected a text")]
    [InlineData("{ \"FilePath\": null, \"Enums\": [] }", "asset.json: $.FilePath: expected a text (the folder prefix, e.g. \"Assets/\"), found null")]
    [InlineData("{ \"FilePth\": \"Gen/\", \"Enums\": [] }", "asset.json: $.FilePth: unknown field")]
    [InlineData("{ \"Enums\": {} }", "asset.json: $.Enums: expected a list of enumerations, found an object")]
    [InlineData("{ \"Enums\": [\"Colors\"] }", "asset.json: $.Enums[0]: expected an object with \"Name\" and \"Enum\", found a text")]
    [InlineData("{ \"Enums\": [{ \"Enum\": [] }] }", "asset.json: $.Enums[0]: missing \"Name\"")]
    [InlineData("{ \"Enums\": [{ \"Name\": \"A\" }] }", "asset.json: $.Enums[0]: missing \"Enum\"")]
    [InlineData("{ \"Enums\": [{ \"Name\": 7, \"Enum\": [] }] }", "asset.json: $.Enums[0].Name: expected a text (the type name), found a number")]
    [InlineData("{ \"Enums\": [{ \"Name\": \"A\", \"Enum\": \"Red\" }] }", "asset.json: $.Enums[0].Enum: expected a list of member names, found a text")]
    [InlineData("{ \"Enums\": [{ \"Name\": \"A\", \"Enum\": [] }, { \"Name\": \"B\", \"Enum\": [\"x\", null] }] }", "asset.json: $.Enums[1].Enum[1]: expected a text (a member name), found null")]
    [InlineData("{ \"Enums\": [{ \"Name\": \"A\", \"Enum\": [], \"Values\": [] }] }", "asset.json: $.Enums[0].Values: unknown field")]
    [InlineData("{ \"Enums\": [{ \"Name\": \"A\", \"Enum\": [] }, { \"Name\": \"A\", \"Enum\": [] }] }", "asset.json: $.Enums[1].Name: \"A\" is already the name of $.Enums[0]")]
    public void Wrong_assets_are_refused_with_one_line_naming_the_problem(string json, string expected)
    {
        var error = Assert.Throws<EnumAssetException>(() => EnumAssetReader.Parse(json, "asset.json"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // The message must stay on one line even when the asset itself spans several, as in the
        // oops row.
        Assert.DoesNotContain('\n', error.Message);
    }
}
