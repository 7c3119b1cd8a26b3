/*
 * Checks how the saved LevelIndex picks a template slot, kept in LevelSortIndex, and when that
 * slot changes. An index below the template count is its own slot; a higher one gets a random
 * slot, which a restart keeps and a new start draws again. Tests plant a stored record before the
 * fixture boots, then move through states or call the launcher directly, which rebuilds the level
 * without raising state events.
 */
using Mergefall.Game.Model;
using Mergefall.Game.Tests.Flow;

namespace Mergefall.Game.Tests.Progress;

[Collection(ProcessStateCollection.Name)]
public class LevelLauncherTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Levels_within_the_list_play_their_own_slot(int levelIndex)
    {
        // The stored slot 3 matches none of the tested indices, so the test passes only if booting
        // replaces it with the index.
        var game = new GameFixture(levels: 5, storedRecord: $"{{\"LevelIndex\":{levelIndex},\"LevelSortIndex\":3}}");

        Assert.Equal(levelIndex, game.Save.LevelSortIndex);
        Assert.Equal([$"Level{levelIndex}"], game.LevelObjects());
    }

    [Fact]
    public void Past_the_last_template_every_boot_and_start_draws_a_slot_from_the_whole_list()
    {
        var slotsAtBoot = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            // With five templates the slots are 0 to 4, so index 5 is the first one past the list.
            var game = new GameFixture(levels: 5, storedRecord: "{\"LevelIndex\":5}", seed: seed);
            Assert.InRange(game.Save.LevelSortIndex, 0, 4);
            Assert.Equal([$"Level{game.Save.LevelSortIndex}"], game.LevelObjects());
            slotsAtBoot.Add(game.Save.LevelSortIndex);
        }

        // Forty even draws would miss one of the five slots with a chance of roughly 5 × 0.8^40,
        // below 0.1 percent.
        Assert.Equal([0, 1, 2, 3, 4], slotsAtBoot.Order());

        var one = new GameFixture(levels: 5, storedRecord: "{\"LevelIndex\":12}");
        var slotsAtStart = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // Started is entered again with the index still at 12, so the new slot comes from the
            // entry itself and not from a step of the index.
            one.GameManager.Enter(State.Started);
            slotsAtStart.Add(one.Save.LevelSortIndex);
        }

        Assert.Equal([0, 1, 2, 3, 4], slotsAtStart.Order());
    }

    [Fact]
    public void Restart_keeps_a_drawn_slot_and_the_next_completion_draws_again()
    {
        var game = new GameFixture(levels: 5, storedRecord: "{\"LevelIndex\":7}", seed: 3);
        var drawn = game.Save.LevelSortIndex;
        for (var i = 0; i < 10; i++)
        {
            game.GameManager.Enter(State.Restart);
            Assert.Equal(drawn, game.Save.LevelSortIndex);
            Assert.Equal([$"Level{drawn}"], game.LevelObjects());
        }

        var later = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            // Completing raises the index by one and the button builds the next level, so ten
            // rounds take it from 7 to 17.
            game.GameManager.Enter(State.Complete);
            game.Ui.NextLevel();
            later.Add(game.Save.LevelSortIndex);
        }

        Assert.Equal(17, game.Save.LevelIndex);
        // One new draw may repeat the old slot, so it is enough that any of the ten differs.
        Assert.Contains(later, s => s != drawn);
    }

    [Fact]
    public void Previous_level_at_index_zero_leaves_the_index_and_the_level_untouched()
    {
        var game = new GameFixture(levels: 5);
        var level = game.Creator.CurrentLevel;

        game.Launcher.PreviousLevel();

        Assert.Equal(0, game.Save.LevelIndex);
        // The same instance must survive: at index zero the call does not even rebuild the level.
        Assert.Same(level, game.Creator.CurrentLevel);
        Assert.False(level!.IsDestroyed);
    }

    [Fact]
    public void Next_and_previous_step_the_index_save_it_and_rebuild_without_changing_state()
    {
        // Index 3 lets the steps cross the end of the list: 4 is the last slot of its own, 5 needs
        // a draw, and two steps back return to 3.
        var game = new GameFixture(levels: 5, storedRecord: "{\"LevelIndex\":3}");
        game.Watcher.Events.Clear();

        // A step that is not saved is lost with the run: the next start would go back to the level stepped from.
        game.Launcher.NextLevel();
        Assert.Equal((4, 4), (game.Save.LevelIndex, game.Save.LevelSortIndex));
        Assert.Equal(["Level4"], game.LevelObjects());
        Assert.Equal((1, 4), (game.Store.Writes, StoredLevelIndex(game)));

        game.Launcher.NextLevel();
        Assert.Equal(5, game.Save.LevelIndex);
        Assert.InRange(game.Save.LevelSortIndex, 0, 4);
        Assert.Equal((2, 5), (game.Store.Writes, StoredLevelIndex(game)));

        game.Launcher.PreviousLevel();
        game.Launcher.PreviousLevel();
        // Back inside the list the slot follows the index again, so the one drawn for index 5 does
        // not linger.
        Assert.Equal((3, 3), (game.Save.LevelIndex, game.Save.LevelSortIndex));
        Assert.Equal(["Level3"], game.LevelObjects());
        Assert.Equal((4, 3), (game.Store.Writes, StoredLevelIndex(game)));

        Assert.Empty(game.Watcher.Events);
        Assert.Equal(State.Playing, game.GameManager.ActiveState);
    }

    /// <summary>
    /// Reads the index from the stored text, not from the live record, so a step changed only in
    /// memory is noticed. GetProperty throws if the field is missing.
    /// </summary>
    private static int StoredLevelIndex(GameFixture game)
    {
        using var json = System.Text.Json.JsonDocument.Parse(game.Store.GetString(SaveSystem.SaveKey));
        return json.RootElement.GetProperty(nameof(SaveData.LevelIndex)).GetInt32();
    }

    [Fact]
    public void An_empty_template_entry_logs_the_error_leaves_no_level_and_still_reaches_playing()
    {
        var game = new GameFixture(levels: 3, emptyEntries: [1]);
        var first = game.Creator.CurrentLevel!;

        game.Launcher.NextLevel();

        // The old level is destroyed even though the empty entry offers nothing to replace it.
        Assert.True(first.IsDestroyed);
        Assert.Null(game.Creator.CurrentLevel);
        Assert.Empty(game.LevelObjects());
        Assert.True(game.Stage.Errors.Contains("LevelPrefab is null"));
        Assert.Equal(1, game.Stage.Errors.ErrorCount);

        // Restarting on the empty slot logs the error a second time but does not stop the entry
        // from reaching Playing.
        game.GameManager.Enter(State.Restart);
        Assert.Equal(State.Playing, game.GameManager.ActiveState);
        Assert.Equal(2, game.Stage.Errors.ErrorCount);

        // Stepping on works without a current level to remove, and index 2 has a template again.
        game.Launcher.NextLevel();
        Assert.Equal(["Level2"], game.LevelObjects());
    }

    [Fact]
    public void A_level_destroyed_elsewhere_is_simply_replaced()
    {
        var game = new GameFixture(levels: 2);
        // The level is removed behind the creator's back, so the restart must cope with a current
        // level that is already destroyed and log no error.
        game.Stage.DestroyImmediate(game.Creator.CurrentLevel);

        game.Launcher.RestartLevel();

        Assert.Equal(["Level0"], game.LevelObjects());
        Assert.Empty(game.Stage.Errors.Entries);
    }
}
