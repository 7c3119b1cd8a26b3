/*
 * Drives the game's states through Enter, the W and L keys, the primary pointer button and the
 * mediator's next-level call, and checks the order of their effects. GameFixture has already
 * booted into Playing when its constructor returns, so tests clear the recorded events and UI
 * calls where only later ones matter. The watcher shows which events were raised, the mediator
 * which popups and captions were requested, and the store how often the record was written.
 */
using Mergefall.Engine.Input;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Flow;

[Collection(ProcessStateCollection.Name)]
public class GameStateMachineTests
{
    [Fact]
    public void Boot_passes_through_three_states_inside_the_set_up_and_raises_three_events_in_order()
    {
        // No frame is run here: the set-up inside the constructor must reach Playing by itself.
        var game = new GameFixture();

        Assert.Equal(State.Playing, game.GameManager.ActiveState);
        Assert.Equal(["OnBoot", "OnStart", "OnPlaying"], game.Watcher.Events);
        // The value is nullable and Assert.False rejects null, so this also proves that OnBoot
        // reached the watcher.
        Assert.False(game.Watcher.RecordLoadedAtBoot);
        Assert.Equal(["SetLevelNumber 0"], game.Ui.Calls);
        Assert.Equal("Level 1", game.Ui.LevelCaption);
        Assert.Equal(["Level0"], game.LevelObjects());
        Assert.Equal(0, game.Store.Writes);
    }

    [Fact]
    public void Restart_rebuilds_the_same_slot_raises_OnStart_not_OnRestart_and_ends_playing()
    {
        // Index 9 lies past the three templates, so the slot was drawn at random. A restart that
        // drew again could land on another slot, which an index within the list would not reveal.
        var game = new GameFixture(levels: 3, storedRecord: "{\"LevelIndex\":9}");
        var slot = game.Save.LevelSortIndex;
        var first = game.Creator.CurrentLevel!;
        game.Watcher.Events.Clear();

        game.GameManager.Enter(State.Restart);

        Assert.Equal(["OnStart", "OnPlaying"], game.Watcher.Events);
        Assert.Equal(State.Playing, game.GameManager.ActiveState);
        Assert.Equal(slot, game.Save.LevelSortIndex);
        Assert.True(first.IsDestroyed);
        Assert.Equal([$"Level{slot}"], game.LevelObjects());
        // The UI calls were not cleared, so the first entry is from the boot and the second from
        // the restart.
        Assert.Equal(["SetLevelNumber 9", "SetLevelNumber 9"], game.Ui.Calls);
    }

    [Fact]
    public void W_twice_completes_twice_advancing_and_saving_each_time()
    {
        var game = new GameFixture();
        game.Ui.Calls.Clear();

        game.Host.Input.Tap(Key.W);
        game.Host.RunFrame();
        // The second tap arrives while the state is already Complete, and it still counts as a
        // completion.
        game.Host.Input.Tap(Key.W);
        game.Host.RunFrame();

        Assert.Equal(2, game.Save.LevelIndex);
        Assert.Equal(2, game.Store.Writes);
        // Subscribers see the index of the level just finished: 0 and then 1, while the saved
        // index ends at 2. Advancing before OnComplete is raised would give 1 and 2.
        Assert.Equal([0, 1], game.Watcher.LevelIndexAtComplete);
        Assert.Equal(["ShowCompletePopup 1", "HideCompletePopup", "ShowCompletePopup 1"], game.Ui.Calls);
        Assert.Equal(State.Complete, game.GameManager.ActiveState);
        // The key is spelled out so that changing it, which would leave existing records unread,
        // fails here.
        Assert.Contains("\"LevelIndex\":2,", game.Store.GetString("SaveData_KEY"), StringComparison.Ordinal);
    }

    [Fact]
    public void L_held_enters_failed_on_every_frame_it_stays_held()
    {
        var game = new GameFixture();
        game.Ui.Calls.Clear();
        game.Watcher.Events.Clear();

        game.Host.Input.Press(Key.L);
        game.Host.RunFrames(3);
        game.Host.Input.Release(Key.L);
        game.Host.RunFrames(2);

        Assert.Equal(["OnFailed", "OnFailed", "OnFailed"], game.Watcher.Events);
        // Entering Failed again first leaves it, which hides the popup. Three entries therefore
        // give three shows but two hides, and the last popup stays up.
        Assert.Equal(["ShowFailedPopup", "HideFailedPopup", "ShowFailedPopup", "HideFailedPopup", "ShowFailedPopup"], game.Ui.Calls);
        Assert.Equal(State.Failed, game.GameManager.ActiveState);
        Assert.Equal(0, game.Store.Writes);
    }

