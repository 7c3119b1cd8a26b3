/*
 * Pins down the JSON format of trajectory files from both sides: what TrajectoryJsonWriter writes
 * and what TrajectoryJsonReader accepts, warns about or refuses. Reading has three entries: Read
 * returns points, errors and warnings, TryParse returns a flag with the problems, and Parse throws
 * TrajectoryFileException. Most checks turn points into short texts with Describe and compare
 * those. Problems carry a JSON path such as $[0].XPos, and the tests compare their wording, so a
 * changed message needs a changed test. The last test covers TutorialJsonHelper, which puts reader
 * and writer to work on a file.
 */
using Mergefall.Engine.Content;
using Mergefall.Engine.Tweening;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Game.Tests.Tutorials.Trajectories;

public class TrajectoryFileFormatTests
{
    /// <summary>
    /// Whole numbers get ".0", and very small or large values take an exponent: 0.0001 is still
    /// plain while 0.00001 is 1E-05. Ten million becomes 1E+07, yet 12345678 stays plain because
    /// all its digits are needed.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(-330f, "-330.0")]
    [InlineData(0f, "0.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(1234567f, "1234567.0")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1.00000012f, "1.00000012")]
    [InlineData(123456.789f, "123456.789")]
    [InlineData(12345678f, "12345678.0")]
    public void Floats_are_written_shortest_first_with_a_point_or_an_exponent(float value, string expected)
    {
        var text = TrajectoryJsonWriter.FormatFloat(value);

        Assert.Equal(expected, text);
        // The short form must not lose anything: 1.00000012 is the float right after 1 and has to
        // read back as that, not as 1.
        Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Points_are_written_compact_in_field_order()
    {
        PointSetting[] points =
        [
            new(),
            new() { XPos = 540f, YPos = -0.5f, Rotate = -330f, Duration = 0.25f, ease = Ease.InOutBounce, StopPoint = true, AnimatePoint = true },
        ];

        // A new record has a duration of 1 and ease 1, so its defaults are not all zero. Members
        // with default values are written too, and the ease is written as its number.
        Assert.Equal(
            """[{"XPos":0.0,"YPos":0.0,"Rotate":0.0,"Duration":1.0,"ease":1,"StopPoint":false,"AnimatePoint":false},"""
            + """{"XPos":540.0,"YPos":-0.5,"Rotate":-330.0,"Duration":0.25,"ease":31,"StopPoint":true,"AnimatePoint":true}]""",
            TrajectoryJsonWriter.Serialize(points));
        Assert.Equal("[]", TrajectoryJsonWriter.Serialize([]));
    }

    [Fact]
    public void Writing_then_reading_gives_back_every_value()
    {
        // The fixed seed gives the same 40 points on each run, so a failure can be repeated.
        var random = new Random(7);
        var points = new PointSetting[40];
        for (var i = 0; i < points.Length; i++)
        {
            // The ranges keep the values valid and widely spread. XPos covers magnitudes from tiny
            // to tens of millions with both signs. YPos is built from raw bits below 0x7F000000,
            // which gives finite, non-negative floats only, since infinity starts at 0x7F800000.
            // The upper bound of Next is exclusive, so eases run from 0 to 37.
            points[i] = new PointSetting
            {
                XPos = (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-8, 9))),
                YPos = BitConverter.Int32BitsToSingle(random.Next(0, 0x7F000000)),
                Rotate = (float)(random.NextDouble() * -360),
                Duration = (float)random.NextDouble() * 5f,
                ease = (Ease)random.Next(0, 38),
                StopPoint = random.Next(2) == 0,
                AnimatePoint = random.Next(2) == 0,
            };
        }

        var text = TrajectoryJsonWriter.Serialize(points);
        var read = TrajectoryJsonReader.Parse(text);

        Assert.Equal(points.Select(Describe), read.Select(Describe));
        // Writing what was read must give the same text, so opening and saving a file does not
        // change it.
        Assert.Equal(text, TrajectoryJsonWriter.Serialize(read));
    }

    /// <summary>
    /// Pairs of a JSON text and the points expected from it, in the form Describe gives: XPos,
    /// YPos, Rotate, Duration, ease, StopPoint, AnimatePoint, with "|" between points. An empty
    /// expectation means no points, which blank text gives as well as an empty array.
    /// </summary>
    public static TheoryData<string, string> ReadingVariants => new()
    {
        // Members in another order, with whitespace everywhere JSON allows it.
        { "[ {\n \"AnimatePoint\" : true ,\t\"ease\": 6, \"Duration\": 2.5, \"StopPoint\": true, \"Rotate\": -90, \"YPos\": 3, \"XPos\": 1.5 } ]\n", "1.5 3 -90 2.5 OutQuad True True" },
        // Names regardless of case, when no exact one is there.
        { "[{\"xpos\":7,\"YPOS\":8,\"rotate\":9,\"duration\":0.5,\"EASE\":2,\"stoppoint\":true,\"animatepoint\":false}]", "7 8 9 0.5 InSine True False" },
        // Unknown members, of any kind, are ignored.
        { "[{\"Name\":\"tap\",\"ZPos\":5,\"Extra\":{\"a\":[1,2,{}]},\"XPos\":4,\"Nothing\":null}]", "4 0 0 1 Linear False False" },
        // Missing members keep the defaults.
        { "[{}]", "0 0 0 1 Linear False False" },
        { "[{\"StopPoint\":true}]", "0 0 0 1 Linear True False" },
        // The ease by name, exact or in another case; by number at both ends of the list.
        { "[{\"ease\":\"OutBounce\"},{\"ease\":\"inoutback\"},{\"ease\":0},{\"ease\":37},{\"ease\":\"INTERNAL_Zero\"}]", "0 0 0 1 OutBounce False False|0 0 0 1 InOutBack False False|0 0 0 1 Unset False False|0 0 0 1 INTERNAL_Custom False False|0 0 0 1 INTERNAL_Zero False False" },
        // Numbers in exponent form.
        { "[{\"XPos\":1E-05,\"YPos\":-1.5e+3,\"Duration\":2E0}]", "1E-05 -1500 0 2 Linear False False" },
        { "", "" },
        { "  \n ", "" },
        { "[]", "" },
        { " [ ] ", "" },
    };

    [Theory]
    [MemberData(nameof(ReadingVariants))]
    public void Reading_accepts_the_written_form_and_its_variants(string text, string expected)
    {
        var points = TrajectoryJsonReader.Parse(text);

        Assert.Equal(expected, string.Join("|", points.Select(Describe)));
    }

    /// <summary>
    /// The path leads to the innermost place known when the fault is met: the member for a wrong
    /// value, the point for a stray comma, and $ for the array or for text after it. An ease in
    /// quotes must be a name, so "5" is refused although the number 5 is allowed.
    /// </summary>
    [Theory]
    [InlineData("{}", "$: expected an array of trajectory points, found an object")]
    [InlineData("[{\"XPos\":1},5]", "$[1]: expected an object (a trajectory point), found a number")]
    [InlineData("[{\"XPos\":\"1\"}]", "$[0].XPos: expected a number, found a text")]
    [InlineData("[{\"YPos\":1e39}]", "$[0].YPos: expected a number within the range of a 32-bit float, found 1e39")]
    [InlineData("[{\"ease\":1.5}]", "$[0].ease: expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\", found 1.5")]
    [InlineData("[{\"ease\":\"Smooth\"}]", "$[0].ease: expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\", found \"Smooth\"")]
    [InlineData("[{\"ease\":\"5\"}]", "$[0].ease: expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\", found \"5\"")]
    [InlineData("[{\"StopPoint\":1}]", "$[0].StopPoint: expected true or false, found a number")]
    [InlineData("[{\"AnimatePoint\":[true]}]", "$[0].AnimatePoint: expected true or false, found an array")]
    [InlineData("[{\"XPos\":1,}]", "$[0]: not valid JSON:")]
    [InlineData("[{\"XPos\":1}", "$[0]: not valid JSON:")]
    [InlineData("[] []", "$: not valid JSON:")]
    [InlineData("[{\"XPos\":1 /* left */}]", "$[0]: not valid JSON:")]
    [InlineData("[{\"XPos\":1.}]", "$[0].XPos: not valid JSON:")]
    [InlineData("[{\"ease\":1e400.5}]", "$[0].ease: not valid JSON:")]
    [InlineData("[{\"ease\":37.5}]", "$[0].ease: expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\", found 37.5")]
    [InlineData("[{\"XPos\":1,\"XPos\":2}]", "$[0].XPos: a second member named \"XPos\": names in an object must differ")]
    [InlineData("[{\"Note\":1,\"Note\":[]}]", "$[0].Note: a second member named \"Note\"")]
    [InlineData("[{\"xpos\":1,\"XPOS\":2}]", "$[0].XPOS: \"XPOS\" names XPos again, after \"xpos\": names match in any case, so a point gives each member once")]
    [InlineData("[{\"XPos\":1,\"xpos\":2}]", "$[0].xpos: \"xpos\" names XPos again, after \"XPos\"")]
    [InlineData("[{},{\"EASE\":2,\"Ease\":\"Linear\"}]", "$[1].Ease: \"Ease\" names ease again, after \"EASE\"")]
    [InlineData("[{\"ease\":\"\\uD83D\"}]", "$[0].ease: expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\", found a text holding a lone surrogate")]
    [InlineData("[{\"\\uDE00\":1}]", "$[0]: a member name holding a lone surrogate")]
    [InlineData("[{\"Note\":{\"a\":[\"ok\",\"\\uD800x\"]}}]", "$[0].Note: a text holding a lone surrogate")]
    [InlineData("[{\"XPos\":1},\"\\uDBFF\"]", "$[1]: expected an object (a trajectory point), found a text")]
    [InlineData("[1e5,{\"XPos\":1}][", "$[0]: expected an object (a trajectory point), found a number")]
    public void Text_that_is_not_a_trajectory_is_refused_with_the_path_of_the_fault(string text, string expected)
    {
        // A refusal is complete: even when other points in the text are good, the list comes back
        // empty.
        var ok = TrajectoryJsonReader.TryParse(text, out var points, out var problems);

        Assert.False(ok);
        Assert.Empty(points);
        // Only the start is compared, because some messages go on with details that the rows leave
        // out.
        Assert.StartsWith(expected, problems[0].ToString(), StringComparison.Ordinal);
        // A problem has to fit on one line, even when the text it complains about has several.
        Assert.DoesNotContain('\n', problems[0].ToString());
        Assert.Throws<TrajectoryFileException>(() => TrajectoryJsonReader.Parse(text));
    }

    [Fact]
    public void Every_wrong_value_is_reported_not_only_the_first()
    {
        // A wrong value does not stop the reading, so faults from three points arrive together in
        // document order. The last one sits in an unknown member: its value is ignored, but its
        // text must still be valid.
        Assert.False(TrajectoryJsonReader.TryParse("[{\"XPos\":true,\"Duration\":\"long\"},{\"ease\":1.5},{\"X\":\"\\uD800\"}]", out _, out var problems));

        Assert.Equal(["$[0].XPos", "$[0].Duration", "$[1].ease", "$[2].X"], problems.Select(p => p.JsonPath));
    }

    /// <summary>
    /// Each row holds the text, the points read from it, the warnings, and the number of warnings
    /// left once the points are written and read again. An ease written as 5.0 warns only the first
    /// time, since it is written back as 5. An ease of 38 is kept and warns again. 1e10 does not
    /// fit the record, becomes Linear and is quiet afterwards.
    /// </summary>
    public static TheoryData<string, string, string[], int> QuestionableValues => new()
    {
        { "[{\"Duration\":-1}]", "0 0 0 -1 Linear False False", ["$[0].Duration: a negative duration plays as 0 seconds (found -1)"], 1 },
        { "[{},{\"duration\":-0.25}]", "0 0 0 1 Linear False False|0 0 0 -0.25 Linear False False", ["$[1].duration: a negative duration plays as 0 seconds (found -0.25)"], 1 },
        { "[{\"ease\":5.0}]", "0 0 0 1 InQuad False False", ["$[0].ease: an ease written as 5.0 is read as 5 (InQuad)"], 0 },
        { "[{\"ease\":6E0},{\"ease\":0.0e1}]", "0 0 0 1 OutQuad False False|0 0 0 1 Unset False False", ["$[0].ease: an ease written as 6E0 is read as 6 (OutQuad)", "$[1].ease: an ease written as 0.0e1 is read as 0 (Unset)"], 0 },
        { "[{\"ease\":38}]", "0 0 0 1 38 False False", ["$[0].ease: ease 38 is not one of 0 to 37 and plays as Linear"], 1 },
        { "[{\"ease\":-1.0}]", "0 0 0 1 -1 False False", ["$[0].ease: ease -1.0 is not one of 0 to 37 and plays as Linear"], 1 },
        // Beyond what the record holds: kept as what it plays.
        { "[{\"ease\":1e10}]", "0 0 0 1 Linear False False", ["$[0].ease: ease 1e10 is not one of 0 to 37 and plays as Linear"], 0 },
        // Plain forms of the same values say nothing.
        { "[{\"ease\":5,\"Duration\":0},{\"ease\":-0,\"Duration\":-0.0}]", "0 0 0 0 InQuad False False|0 0 0 -0 Unset False False", [], 0 },
    };

    [Theory]
    [MemberData(nameof(QuestionableValues))]
    public void Values_the_format_allows_but_that_play_otherwise_are_kept_and_warned_about_with_their_path(string text, string expected, string[] warnings, int warningsWhenRewritten)
    {
        var reading = TrajectoryJsonReader.Read(text);

        // Warnings do not make a reading invalid; the errors are joined into the message to show
        // what went wrong if it is.
        Assert.True(reading.IsValid, string.Join("; ", reading.Errors));
        Assert.Equal(expected, string.Join("|", reading.Points.Select(Describe)));
        Assert.Equal(warnings, reading.Warnings.Select(w => w.ToString()));

        // Written back, the file plays the same; only the values themselves, not the way they were written, still warn.
        var again = TrajectoryJsonReader.Read(TrajectoryJsonWriter.Serialize(reading.ToArray()));
        // The points must survive the rewrite unchanged, including odd values such as a duration
        // of -1 or ease 38.
        Assert.Equal(expected, string.Join("|", again.Points.Select(Describe)));
        Assert.Equal(warningsWhenRewritten, again.Warnings.Count);
    }

    public static TheoryData<byte[], string> NotStrictJson => new()
    {
        // A byte that starts no UTF-8 character, and one cut short at the end; positions count from 1.
        { [.. "[{\"XPos\":1,\n\"N\":\""u8, 0xC3, 0x28, .. "\"}]"u8], "$: not UTF-8 text: byte 0xC3 starts no character (line 2, byte 6)" },
        { [.. "[{\"N\":\""u8, 0xE2, 0x82], "$: not UTF-8 text: byte 0xE2 starts no character (line 1, byte 8)" },
        // A surrogate written as UTF-8 bytes is not UTF-8 either.
        { [.. "[\""u8, 0xED, 0xA0, 0x80, .. "\"]"u8], "$: not UTF-8 text: byte 0xED starts no character (line 1, byte 3)" },
    };

    [Theory]
    [MemberData(nameof(NotStrictJson))]
    public void Bytes_that_strict_json_refuses_are_refused_with_a_position_counted_from_one(byte[] bytes, string expected)
    {
        var reading = TrajectoryJsonReader.Read(bytes);

        // Text that is not UTF-8 gives exactly one error for the whole document, with the path $,
        // and no points.
        var problem = Assert.Single(reading.Errors).ToString();
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
        Assert.Empty(reading.Points);
    }

    [Fact]
    public void Syntax_positions_count_lines_and_bytes_from_one_and_a_byte_order_mark_is_dropped()
    {
        // The reader complains at the brace after the stray comma: the 12th byte of its line.
        var plain = TrajectoryJsonReader.Read("[\n {\"XPos\":1,}]").Errors.Single().ToString();
        // The three bytes of the mark are skipped in reading but still counted in positions, so
        // the brace at byte 12 is reported as byte 15.
        var marked = TrajectoryJsonReader.Read([0xEF, 0xBB, 0xBF, .. "[{\"XPos\":1,}]"u8]).Errors.Single().ToString();
        var bare = TrajectoryJsonReader.Read("[{\"XPos\":1,}]").Errors.Single().ToString();

        Assert.EndsWith("(line 2, byte 12)", plain, StringComparison.Ordinal);
        Assert.EndsWith("(line 1, byte 12)", bare, StringComparison.Ordinal);
        Assert.EndsWith("(line 1, byte 15)", marked, StringComparison.Ordinal);
        // With valid content behind it the mark does no harm, and the point is read as usual.
        Assert.Equal(["0 0 0 1 Linear False False"], TrajectoryJsonReader.Read([0xEF, 0xBB, 0xBF, .. "[{}]"u8]).Points.Select(Describe));
    }

    [Fact]
    public void A_lone_surrogate_in_text_already_decoded_is_refused()
    {
        // The C# escape puts the surrogate itself into the string, unlike the JSON escapes in the
        // rows above, which spell it out with a backslash. It is found before the JSON is looked
        // at, so the path is $ and the position counts characters from 1.
        var reading = TrajectoryJsonReader.Read("[{\"Note\":\"a\uD800\"}]");

        Assert.Equal("$: not valid text: a lone surrogate at character 12", Assert.Single(reading.Errors).ToString());
    }

    [Fact]
    public void Huge_values_are_quoted_cut_short()
    {
        var huge = new string('x', 1_000_000);
        var digits = "1" + new string('0', 100_000);
        // The long text turns up in a different part of the message each time: as an ease name, as
        // a number too large for a float, as a member name in the path, and as a name given twice.
        // In the last text the first object may use the same name, because names need to differ
        // only within one object.
        string[] texts =
        [
            "[{\"ease\":\"" + huge + "\"}]",
            "[{\"XPos\":" + digits + "}]",
            "[{\"" + huge + "\":01}]",
            "[{\"" + huge + "\":1},{\"" + huge + "\":2,\"" + huge + "\":3}]",
        ];

        foreach (var text in texts)
        {
            var problem = Assert.Single(TrajectoryJsonReader.Read(text).Errors).ToString();
            // The limit covers the whole message with its path, so neither part may carry the long
            // text in full. The ellipsis shows that something was cut.
            Assert.True(problem.Length < 300, $"{problem.Length} characters");
            Assert.Contains("…", problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_file_full_of_mistakes_lists_the_first_hundred_and_counts_the_rest()
    {
        var text = "[" + string.Join(",", Enumerable.Repeat("{\"XPos\":true}", 250)) + "]";

        var errors = TrajectoryJsonReader.Read(text).Errors;

        // Of 250 errors the first 100 are listed, at indexes 0 to 99, and one closing entry counts
        // the other 150, which makes 101.
        Assert.Equal(101, errors.Count);
        Assert.Equal("$[99].XPos", errors[99].JsonPath);
        Assert.Equal("$: 150 more of the same kind, not listed", errors[100].ToString());
    }

    [Fact]
    public void The_helper_reads_and_replaces_the_file_at_its_path_and_leaves_the_disk_alone_without_one()
    {
        // The random name keeps runs apart that share the temp folder. Neither this folder nor the
        // one inside it exists yet, so the first write has to create both.
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-trajectory-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "trajectories", "loop.json");
        try
        {
            var helper = new TutorialJsonHelper(path);
            helper.WriteJsonToFile([new PointSetting { XPos = 10f }, new PointSetting { YPos = 20f, StopPoint = true }]);
            // The second write holds fewer points than the first, so anything left over from the
            // longer text would show in the comparison below.
            helper.WriteJsonToFile([new PointSetting { XPos = 3f, ease = Ease.OutQuad }]);

            Assert.Equal("""[{"XPos":3.0,"YPos":0.0,"Rotate":0.0,"Duration":1.0,"ease":6,"StopPoint":false,"AnimatePoint":false}]""", File.ReadAllText(path));
            Assert.Equal(["3 0 0 1 OutQuad False False"], new TutorialJsonHelper(path).GetPointSettingsFromJson().Select(Describe));
            // Only the target may be in the folder afterwards: a write must not leave a helper
            // file beside it.
            Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

            // Without a path, writing does nothing and reading gives no points, but a text asset
            // passed in is still read.
            var none = new TutorialJsonHelper();
            none.WriteJsonToFile([new PointSetting()]);
            Assert.Empty(none.GetPointSettingsFromJson());
            Assert.Equal(["0 0 0 1 InQuad False False"], none.GetPointSettingsFromJson(new TextAsset("a", "[{\"ease\":5}]")).Select(Describe));
            Assert.Empty(none.GetPointSettingsFromJson(new TextAsset("empty", "")));
        }
        finally
        {
            // The clean-up also runs when a check fails, possibly before the folder was made, and
            // deleting a folder that does not exist would throw.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Gives a point as one line, the same under any system culture. The R format keeps floats
    /// exact and shows -0 as such, and an ease without a name appears as its number, for example
    /// 38.
    /// </summary>
    private static string Describe(PointSetting p) => FormattableString.Invariant(
        $"{p.XPos:R} {p.YPos:R} {p.Rotate:R} {p.Duration:R} {p.ease} {p.StopPoint} {p.AnimatePoint}");
}
