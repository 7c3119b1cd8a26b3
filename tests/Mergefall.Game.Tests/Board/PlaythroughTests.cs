/*
 * Lets the autoplay bot play generated levels through the pointer on a headless stage, and checks
 * the outcome against the rules, the save and the stage's error list. Each test builds a
 * BoardScene with a chosen setup, steps the host until the bot finishes or stops, then reads
 * Failure and, for completed levels, Reports. The first four tests expect completed levels; the
 * last three expect the bot to give up with a particular message. Values that play changes, such
 * as the number of things, are read before the host runs.
 */
using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Game.Autoplay;
using Mergefall.Game.Model;
using Mergefall.Game.UI;
using Xunit.Abstractions;

namespace Mergefall.Game.Tests.Board;

/// <summary>Whole generated levels played by the autoplay bot through the pointer, as a player plays them.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void Generated_levels_play_out_to_complete_and_pay_exactly_what_the_rules_define(int seed)
    {
        var scene = new BoardScene(gradeCounts: [4, 3, 3], bought: [0, 1, 2], levelIndex: 2, money: 100, spawnCoefficient: 0.5f, minSpawnCategory: 3, seed: seed, botLevels: 2);
        var completions = 0;
        scene.GameManager.OnComplete += () => completions++;
        var firstLevel = scene.Level;
        // Counted before the run, because merging empties the board. A chain of n things takes n -
        // 1 merges to become one, so the level takes things - chains merges: 20 things in 4 chains
        // would take 16.
        var things = scene.Things.Count;
        var chains = firstLevel.MissionCategories.Count;
        Assert.Equal(4, chains); // 0.5 x 2 rounds to 1, plus 3

        var bot = scene.Bot!;
        // The second argument is a budget in frames: 60 * 600 is ten simulated minutes at 60
        // frames a second. A bot that hangs therefore fails the assert instead of blocking the
        // test run.
        Assert.True(scene.Host.RunUntil(() => bot.Finished, 60 * 600), "the bot did not finish");

        bot.Reports.ForEach(r => output.WriteLine(r.ToJson()));
        Assert.Null(bot.Failure);
        Assert.Equal(2, completions);
        // The save started at level index 2 and the bot plays two levels, which leaves it at 4.
        // Reports count levels from one, so index 2 is level 3 in the first report.
        Assert.Equal(4, scene.Save.LevelIndex);
        var first = bot.Reports[0];
        Assert.Equal((3, things, things - chains, firstLevel.MissionIcons.Count), (first.Level, first.Things, first.Merges, first.Missions));
        Assert.Empty(firstLevel.Things);
        Assert.All(bot.Reports, r => Assert.True(r.MoneyAddsUp, r.ToJson()));
        // Recomputes the balance over the whole run from the starting 100, apart from the
        // per-level MoneyAddsUp. Spending has no term here because all three kinds are owned from
        // the start.
        Assert.Equal(100 + bot.Reports.Sum(r => r.MoneyEarned), scene.Save.Money);
        Assert.Equal(scene.Save.Money, scene.StoredMoney);
        Assert.True(bot.Reports.All(r => r.MoneyEarned >= 10 * r.Missions));
        Assert.Equal(State.Complete, scene.GameManager.ActiveState);
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Fact]
    public void The_bot_buys_what_it_can_afford_through_the_shop_and_the_chains_bought_merge_out_with_the_level()
    {
        var scene = new BoardScene(gradeCounts: [3, 3, 2], money: 100, minSpawnCategory: 2, seed: 5, botLevels: 1, tune: c => c with { BuyingPanelPrefab = ShopEntryTemplate.Build().Object });
        var bot = scene.Bot!;

        Assert.True(scene.Host.RunUntil(() => bot.Finished, 60 * 600), "the bot did not finish");

        var report = Assert.Single(bot.Reports);
        output.WriteLine(report.ToJson());
        Assert.Null(bot.Failure);
        Assert.Equal([0, 1, 2], scene.Save.BoughtCategoryIndex);
        Assert.Equal(100, report.Spent);
        // Pins the names and the order of three neighbouring JSON fields, so renaming or
        // reordering them in the report breaks this test.
        Assert.Contains("\"moneyEarned\":" + report.MoneyEarned + ",\"spent\":100,\"money\":" + report.Money + ",", report.ToJson(), StringComparison.Ordinal);
        Assert.True(report.MoneyAddsUp, report.ToJson());
        // In numbers: with three grades, 0,0,1 becomes 1,1 and then 2, which is two merges; with
        // two grades, 0,0 becomes 1, which is one. The purchases thus add three merges to the
        // report.Things - 2 of the start chains.
        Assert.Equal(report.Things + 3 + 2 - 4, report.Merges); // the two start chains and the bought 0,0,1 and 0,0 each end in one top-grade thing
        Assert.Empty(scene.Things);
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bot_that_holds_the_last_popup_stops_only_once_it_has_scaled_in_and_counted_the_money_up(bool holds)
    {
        var scene = new BoardScene(gradeCounts: [3, 3, 2], minSpawnCategory: 2, seed: 5, botLevels: 1);
        var bot = scene.Bot!;
        bot.HoldsLastPopup = holds;
        // Stays null until Stopped is raised, which makes it both the end condition of the run and
        // the recorded answer.
        bool? settledAtStop = null;
        var shownAtStop = -1;
        // Both values are taken inside the event, at the moment the bot stops; reading them after
        // RunUntil could catch the popup in a later state.
        bot.Stopped += () => (settledAtStop, shownAtStop) = (scene.Ui.IsCompletePopupSettled, scene.Ui._completePopup!.CurrentMoney);

        Assert.True(scene.Host.RunUntil(() => settledAtStop is not null, 60 * 600), "the bot did not stop");

        Assert.Null(bot.Failure);
        var report = Assert.Single(bot.Reports);
        // Needed for the last assert to mean something: with nothing earned, a popup still showing
        // 0 would already match the final amount.
        Assert.True(report.MoneyEarned > 0);
        Assert.Equal(holds, settledAtStop);
        // Checks both directions: a holding bot must see the full amount, and one that does not
        // hold must stop while another number is showing.
        Assert.Equal(holds, shownAtStop == report.MoneyEarned);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Money_near_the_integer_limit_stops_there_instead_of_wrapping_and_the_bot_checks_it_so(bool shop)
    {
        Func<Config, Config>? tune = shop ? c => c with { BuyingPanelPrefab = ShopEntryTemplate.Build().Object } : null;
        // Without the shop every category is owned already, so the bot has nothing to look for there.
        var scene = new BoardScene(gradeCounts: [3, 3, 2], bought: shop ? [0] : [0, 1, 2], money: int.MaxValue - 5, minSpawnCategory: 2, seed: 5, botLevels: 1, tune: tune);
        // The balance starts 5 below int.MaxValue, so any level that earns more than 5 would wrap
        // to a negative number under plain integer addition.
        var bot = scene.Bot!;

        Assert.True(scene.Host.RunUntil(() => bot.Finished, 60 * 600), "the bot did not finish");

        Assert.Null(bot.Failure);
        var report = Assert.Single(bot.Reports);
        output.WriteLine(report.ToJson());
        // Proves that the earnings really exceed the 5 left below the limit; otherwise the run
        // would never test the cap.
        Assert.True(report.MoneyEarned > 5, report.ToJson());
        Assert.Equal(shop, report.Spent > 0);
        Assert.True(report.MoneyAddsUp, report.ToJson());
        // Where the balance ends depends on whether money came in before or after a purchase.
        // Capped first and then charged 100, it ends at int.MaxValue - 100; later earnings lift it
        // again, at most to the limit. With nothing spent, both bounds are int.MaxValue.
        Assert.InRange(scene.Save.Money, int.MaxValue - report.Spent, int.MaxValue);
        if (!shop)
        {
            Assert.Equal(int.MaxValue, scene.Save.Money);
        }

        Assert.Equal(scene.Save.Money, scene.StoredMoney);
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Theory]
    [InlineData(1, 20)]
    [InlineData(12, 5)]
    public void A_level_the_bot_cannot_finish_fails_after_its_time_limit_which_grows_with_its_things(int chains, float baseLimit)
    {
        // Merges whose flights take a minute each: the bot waits for a still board that comes too late.
        var scene = new BoardScene(gradeCounts: [3], minSpawnCategory: chains, botLevels: 1, tune: c => c with { MergeTimeConfig = c.MergeTimeConfig with { MoveUpDuration = 60f } });
        var bot = scene.Bot!;
        bot.LevelTimeout = baseLimit;
        // Things still waiting to be spawned count as well, and the sum is taken before the run
        // because merges would lower it.
        var things = scene.Things.Count + scene.Level.PendingThingCount;
        // The larger value wins: the base limit holds for a small board, and the share per thing
        // takes over once it exceeds that base.
        var limit = Math.Max(baseLimit, AutoplayBot.SecondsPerThing * things);

        // Turns seconds into frames at 60 a second, with five seconds to spare so that the bot's
        // own limit is reached before this budget runs out.
        Assert.True(scene.Host.RunUntil(() => bot.Finished, (int)((limit + 5f) * 60f)), "the bot did not give up");

        Assert.Equal($"level 1 did not complete within {limit:0} simulated seconds", bot.Failure);
        Assert.InRange(scene.Stage.Time.Time, limit, limit + 1f);
        // The limit for the whole run has to leave room for the level's own limit and the pause
        // between levels, or a caller that uses it as a budget would cut the bot off before it
        // could report its failure.
        Assert.True(bot.RunTimeLimit >= limit + AutoplayBot.BetweenLevels);
    }

    [Fact]
    public void A_board_no_press_can_reach_stops_the_bot_at_once_naming_a_thing_and_what_the_press_meets()
    {
        var scene = new BoardScene(gradeCounts: [3], minSpawnCategory: 2, botLevels: 1);
        var lid = scene.Stage.CreateObject("Lid");
        lid.Transform.Position = new Vector3(0.25f, 8f, 1f);
        // At this size and position the lid spans x -19.75 to 20.25 and z -19 to 21 at a height of
        // about 8, between the camera and the whole board.
        lid.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        lid.AddComponent<PressSink>();
        var bot = scene.Bot!;

        Assert.True(scene.Host.RunUntil(() => bot.Finished, 60 * 20), "the bot did not give up");

        // Bounded by StillTimeout and not by the level's time limit, which shows that the bot
        // gives up as soon as it finds nothing to press.
        Assert.InRange(scene.Stage.Time.Time, 0.0, AutoplayBot.StillTimeout + 3.0);
        Assert.StartsWith("level 1: no thing on the board can be pressed: 'Thing0.", bot.Failure);
        Assert.Contains("where a press meets 'Lid'", bot.Failure, StringComparison.Ordinal);
    }

    [Fact]
    public void A_press_that_takes_something_other_than_the_thing_aimed_at_stops_the_bot_at_once()
    {
        var scene = new BoardScene(gradeCounts: [3], minSpawnCategory: 2, botLevels: 1);
        var bot = scene.Bot!;

        // A lid that takes presses arrives between the bot's aim and its press.
        bot.Use(new BeforeFirstPress(new ScriptedAutoplayPointer(scene.Host.Input), () =>
        {
            // Runs from inside Press, when the bot has already chosen its target on an open board.
            // A lid present from the start would lead to the other failure, where no thing can be
            // pressed.
            var lid = scene.Stage.CreateObject("Lid");
            lid.Transform.Position = new Vector3(0.25f, 8f, 1f);
            lid.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            lid.AddComponent<PressSink>();
        }), scene.Host.ShapePointer);

        Assert.True(scene.Host.RunUntil(() => bot.Finished, 60 * 20), "the bot did not give up");

        // The kind is fixed at 0 because gradeCounts has a single entry, while the grade and both
        // positions depend on the draw and are matched only by shape.
        Assert.Matches(@"^level 1: a press at \(\d+, \d+\) aimed at 'Thing0\.\d.*' \(kind 0, grade \d\) at \(.*\) took 'Lid'$", bot.Failure);
    }

    /// <summary>Runs an action just before the first press it passes on.</summary>
    private sealed class BeforeFirstPress(IAutoplayPointer inner, Action action) : IAutoplayPointer
    {
        private Action? _action = action;

        public void MovePointer(Vector2 position) => inner.MovePointer(position);

        public void Press()
        {
            // The action comes before the inner press so that this very press meets what the
            // action created. Clearing the field afterwards lets later presses through unchanged,
            // so only one lid is made.
            _action?.Invoke();
            _action = null;
            inner.Press();
        }

        public void Release() => inner.Release();
    }

    /// <summary>Takes every press that reaches it and does nothing with it.</summary>
    private sealed class PressSink : Engine.Scene.Component, IPointerHandler
    {
        /// <summary>
        /// The handler methods stay empty: implementing IPointerHandler is what lets the lid take a
        /// press, and no state needs to follow from it.
        /// </summary>
        public void OnPointerDown()
        {
        }

        public void OnPointerHeld()
        {
        }

        public void OnPointerUp()
        {
        }
    }
}
