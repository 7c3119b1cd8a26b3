using Mergefall.Engine.Content;
using Mergefall.Engine.Tweening;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Game.Tests.Tutorials.Trajectories;

public class TrajectoryFileFormatTests
{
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

        Assert.Equal(
            """[{"XPos":0.0,"YPos":0.0,"Rotate":0.0,"Duration":1.0,"ease":1,"StopPoint":false,"AnimatePoint":false},"""
            + """{"XPos":540.0,"YPos":-0.5,"Rotate":-330.0,"Duration":0.25,"ease":31,"StopPoint":true,"AnimatePoint":true}]""",
            TrajectoryJsonWriter.Serialize(points));
        Assert.Equal("[]", TrajectoryJsonWriter.Serialize([]));
    }

    [Fact]
    public void Writing_then_reading_gives_back_every_value()
    {
        var random = new Random(7);
        var points = new PointSetting[40];
        for (var i = 0; i < points.Length; i++)
        {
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
        Assert.Equal(text, TrajectoryJsonWriter.Serialize(read));
    }

    public static TheoryData<string, string> ReadingVariants => new()
    {
        // Members in another order, with whitespace everywhere JSON allows it.
        { "[ {\n \"AnimatePoint\" : true ,\t\"ease\": 6, \"Duration\": 2.5, \"StopPoint\": true, \"Rotate\": -90, \"YPos\": 3, \"XPos\": 1.5 } ]\n", "1.5 3 -90 2.5 OutQuad True True" },
        // Names regardless of case, when no exact one is there.
        { "[{\"xpos\":7,\"YPOS\":8,\"rotate\":9,\"duration\":0.5,\"EASE\":2,\"stoppoint\":true,\"animatepoint\":false}]", "7 8 9 0.5 InSine True False" },
        // An exact name wins over a case-blind one, wherever it stands.
        { "[{\"XPos\":1,\"xpos\":2}]", "1 0 0 1 Linear False False" },
        { "[{\"xpos\":2,\"XPos\":1}]", "1 0 0 1 Linear False False" },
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

    [Theory]
    [InlineData("{}", "$: expected an array of trajectory points, found an object")]
    [InlineData("[{\"XPos\":1},5]", "$[1]: expected an object (a trajectory point), found a number")]
    [InlineData("[{\"XPos\":\"1\"}]", "$[0].XPos: expected a number, found a text")]
    [InlineData("[{\"YPos\":1e39}]", "$[0].YPos: expected a number within the range of a 32-bit float, found 1e39")]
    [InlineData("[{},{\"duration\":-1}]", "$[1].duration: expected a duration of 0 seconds or more, found -1")]
    [InlineData("[{\"ease\":38}]", "$[0].ease: expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\", found 38")]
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
    public void Text_that_is_not_a_trajectory_is_refused_with_the_path_of_the_fault(string text, string expected)
    {
        var ok = TrajectoryJsonReader.TryParse(text, out var points, out var problems);

        Assert.False(ok);
        Assert.Empty(points);
        Assert.StartsWith(expected, problems[0].ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problems[0].ToString());
        Assert.Throws<TrajectoryFileException>(() => TrajectoryJsonReader.Parse(text));
    }

    [Fact]
    public void Every_wrong_value_is_reported_not_only_the_first()
    {
        TrajectoryJsonReader.TryParse("[{\"XPos\":true,\"Duration\":-2},{\"ease\":99}]", out _, out var problems);

        Assert.Equal(["$[0].XPos", "$[0].Duration", "$[1].ease"], problems.Select(p => p.JsonPath));
    }

    [Fact]
    public void The_helper_reads_and_replaces_the_file_at_its_path_and_leaves_the_disk_alone_without_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-trajectory-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "trajectories", "loop.json");
        try
        {
            var helper = new TutorialJsonHelper(path);
            helper.WriteJsonToFile([new PointSetting { XPos = 10f }, new PointSetting { YPos = 20f, StopPoint = true }]);
            helper.WriteJsonToFile([new PointSetting { XPos = 3f, ease = Ease.OutQuad }]);

            Assert.Equal("""[{"XPos":3.0,"YPos":0.0,"Rotate":0.0,"Duration":1.0,"ease":6,"StopPoint":false,"AnimatePoint":false}]""", File.ReadAllText(path));
            Assert.Equal(["3 0 0 1 OutQuad False False"], new TutorialJsonHelper(path).GetPointSettingsFromJson().Select(Describe));
            Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

            var none = new TutorialJsonHelper();
            none.WriteJsonToFile([new PointSetting()]);
            Assert.Empty(none.GetPointSettingsFromJson());
            Assert.Equal(["0 0 0 1 InQuad False False"], none.GetPointSettingsFromJson(new TextAsset("a", "[{\"ease\":5}]")).Select(Describe));
            Assert.Empty(none.GetPointSettingsFromJson(new TextAsset("empty", "")));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static string Describe(PointSetting p) => FormattableString.Invariant(
        $"{p.XPos:R} {p.YPos:R} {p.Rotate:R} {p.Duration:R} {p.ease} {p.StopPoint} {p.AnimatePoint}");
}
