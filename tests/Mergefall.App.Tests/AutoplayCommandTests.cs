/*
 * Runs the game with --autoplay through the base class's Run and reads the standard output as
 * JSON: one object per level played, then a closing object whose "ok" tells whether the run
 * succeeded. Tests prepare the starting state either by writing a progress record to
 * preferences.json in _data or by altering a copy of the shipped content in _content, which must
 * be copied before it is edited. Levels are reported counting from 1, while the stored LevelIndex
 * and the --level option count from 0. Exit status 0 means the levels were played, 1 that a level
 * failed, and 2 that the command line was refused.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Mergefall.App.Tests;

/// <summary><c>--autoplay N</c> as a user runs it: levels played through the pointer, one JSON line each.</summary>
public sealed class AutoplayCommandTests : CommandLineTest
{
    /// <summary>
    /// Two runs share one data folder, so the second can only start at level 3 with the first run's
    /// money if progress was written to disk. The totals add up from earnings alone, which also
    /// means these first three levels are expected to spend nothing.
    /// </summary>
    [Fact]
    public void Autoplay_plays_on_from_the_stored_progress_and_the_money_adds_up_across_runs()
    {
        var (status, output, error) = Run("--headless", "--autoplay", "2", "--seed", "4", "--data-dir", _data);
        Assert.True(status == 0, error);
        var first = Lines(output);
        // Two level objects plus the closing one make three; Take(2) below keeps the closing
        // object out of the per-level checks.
        Assert.Equal(3, first.Count);
        Assert.Equal([1, 2], first.Take(2).Select(l => l["level"]!.GetValue<int>()));
        Assert.Equal(2, first[0]["things"]!.GetValue<int>()); // the tutorial pair
        Assert.True(first[2]["ok"]!.GetValue<bool>());
        Assert.Equal(first[0]["moneyEarned"]!.GetValue<int>() + first[1]["moneyEarned"]!.GetValue<int>(), first[1]["money"]!.GetValue<int>());
        Assert.Equal(1, first[0]["merges"]!.GetValue<int>());
        Assert.All(first.Take(2), line => Assert.True(line["simSeconds"]!.GetValue<double>() > 1));

        (status, output, error) = Run("--headless", "--autoplay", "1", "--seed", "4", "--data-dir", _data);
        Assert.True(status == 0, error);
        var second = Lines(output);
        Assert.Equal(3, second[0]["level"]!.GetValue<int>());
        Assert.Equal(first[1]["money"]!.GetValue<int>() + second[0]["moneyEarned"]!.GetValue<int>(), second[0]["money"]!.GetValue<int>());
        Assert.True(second[0]["things"]!.GetValue<int>() > 2);
        Assert.True(second[0]["missions"]!.GetValue<int>() >= 1);
    }

    [Fact]
    public void A_level_that_cannot_complete_fails_the_run_after_the_simulated_time_limit()
    {
        CopyShippedContent();

        // Every merge flies for two minutes and a top-grade thing three more: the tutorial's one merge fits in the
        // limit, the second level's eight or more (some 1,000 s) do not.
        var file = Path.Combine(_content, "config.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!;
        foreach (var timing in new[] { "MoveUpDuration", "MoveToCenterDuration", "DurationBetweenMergeAndScale", "ScaleDuration", "DurationMoveToMissions" })
        {
            // 60 seconds is the top of the range the content check accepts for ScaleDuration; a
            // larger value there would be refused as bad content with status 2 before any level
            // was played.
            config["MergeTimeConfig"]![timing] = 60;
        }

        File.WriteAllText(file, config.ToJsonString());

        var (status, output, error) = Run("--headless", "--autoplay", "2", "--seed", "1", "--content", _content, "--data-dir", _data);

        Assert.Equal(1, status);
        var lines = Lines(output);
        // Level 1 gives the first line and the closing object the second: a level that does not
        // complete gets no line of its own, only the message on stderr.
        Assert.Equal(2, lines.Count);
        Assert.False(lines[1]["ok"]!.GetValue<bool>());
        Assert.Contains("level 2 did not complete within 900 simulated seconds", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_whose_things_no_press_can_reach_fails_the_run_at_once_naming_what_the_presses_meet()
    {
        CopyShippedContent();

        // The second level is the first one under a lid that takes every press, so no thing can be reached.
        var templates = Path.Combine(_content, "templates");
        // The template is parsed, changed and saved under a new file name, so Level_Meadow.json
        // stays as it was and can still serve as level 1.
        var lidded = JsonNode.Parse(File.ReadAllText(Path.Combine(templates, "Level_Meadow.json")))!;
        lidded["name"] = "Level_Lidded";
        lidded["children"]!.AsArray().Add(JsonNode.Parse("""
            { "name": "Lid", "position": [0.25, 8, 1], "components": [ { "type": "BoxCollider", "fields": { "_size": [40, 1, 40] } }, { "type": "Dragger" } ] }
            """));
        File.WriteAllText(Path.Combine(templates, "Level_Lidded.json"), lidded.ToJsonString());
        var file = Path.Combine(_content, "config.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!;
        // The list is replaced whole, so the order here decides the levels: the open meadow first,
        // which must complete, then the lidded one, which must fail.
        config["LevelAssets"]!["LevelPrefabs"] = new JsonArray("Level_Meadow", "Level_Lidded");
        File.WriteAllText(file, config.ToJsonString());

        var (status, output, error) = Run("--headless", "--autoplay", "2", "--content", _content, "--data-dir", _data);

        Assert.Equal(1, status);
        var lines = Lines(output);
        Assert.Equal(2, lines.Count);
        Assert.False(lines[1]["ok"]!.GetValue<bool>());
        Assert.Contains("level 2: no thing on the board can be pressed: ", error, StringComparison.Ordinal);
        Assert.Contains("where a press meets 'Lid'", error, StringComparison.Ordinal);
        // The bound lies far below the 900 simulated seconds of the time limit, so passing it
        // shows that the run stopped because it found nothing to press, not because time ran out.
        Assert.True(lines[1]["simSeconds"]!.GetValue<double>() < 100, lines[1].ToJsonString());
    }

    /// <summary>
    /// Each row gives the stored record, the one warning expected (null for none), the first level
    /// reported and the money after two levels (null to leave it unchecked). The level is the
    /// repaired LevelIndex plus 1: 3 gives 4, and -1 becomes 0 and gives 1. Money of 2147483640 is
    /// 7 short of int.MaxValue, so the earnings must stop at the cap instead of wrapping to a
    /// negative sum.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelIndex\":-1}", "LevelIndex -1 is below 0: 0 is used", 1, null)]
    [InlineData("{\"LevelIndex\":3,\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[7]}", "BoughtCategoryIndex [7] becomes [0]", 4, null)]
    [InlineData("{\"LevelIndex\":3,\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[0,-1]}", "BoughtCategoryIndex [0,-1] becomes [0]", 4, null)]
    [InlineData("{\"LevelIndex\":3,\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[]}", "BoughtCategoryIndex [] becomes [0]", 4, null)]
    [InlineData("{\"LevelIndex\":3,\"IsTutorialComplete\":true,\"Money\":2147483640,\"BoughtCategoryIndex\":[0,1,2,3,4,5,6]}", null, 4, int.MaxValue)]
    [InlineData("{\"LevelIndex\":3,\"IsTutorialComplete\":true,\"Money\":99999999999,\"BoughtCategoryIndex\":[0,1,2,3,4,5,6]}", "Money 99999999999 is more than the money can hold", 4, int.MaxValue)]

    // Past level 0 the tutorial is done: the record keeps the level it asks for, which the bot then plays, where the
    // tutorial pair used to come back there and stop it.
    [InlineData("{\"LevelIndex\":4,\"LevelSortIndex\":0,\"Money\":0,\"IsTutorialComplete\":false,\"BoughtCategoryIndex\":[0]}", "IsTutorialComplete false at LevelIndex 4 is past the tutorial, which is level 0's: true is used", 5, null)]
    [InlineData("{\"LevelIndex\":2,\"Money\":5,\"Money\":60}", "the key \"Money\" appears twice in one object; the last copy is read", 3, null)]
    public void Autoplay_plays_on_from_a_stored_record_the_game_had_to_repair(string record, string? warning, int firstLevel, int? money)
    {
        Directory.CreateDirectory(_data);
        // The record is itself JSON text stored as a string value, so it is encoded twice;
        // JsonObject does the inner escaping.
        File.WriteAllText(Path.Combine(_data, "preferences.json"), new JsonObject { ["SaveData_KEY"] = record }.ToJsonString());

        var (status, output, error) = Run("--headless", "--autoplay", "2", "--seed", "1", "--data-dir", _data);

        Assert.True(status == 0, error);
        var lines = Lines(output);
        Assert.Equal([firstLevel, firstLevel + 1], lines.Take(2).Select(l => l["level"]!.GetValue<int>()));
        Assert.True(lines[2]["ok"]!.GetValue<bool>());
        if (money is { } expected)
        {
            Assert.Equal(expected, lines[1]["money"]!.GetValue<int>());
        }

        var said = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (warning is null)
        {
            Assert.Empty(said);
        }
        else
        {
            // Assert.Single makes a second line on stderr fail the test too, so a repair must be
            // told once and must not set off further warnings.
            Assert.Contains(warning, Assert.Single(said), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The level given by --level replaces the stored LevelIndex, higher or lower, while money and
    /// bought categories still come from the record. A null record writes no preferences.json, and
    /// the run then starts with no money and category 0.
    /// </summary>
    [Theory]
    [InlineData(12, """{"LevelIndex":2,"LevelSortIndex":2,"Money":35,"IsTutorialComplete":true,"BoughtCategoryIndex":[0,2]}""", 35, "[0,2]")]
    [InlineData(7, """{"LevelIndex":0,"LevelSortIndex":0,"Money":0,"IsTutorialComplete":false,"BoughtCategoryIndex":[0]}""", 0, "[0]")]
    [InlineData(4, null, 0, "[0]")]
    public void Autoplay_from_a_given_level_plays_that_level_with_the_stored_money_and_categories(int level, string? stored, int money, string bought)
    {
        Directory.CreateDirectory(_data);
        if (stored is not null)
        {
            File.WriteAllText(Path.Combine(_data, "preferences.json"), new JsonObject { ["SaveData_KEY"] = stored }.ToJsonString());
        }

        var (status, output, error) = Run("--headless", "--autoplay", "2", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", "6", "--data-dir", _data);

        Assert.True(status == 0, error);
        var lines = Lines(output);
        Assert.Equal([level + 1, level + 2], lines.Take(2).Select(l => l["level"]!.GetValue<int>()));

        // Level index 12 draws round(0.5 x 12) + 3 = 9 chains, 7 draws 6 (3.5 rounds to 4, plus 3 is 7: halves go even), 4 draws 5.
        var chains = (int)Math.Round(0.5 * level, MidpointRounding.ToEven) + 3;
        // Each chain is expected to put between 2 and 5 things on the board: level index 12 with
        // its 9 chains allows 18 to 45, and index 4 with 5 chains allows 10 to 25.
        Assert.InRange(lines[0]["things"]!.GetValue<int>(), 2 * chains, 5 * chains);
        // Unlike the first levels, these may spend money, so each balance is the previous one plus
        // what was earned minus what was spent.
        Assert.Equal(money + lines[0]["moneyEarned"]!.GetValue<int>() - lines[0]["spent"]!.GetValue<int>(), lines[0]["money"]!.GetValue<int>());
        Assert.Equal(lines[0]["money"]!.GetValue<int>() + lines[1]["moneyEarned"]!.GetValue<int>() - lines[1]["spent"]!.GetValue<int>(), lines[1]["money"]!.GetValue<int>());
        Assert.True(lines[2]["ok"]!.GetValue<bool>());

        // Two parses undo the double encoding: the outer one reads the store, the inner one the
        // record held as a string under SaveData_KEY.
        var record = JsonNode.Parse(JsonNode.Parse(File.ReadAllText(Path.Combine(_data, "preferences.json")))!["SaveData_KEY"]!.GetValue<string>())!;
        // After two levels the record points at the next one to play: starting from 12, levels 12
        // and 13 are done and 14 is stored.
        Assert.Equal(level + 2, record["LevelIndex"]!.GetValue<int>());
        Assert.True(record["IsTutorialComplete"]!.GetValue<bool>());
        // Dropping the closing bracket turns the check into one on the beginning of the list:
        // "[0,2" accepts [0,2] as well as [0,2,5], so categories bought during the run may follow
        // the stored ones.
        Assert.StartsWith(bought.TrimEnd(']'), record["BoughtCategoryIndex"]!.ToJsonString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_of_no_levels_is_refused()
    {
        var (status, _, error) = Run("--headless", "--autoplay", "0", "--data-dir", _data);
        Assert.Equal(2, status);
        Assert.Contains("--autoplay needs a number of levels of 1 or more", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every non-empty line must parse as JSON; stray text on standard output makes the parse throw
    /// and fails the calling test.
    /// </summary>
    private static List<JsonNode> Lines(string output) =>
        [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!)];
}