    [Fact]
    public void W_and_L_in_one_frame_complete_first_then_fail_hiding_the_complete_popup()
    {
        var game = new GameFixture();
        game.Ui.Calls.Clear();
        game.Watcher.Events.Clear();

        game.Host.Input.Press(Key.W).Press(Key.L);
        game.Host.RunFrame();

        Assert.Equal(["OnComplete", "OnFailed"], game.Watcher.Events);
        Assert.Equal(["ShowCompletePopup 1", "HideCompletePopup", "ShowFailedPopup"], game.Ui.Calls);
        Assert.Equal(State.Failed, game.GameManager.ActiveState);
        // The completion is not undone by the failure that follows it in the same frame, so the
        // index stays advanced.
        Assert.Equal(1, game.Save.LevelIndex);
    }

    [Fact]
    public void Without_the_testers_shortcuts_W_and_L_change_nothing()
    {
        var game = new GameFixture(debugTools: false);
        game.Ui.Calls.Clear();
        game.Watcher.Events.Clear();

        game.Host.Input.Tap(Key.W);
        game.Host.RunFrame();
        game.Host.Input.Press(Key.L);
        game.Host.RunFrames(3);
        // L is still held from above, so this frame has both keys down.
        game.Host.Input.Press(Key.W);
        game.Host.RunFrame();

        Assert.Equal(State.Playing, game.GameManager.ActiveState);
        Assert.Empty(game.Watcher.Events);
        Assert.Empty(game.Ui.Calls);
        Assert.Equal(0, game.Save.LevelIndex);
        Assert.Equal(0, game.Store.Writes);
    }

    [Theory]
    [InlineData(State.Started, State.Playing)]
    [InlineData(State.Restart, State.Playing)]
    [InlineData(State.Playing, State.Playing)]
    [InlineData(State.Complete, State.Complete)]
    [InlineData(State.Failed, State.Failed)]
    public void A_primary_press_moves_on_only_from_an_entry_cut_short(State active, State after)
    {
        var game = new GameFixture();
        // Started and Restart run straight on to Playing when nothing fails, so they can be
        // observed as the active state only after an interrupted entry.
        if (active is State.Started or State.Restart)
        {
            // A failing OnStart subscriber stops the entry before it reaches Playing.
            game.Watcher.FailNextStart = true;
            // The subscriber's exception passes through Enter, and the state being entered remains
            // the active one.
            Assert.Throws<InvalidOperationException>(() => game.GameManager.Enter(active));
        }
        else
        {
            game.GameManager.Enter(active);
        }

        Assert.Equal(active, game.GameManager.ActiveState);
        // A frame without input shows that time alone does not move the state on; only the press
        // below does.
        game.Host.RunFrame();
        Assert.Equal(active, game.GameManager.ActiveState);
        game.Watcher.Events.Clear();

        game.Host.Input.Press(PointerButton.Primary);
        game.Host.RunFrame();

        Assert.Equal(after, game.GameManager.ActiveState);
        // Moving on raises OnPlaying alone, without repeating OnStart. In the other three states
        // the press raises nothing, even when the game is already playing.
        Assert.Equal(after == active ? [] : ["OnPlaying"], game.Watcher.Events);
    }

    [Fact]
    public void Next_level_button_enters_started_with_the_advanced_index()
    {
        var game = new GameFixture();
        game.Host.Input.Tap(Key.W);
        game.Host.RunFrame();
        game.Watcher.Events.Clear();

        // The assertions follow without a frame in between, because the call makes the whole
        // transition itself. The completion moved the index from 0 to 1, which picks template
        // Level1 and is shown as "Level 2".
        game.Ui.NextLevel();

        Assert.Equal(["OnStart", "OnPlaying"], game.Watcher.Events);
        Assert.Equal("Level 2", game.Ui.LevelCaption);
        Assert.Equal(["Level1"], game.LevelObjects());
        Assert.False(game.Ui.IsCompletePopupShown);
    }
}
