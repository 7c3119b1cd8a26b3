using System.Globalization;
using System.Text;
using Mergefall.Tools.Enums;

namespace Mergefall.Tools.Tests.Enums;

public class EnumCreatorTests
{
    private static readonly string NL = Environment.NewLine;

    private static string Read(string file) => new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(file));

    private static string Expected(string name, params string[] memberLines)
    {
        var text = new StringBuilder("public enum " + name + " \n{" + NL);
        foreach (var line in memberLines)
        {
            text.Append(line).Append(NL);
        }

        return text.Append("\n}").Append(NL).ToString();
    }

    [Fact]
    public void Colors_example_is_written_byte_for_byte_without_a_byte_order_mark()
    {
        using var folder = new TempFolder();
        EnumCreator.WriteToEnum(folder.Prefix, "Colors", new[] { "Red", "Dark Blue", "", "Green" });

        var expected = "public enum Colors \n{" + NL
            + "\tRed = 0," + NL
            + "\tDarkBlue = 1," + NL
            + "\tGreen = 2," + NL
            + "\n}" + NL;
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(folder.File("Colors.cs")));
    }

    public static TheoryData<string[], string[]> MemberCases => new()
    {
        // Spaces are removed, never replaced, wherever they are.
        { ["Dark Blue", " Leading", "Trailing ", "Very  Dark  Red"], ["\tDarkBlue = 0,", "\tLeading = 1,", "\tTrailing = 2,", "\tVeryDarkRed = 3,"] },
        // Only the space character is a blank; other whitespace stays.
        { ["Tab\tbed", "Non\u00a0breaking"], ["\tTab\tbed = 0,", "\tNon\u00a0breaking = 1,"] },
        // Empty and blank-only items take no number.
        { ["", "   ", "A", " ", "B", ""], ["\tA = 0,", "\tB = 1,"] },
        // Nothing is validated: duplicates and non-identifiers go out as they are.
        { ["Same", "Same", "1st", "a-b"], ["\tSame = 0,", "\tSame = 1,", "\t1st = 2,", "\ta-b = 3,"] },
        { [], [] },
        { ["", " "], [] },
    };

    [Theory]
    [MemberData(nameof(MemberCases))]
    public void Members_are_numbered_from_zero_after_blanks_are_removed(string[] items, string[] memberLines)
    {
        using var folder = new TempFolder();
        EnumCreator.WriteToEnum(folder.Prefix, "Things", items);
        Assert.Equal(Expected("Things", memberLines), Read(folder.File("Things.cs")));
    }

    [Fact]
    public void Type_name_is_written_and_joined_as_given()
    {
        using var folder = new TempFolder();
        EnumCreator.WriteToEnum(folder.Prefix, "My Enum", new[] { "A" });
        Assert.Equal(Expected("My Enum", "\tA = 0,"), Read(folder.File("My Enum.cs")));
    }

    [Fact]
    public void Path_without_a_trailing_slash_is_a_prefix_of_the_file_name()
    {
        using var folder = new TempFolder();
        EnumCreator.WriteToEnum(folder.File("Gen"), "Colors", new[] { "Red" });

        Assert.Equal(Expected("Colors", "\tRed = 0,"), Read(folder.File("GenColors.cs")));
        Assert.False(Directory.Exists(folder.File("Gen")));
    }

    [Fact]
    public void Writing_again_replaces_the_whole_file()
    {
        using var folder = new TempFolder();
        EnumCreator.WriteToEnum(folder.Prefix, "Colors", new[] { "Red", "Green", "Blue", "Dark Magenta" });
        EnumCreator.WriteToEnum(folder.Prefix, "Colors", new[] { "Teal" });
        Assert.Equal(Expected("Colors", "\tTeal = 0,"), Read(folder.File("Colors.cs")));
    }

    [Fact]
    public void Missing_folder_fails_with_the_file_systems_error_and_writes_nothing()
    {
        using var folder = new TempFolder();
        var missing = folder.File("missing") + Path.DirectorySeparatorChar;

        Assert.Throws<DirectoryNotFoundException>(() => EnumCreator.WriteToEnum(missing, "Colors", new[] { "Red" }));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.FullPath));
    }

    [Fact]
    public void Other_item_types_are_written_by_their_invariant_text_form()
    {
        using var folder = new TempFolder();
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            EnumCreator.WriteToEnum(folder.Prefix, "Mixed", new object[] { DayOfWeek.Monday, 1.5, "Big Size" });
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal(Expected("Mixed", "\tMonday = 0,", "\t1.5 = 1,", "\tBigSize = 2,"), Read(folder.File("Mixed.cs")));
    }
}
