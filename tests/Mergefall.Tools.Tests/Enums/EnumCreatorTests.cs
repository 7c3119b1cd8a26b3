/*
 * Checks EnumCreator.WriteToEnum, which turns a list of items into a C# enum source file at a path
 * prefix plus the type name. Each test makes its own TempFolder, runs the writer there and
 * compares the file with text put together by Expected or spelled out by hand. The cases cover
 * numbering and removal of spaces, refusal of names that would not compile, path handling,
 * replacement of an existing file and culture-free text.
 */
using System.Globalization;
using System.Text;
using Mergefall.Tools.Enums;

namespace Mergefall.Tools.Tests.Enums;

public class EnumCreatorTests
{
    /// <summary>
    /// The writer mixes this platform line break with a bare "\n" before each brace, so expected
    /// text has to keep the two apart.
    /// </summary>
    private static readonly string NL = Environment.NewLine;

    /// <summary>
    /// Strict decoding throws on bytes that are not UTF-8, and GetString keeps a byte order mark as
    /// a character, so either one fails the comparing test.
    /// </summary>
    private static string Read(string file) => new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(file));

    /// <summary>
    /// Builds the whole file from finished member lines, each given with its tab, number and comma.
    /// With no lines it still yields the header, the blank line and the closing brace, which is
    /// what an empty enum must look like.
    /// </summary>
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
        // The empty item takes no number, so Green is 2 although it stands at index 3.
        EnumCreator.WriteToEnum(folder.Prefix, "Colors", new[] { "Red", "Dark Blue", "", "Green" });

        // Spelled out by hand instead of through Expected, so that a mistake in that helper cannot
        // hide a wrong layout.
        var expected = "public enum Colors \n{" + NL
            + "\tRed = 0," + NL
            + "\tDarkBlue = 1," + NL
            + "\tGreen = 2," + NL
            + "\n}" + NL;
        // GetBytes adds no byte order mark, so three extra bytes at the start of the file would
        // fail here.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(folder.File("Colors.cs")));
    }

    /// <summary>
    /// Each row holds the items passed in and the member lines the file must then contain, in the
    /// same order.
    /// </summary>
    public static TheoryData<string[], string[]> MemberCases => new()
    {
        // Spaces are removed, never replaced, wherever they are.
        { ["Dark Blue", " Leading", "Trailing ", "Very  Dark  Red"], ["\tDarkBlue = 0,", "\tLeading = 1,", "\tTrailing = 2,", "\tVeryDarkRed = 3,"] },
        // Only the space character is removed; other blanks at the ends stay as they are, where the compiler skips them.
        { ["\tTabbed", "Trailing\u00a0", "\fFed\v"], ["\t\tTabbed = 0,", "\tTrailing\u00a0 = 1,", "\t\fFed\v = 2,"] },
        // Any C# identifier: letters of every script, digits after the first, underscores, a keyword after "@".
        { ["Größe", "_1st", "@class", "Ǆemal"], ["\tGröße = 0,", "\t_1st = 1,", "\t@class = 2,", "\tǄemal = 3,"] },
        // Empty and blank-only items take no number.
        { ["", "   ", "A", " ", "B", ""], ["\tA = 0,", "\tB = 1,"] },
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
        EnumCreator.WriteToEnum(folder.Prefix, "Größe", new[] { "A" });
        Assert.Equal(Expected("Größe", "\tA = 0,"), Read(folder.File("Größe.cs")));
    }

    /// <summary>What would not compile, or would land outside the folder, is refused whole: no file is written.</summary>
    [Theory]
    [InlineData("My Enum", new[] { "A" }, "\"My Enum\" is not a C# identifier: it holds \" \", which no C# name may hold (Parameter 'name')")]
    [InlineData("../outside/X", new[] { "A" }, "\"../outside/X\" is not a C# identifier: it starts with \".\", which no C# name may start with (Parameter 'name')")]
    [InlineData("enum", new[] { "A" }, "\"enum\" is not a C# identifier: it is a C# keyword (\"@enum\" would do) (Parameter 'name')")]
    [InlineData("Things", new[] { "Same", "Same" }, "item 1, \"Same\", names the same member as item 0 (Parameter 'data')")]
    [InlineData("Things", new[] { "A", "1st" }, "item 1, \"1st\", is not a C# identifier once its spaces are removed: it starts with \"1\", which no C# name may start with (Parameter 'data')")]
    [InlineData("Things", new[] { "a-b" }, "item 0, \"a-b\", is not a C# identifier once its spaces are removed: it holds \"-\", which no C# name may hold (Parameter 'data')")]
    [InlineData("Things", new[] { "A = 5, B" }, "item 0, \"A = 5, B\", is not a C# identifier once its spaces are removed: it holds \"=\", which no C# name may hold (Parameter 'data')")]
    [InlineData("Things", new[] { "Tab\tbed" }, "item 0, \"Tab\\tbed\", is not a C# identifier once its spaces are removed: it holds \"\\t\", which no C# name may hold (Parameter 'data')")]
    [InlineData("Things", new[] { "Red\n" }, "item 0, \"Red\\n\", is not a C# identifier once its spaces are removed: it holds a line break (Parameter 'data')")]
    public void A_name_or_member_that_would_not_compile_is_refused_and_nothing_is_written(string name, string[] items, string message)
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<ArgumentException>(() => EnumCreator.WriteToEnum(folder.Prefix, name, items));

        // ArgumentException appends the "(Parameter '...')" part itself, so the exact match also
        // pins which argument is blamed.
        Assert.Equal(message, error.Message);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.FullPath, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Path_without_a_trailing_slash_is_a_prefix_of_the_file_name()
    {
        using var folder = new TempFolder();
        // File adds no trailing separator, so the prefix ends in "Gen" and the type name follows
        // it directly, giving GenColors.cs.
        EnumCreator.WriteToEnum(folder.File("Gen"), "Colors", new[] { "Red" });

        Assert.Equal(Expected("Colors", "\tRed = 0,"), Read(folder.File("GenColors.cs")));
        Assert.False(Directory.Exists(folder.File("Gen")));
    }

    [Fact]
    public void Writing_again_replaces_the_whole_file()
    {
        using var folder = new TempFolder();
        // The first text is longer than the second, so overwriting without truncating would leave
        // old members behind the new ones.
        EnumCreator.WriteToEnum(folder.Prefix, "Colors", new[] { "Red", "Green", "Blue", "Dark Magenta" });
        EnumCreator.WriteToEnum(folder.Prefix, "Colors", new[] { "Teal" });
        Assert.Equal(Expected("Colors", "\tTeal = 0,"), Read(folder.File("Colors.cs")));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_is_replaced_by_renaming_a_complete_copy_over_it_keeping_its_mode()
    {
        using var folder = new TempFolder();
        EnumCreator.WriteToEnum(folder.Prefix, "Colors", new[] { "Red" });
        // Owner-only read and write differs from the mode a new file commonly gets, so a
        // replacement that did not carry the mode over would show.
        File.SetUnixFileMode(folder.File("Colors.cs"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // An open handle stays with the old file after a rename puts another in its place, which
        // is how the two ways of writing are told apart.
        using (var old = File.OpenRead(folder.File("Colors.cs")))
        {
            EnumCreator.WriteToEnum(folder.Prefix, "Colors", new[] { "Teal" });

            // Written in place, the old file still open would read the new text: a full disk would have emptied it.
            Assert.Equal(Encoding.UTF8.GetBytes(Expected("Colors", "\tRed = 0,")), new BinaryReader(old).ReadBytes(1000));
        }

        Assert.Equal(Expected("Colors", "\tTeal = 0,"), Read(folder.File("Colors.cs")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File("Colors.cs")));
        // Colors.cs must be the one file left, so the temporary copy may not stay behind.
        Assert.Equal([folder.File("Colors.cs")], Directory.EnumerateFiles(folder.FullPath));
    }

    [Fact]
    public void Missing_folder_fails_with_the_file_systems_error_and_writes_nothing()
    {
        using var folder = new TempFolder();
        // The separator makes this a folder that does not exist. Without it the text would be a
        // file name prefix, and missingColors.cs would be written into the existing folder.
        var missing = folder.File("missing") + Path.DirectorySeparatorChar;

        Assert.Throws<DirectoryNotFoundException>(() => EnumCreator.WriteToEnum(missing, "Colors", new[] { "Red" }));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.FullPath));
    }

    [Fact]
    public void Other_item_types_are_written_by_their_invariant_text_form()
    {
        using var folder = new TempFolder();
        var before = CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so text formed with the current culture would differ from
        // the invariant form.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // Declared outside the try because the asserts run after the culture is restored.
        ArgumentException refused;
        try
        {
            EnumCreator.WriteToEnum(folder.Prefix, "Mixed", new object[] { DayOfWeek.Monday, "Big Size" });
            // A number can never be a member name, so the refusal message is used to see which
            // text the value was turned into.
            refused = Assert.Throws<ArgumentException>(() => EnumCreator.WriteToEnum(folder.Prefix, "Numbers", new object[] { 1.5 }));
        }
        finally
        {
            // Restored even when a write or assert throws, so that later code on this thread does
            // not run under German rules.
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal(Expected("Mixed", "\tMonday = 0,", "\tBigSize = 1,"), Read(folder.File("Mixed.cs")));
        Assert.StartsWith("item 0, \"1.5\", is not a C# identifier", refused.Message, StringComparison.Ordinal);
    }
}
