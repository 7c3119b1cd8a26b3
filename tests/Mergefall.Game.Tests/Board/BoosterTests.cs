/*
 * Checks the two boosters from purchase to effect, on boards made by the Scene helper with every
 * category owned and the coach present. Most tests lay out their own pairs, then act either
 * through the HUD buttons or directly on the wallet and the level, and compare counts, money and
 * merges. Others read the stored texts, the state of the buttons, and the report of a bot that
 * plays with boosters. The helpers at the end find the wallet and the buttons in a scene.
 */
using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Storage;
using Mergefall.Game.Autoplay;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Board;

/// <summary>The hint and the magnet: bought from the HUD with money, kept under a key of their own, spent on the board.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class BoosterTests
{
    /// <summary>
    /// 36,000 frames, ten minutes of play at 60 frames a second; reaching it means that the bot is
    /// stuck.
    /// </summary>
    private const int FrameLimit = 60 * 600;

    /// <summary>
    /// One pack of each costs 30 + 80 = 110, the sum that the money checks below come back to.
    /// </summary>
    private static readonly BoostersConfig Sold = new()
    {
        Hint = new BoosterSitting { Price = 30, Count = 3 },
        Magnet = new BoosterSitting { Price = 80, Count = 2 },
    };

    [Fact]
    public void The_magnet_pulls_the_nearest_pair_together_and_merges_it_with_its_flight_and_payout()
    {
        var scene = Scene(money: 500, gradeCounts: [3, 3]);
        scene.ClearBoard();
        // The far twins are about 11.7 units apart (6 across, 10 deep), the near ones about 4.1 (4
        // across, 1 deep), so there is no doubt which pair is nearest.
        var far = scene.Add(0, 1, new Vector3(-3f, 0.5f, -4f));
        var farTwin = scene.Add(0, 1, new Vector3(3f, 0.5f, 6f));
        var near = scene.Add(1, 0, new Vector3(-2f, 0.5f, 2f));
        var nearTwin = scene.Add(1, 0, new Vector3(2f, 0.5f, 3f));
        scene.Settle();
        var merges = new List<(int, int)>();
        // Listens from before the first tap, so the list holds every merge in order, each with the
        // grade it produced.
        scene.Merger.OnMerge += (category, grade) => merges.Add((category, grade));

        // Nothing owned: the tap buys a pack, and the next one spends a booster.
        Button(scene, BoosterKind.Magnet).Tap();
        // 500 - 80 = 420, and a pack holds 2. No merge may have happened yet.
        Assert.Equal((420, 2), (scene.Save.Money, Wallet(scene).Count(BoosterKind.Magnet)));
        Button(scene, BoosterKind.Magnet).Tap();

        // Four units apart, beyond a drop's reach: the nearest pair, pulled together all the same.
        Assert.Equal([(1, 1)], merges);
        Assert.True(near.IsMerging && nearTwin.IsMerging);
        Assert.False(far.IsMerging || farTwin.IsMerging);
        Assert.Equal(1, Wallet(scene).Count(BoosterKind.Magnet));
        // Longer than the 0.75 seconds of lift, move and pause, so the merged thing is on the
        // board by now.
        scene.Host.RunSeconds(1f);
        Assert.Single(scene.Things, t => t.CategoryIndex == 1 && t.GradeIndex == 1);

        // A second one merges the far pair into the top grade, which leaves the board and is paid for.
        Button(scene, BoosterKind.Magnet).Tap();
        scene.Host.RunSeconds(4f);
        Assert.Equal([(1, 1), (0, 2)], merges);
        // Nothing was bought since the 420 was checked, so any difference must be what the level
        // has earned.
        Assert.Equal(420 + scene.Level.MoneyForLevel, scene.Save.Money);

        // The top grade's payout, twice with the mission's when it completes one.
        Assert.Contains(scene.Level.MoneyForLevel, (int[])[10, 30]);
        Assert.Equal(0, Wallet(scene).Count(BoosterKind.Magnet));
    }

    [Fact]
    public void The_hint_points_out_the_nearest_pair_at_once_and_a_board_without_one_spends_nothing()
    {
        var scene = Scene(money: 200, gradeCounts: [3, 3]);
        scene.ClearBoard();
        var a = scene.Add(0, 0, new Vector3(-3f, 0.5f, -4f));
        var b = scene.Add(0, 0, new Vector3(3f, 0.5f, 6f));
        // Lies exactly midway between the two twins: the pair must be chosen by category and
        // grade, not by what happens to be close.
        scene.Add(1, 0, new Vector3(0f, 0.5f, 1f));
        scene.Settle();
        // Bought straight from the wallet, leaving 200 - 30 = 170, enough for the magnet further
        // down.
        Assert.True(Wallet(scene).Buy(BoosterKind.Hint));

        Assert.True(scene.Level.UseBooster(BoosterKind.Hint));
        Assert.Equal((a, b), scene.Coach!.HintedPair);
        Assert.Equal(2, Wallet(scene).Count(BoosterKind.Hint));
        // The coach's own waiting time has not run out, so the hint can only have come from the
        // booster.
        Assert.True(scene.Coach.SinceMerge < MergeCoach.HintDelay);

        // Without a pair of twins on the board, neither booster is spent.
        scene.ClearBoard();
        var lone = scene.Add(1, 0, new Vector3(0f, 0.5f, 1f));
        scene.Add(0, 0, new Vector3(2f, 0.5f, 1f));
        scene.Settle();
        Assert.True(Wallet(scene).Buy(BoosterKind.Magnet));
        Assert.False(scene.Level.UseBooster(BoosterKind.Hint));
        Assert.False(scene.Level.UseBooster(BoosterKind.Magnet));
        // The hint stands at 3 - 1 = 2 from its earlier use and the magnet at its full pack of 2,
        // so neither refusal took anything.
        Assert.Equal((2, 2), (Wallet(scene).Count(BoosterKind.Hint), Wallet(scene).Count(BoosterKind.Magnet)));
        Assert.False(lone.IsMerging);
    }

    [Fact]
    public void The_counts_are_kept_under_a_key_of_their_own_and_the_stored_progress_keeps_its_form_byte_for_byte()
    {
        var scene = Scene(money: 1000);
        var before = scene.Store.GetString(SaveSystem.SaveKey);
        // Pins the exact text, with its order of fields, because the comparison below replaces
        // nothing but the amount of money.
        Assert.Equal("""{"LevelIndex":2,"LevelSortIndex":0,"Money":1000,"IsTutorialComplete":true,"BoughtCategoryIndex":[0,1,2]}""", before);

        Button(scene, BoosterKind.Hint).Tap();
        Button(scene, BoosterKind.Magnet).Tap();
        scene.Settle();
        // The spawned board must hold a pair of twins for this to succeed; it takes the magnets
        // from 2 to 1.
        Assert.True(scene.Level.UseBooster(BoosterKind.Magnet));

        // 1000 - 30 - 80 = 890. Everything else in the record must be the same text as before.
        Assert.Equal(before.Replace("\"Money\":1000", "\"Money\":890", StringComparison.Ordinal), scene.Store.GetString(SaveSystem.SaveKey));
        Assert.Equal("""{"Hint":3,"Magnet":1}""", scene.Store.GetString(BoosterWallet.SaveKey));

        // A new run reads them back; one that lost them starts with none and says so once.
        var config = scene.Config;
        // A second wallet on the same store stands in for the next run of the game; it shares no
        // memory with the first.
        var again = new BoosterWallet(scene.Store, Loaded(scene.Store, config), config);
        Assert.Equal((3, 1), (again.Count(BoosterKind.Hint), again.Count(BoosterKind.Magnet)));
        var log = new ErrorLog();
        // An array where an object is expected, a count that is text, and JSON that breaks off.
        // Each gives zero counts and one log entry, hence the three entries checked after the
        // loop.
        foreach (var broken in (string[])["[3,1]", "{\"Hint\":\"three\"}", "{\"Hint\":"])
        {
            scene.Store.SetString(BoosterWallet.SaveKey, broken);
            var lost = new BoosterWallet(scene.Store, Loaded(scene.Store, config), config, log);
            Assert.Equal((0, 0), (lost.Count(BoosterKind.Hint), lost.Count(BoosterKind.Magnet)));
        }

        Assert.Equal(3, log.Entries.Count);
        // Readable but odd counts are brought into range: 2.7 is cut to 2, -4 becomes 0, and the
        // unknown name does no harm.
        scene.Store.SetString(BoosterWallet.SaveKey, """{"Hint":2.7,"Magnet":-4,"Rocket":9}""");
        var odd = new BoosterWallet(scene.Store, Loaded(scene.Store, config), config, log);
        Assert.Equal((2, 0), (odd.Count(BoosterKind.Hint), odd.Count(BoosterKind.Magnet)));
    }

    /// <summary>
    /// The price is 30, so 29 and 30 lie on either side of the limit. The last row has no money at
    /// all: an owned booster can be used without any.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool> ButtonStates => new()
    {
        // Money, owned, then whether the button shows, takes a tap, and shows the count (else the price).
        { 0, 0, true, false, false },
        { 29, 0, true, false, false },
        { 30, 0, true, true, false },
        { 0, 2, true, true, true },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void A_booster_button_shows_the_count_owned_or_the_price_and_takes_a_tap_only_when_it_can_act(int money, int owned, bool shows, bool taps, bool showsCount)
    {
        // The first frame is held back so that the owned count is in the store before the game
        // starts running.
        var scene = Scene(money: money, runFirstFrame: false);
        // With two dollar signs only double braces are filled in: for 2 owned the text is
        // {"Hint":2}.
        scene.Store.SetString(BoosterWallet.SaveKey, $$"""{"Hint":{{owned}}}""");
        scene.Host.RunFrames(2);
        var button = Button(scene, BoosterKind.Hint);

        Assert.Equal(shows, button.Object.ActiveSelf);
        Assert.Equal(taps, button.TapTarget.Interactable);
        Assert.Equal(showsCount, button._countBadge!.ActiveSelf);
        // Badge and price tag exclude each other; exactly one of them is active.
        Assert.Equal(!showsCount, button._priceTag!.ActiveSelf);
        Assert.Equal(showsCount ? owned.ToString(System.Globalization.CultureInfo.InvariantCulture) : "30", (showsCount ? button._countText : button._priceText)!.Value);
    }

    [Fact]
    public void A_booster_the_content_does_not_sell_has_no_button_and_the_tutorial_level_takes_none()
    {
        // With nothing for sale both buttons still exist but are inactive, which is why they are
        // searched for with inactive objects included.
        var unsold = Scene(money: 1000, boosters: new BoostersConfig());
        var buttons = Buttons(unsold);
        Assert.Equal(2, buttons.Count);
        Assert.All(buttons, b => Assert.False(b.Object.ActiveSelf));

        var tutorial = Scene(money: 1000, tutorialDone: false, levelIndex: 0);
        // Buying is possible on the tutorial level too; only the use is refused, so the full pack
        // of 2 remains.
        Assert.True(Wallet(tutorial).Buy(BoosterKind.Magnet));
        tutorial.Host.RunSeconds(2f);
        Assert.True(tutorial.Level.IsTutorialLevel);
        Assert.False(tutorial.Level.UseBooster(BoosterKind.Magnet));
        Assert.Equal(2, Wallet(tutorial).Count(BoosterKind.Magnet));
    }

    [Fact]
    public void The_bot_buys_each_booster_and_spends_it_through_the_buttons_and_the_money_adds_up()
    {
        // Enough money for both packs, and every category owned, so the boosters are all the bot
        // spends money on: the 110 below.
        var scene = Scene(money: 1000, minSpawnCategory: 4, botLevels: 1);
        var bot = scene.Bot!;

        Assert.True(scene.Host.RunUntil(() => bot.Finished, FrameLimit), "the bot did not finish");

        Assert.Null(bot.Failure);
        var report = Assert.Single(bot.Reports);
        Assert.Equal(new AutoplayBoosterCount(1, 1), report.Boosters["Magnet"]);
        Assert.Equal(new AutoplayBoosterCount(1, 1), report.Boosters["Hint"]);
        Assert.Equal(110, report.Spent);
        // The report's text is the failure message, so a sum that is off can be traced from the
        // test output.
        Assert.True(report.MoneyAddsUp, report.ToJson());
        Assert.Contains("\"boosters\":{\"Magnet\":{\"bought\":1,\"used\":1},\"Hint\":{\"bought\":1,\"used\":1}}", report.ToJson(), StringComparison.Ordinal);
    }

    /// <summary>A board (at level 3 unless told) with every category owned, the merge coach and the boosters on sale.</summary>
    private static BoardScene Scene(int money, int[]? gradeCounts = null, bool tutorialDone = true, int minSpawnCategory = 2, int botLevels = 0, BoostersConfig? boosters = null, bool runFirstFrame = true, int levelIndex = 2)
    {
        // The owned categories follow the grade counts: three counts give 0, 1 and 2.
        var counts = gradeCounts ?? [3, 3, 2];
        return new(gradeCounts: counts, levelIndex: levelIndex, tutorialDone: tutorialDone, bought: [.. Enumerable.Range(0, counts.Length)], money: money, minSpawnCategory: minSpawnCategory, botLevels: botLevels, withCoach: true, runFirstFrame: runFirstFrame, tune: c => c with { Boosters = boosters ?? Sold });
    }

    private static BoosterWallet Wallet(BoardScene scene) => scene.Container.Resolve<BoosterWallet>();

    /// <summary>
    /// Throws unless exactly one button is there for the kind, so a missing or doubled button fails
    /// the test.
    /// </summary>
    private static BoosterButton Button(BoardScene scene, BoosterKind kind) => Buttons(scene).Single(b => b.Kind == kind);

    private static List<BoosterButton> Buttons(BoardScene scene)
    {
        var buttons = new List<BoosterButton>();
        scene.Ui.Object.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons;
    }

    /// <summary>
    /// The record has to be loaded before a wallet works with it, as at the start of a run.
    /// </summary>
    private static SaveSystem Loaded(IPreferenceStore store, Config config)
    {
        var saves = new SaveSystem(store, config: config);
        saves.Load();
        return saves;
    }
}
