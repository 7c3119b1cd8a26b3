/*
 * Checks that analytics events are written to a file as lines of JSON, and that a failing disk
 * never disturbs the caller. A manual clock fixes the written times, and an ErrorLog shows what
 * the sink reports. One test sends events through two sinks in turn on the same folder; the other
 * makes writing impossible and counts warnings and lost events.
 */
using System.Text.Json;
using Mergefall.Engine.Core;
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Services;

public sealed class JsonLinesAnalyticsSinkTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("mergefall-analytics-").FullName;

    /// <summary>
    /// Deleting the tree removes the link to /dev/full that one test makes, not the device behind
    /// it.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Events_are_appended_as_one_json_object_per_line_and_kept_across_runs()
    {
        // Neither of these two folders exists yet, so the sink has to create the whole path.
        var folder = Path.Combine(_root, "data", "mergefall");
        // The clock is two hours ahead of UTC, so 10:00 must be written as 08:00Z; 95 seconds
        // later gives 08:01:35.
        var clock = new ManualClock(new DateTimeOffset(2025, 5, 1, 10, 0, 0, 250, TimeSpan.FromHours(2)));
        var errors = new ErrorLog();
        var first = new JsonLinesAnalyticsSink(folder, errors, clock);
        first.Initialize();
        first.SendProgressionEvent(ProgressionStatus.Start, "Level - 1");
        clock.Now = clock.Now.AddSeconds(95);
        first.SendProgressionEvent(ProgressionStatus.Complete, "Level - 1");

        // Each event is on disk as soon as it is sent: a second run appends after it.
        var second = new JsonLinesAnalyticsSink(folder, errors, clock);
        second.Initialize();
        second.SendProgressionEvent(ProgressionStatus.Fail, "Level - 2");

        var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
        Assert.Equal(
        [
            """{"time":"2025-05-01T08:00:00.250Z","status":"start","label":"Level - 1"}""",
            """{"time":"2025-05-01T08:01:35.250Z","status":"complete","label":"Level - 1"}""",
            """{"time":"2025-05-01T08:01:35.250Z","status":"fail","label":"Level - 2"}""",
        ], lines);
        Assert.All(lines, line => Assert.Equal(3, JsonDocument.Parse(line).RootElement.EnumerateObject().Count()));
        Assert.Empty(errors.Entries);
    }

    /// <summary>
    /// /dev/full is a Linux device, so that case is left out on other systems.
    /// </summary>
    public static TheoryData<string> Unwritable => OperatingSystem.IsLinux() ? ["parent is a file", "disk is full"] : ["parent is a file"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unwritable_folder_logs_one_warning_and_never_throws(string why)
    {
        string folder;
        if (why == "disk is full")
        {
            // /dev/full answers every write with "no space left on device".
            folder = Path.Combine(_root, "full");
            Directory.CreateDirectory(folder);
            // The link stands where the sink expects its file, so the folder is fine and it is the
            // write that fails.
            File.CreateSymbolicLink(Path.Combine(folder, JsonLinesAnalyticsSink.FileName), "/dev/full");
        }
        else
        {
            // Tests run as root, where permissions do not stop a write; a file where a folder should be does.
            var blocker = Path.Combine(_root, "blocker");
            File.WriteAllText(blocker, "not a folder");
            folder = Path.Combine(blocker, "mergefall");
        }

        var errors = new ErrorLog();
        var sink = new JsonLinesAnalyticsSink(folder, errors);
        sink.Initialize();
        for (var i = 1; i <= 3; i++)
        {
            sink.SendProgressionEvent(ProgressionStatus.Start, $"Level - {i}");
        }

        // Four calls meet the same obstacle, Initialize and three events, yet one entry is logged.
        // It is a warning, so ErrorCount stays 0, while FailedWrites counts each of the three lost
        // events.
        var warning = Assert.Single(errors.Entries);
        Assert.Contains(JsonLinesAnalyticsSink.FileName, warning.Message);
        Assert.Equal(0, errors.ErrorCount);
        Assert.Equal(3, sink.FailedWrites);
    }
}
