/*
 * Plays out the HUD's rewards without a window and reads its objects between frames. Tests on
 * `BoardScene` merge things or call `PayOut` directly, while those on `HudGame` tap buttons and
 * change the saved money. In both the effect shows only as frames run, so a test acts, advances
 * the host and then asserts. Each test builds its own scene, and progress passes from one game to
 * another only where a test hands over the same store.
 */
using System.Numerics;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.Tests.Board;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

/// <summary>The HUD's answers to the player's rewards: coins that fly to the money, the owned kinds, the shop's badge, the level's progress.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HudRewardTests
{
    /// <summary>
    /// Samples the coins and the label after each frame, so the count is checked along its whole
    /// course and not only by its end.
    /// </summary>
    [Fact]
    public void A_payout_flies_in_coins_from_the_paid_thing_to_the_money_pill_and_the_money_counts_as_they_land()
    {
        // The first category has two grades and pays 50, and the money starts at 40, so the label
        // must end on 40 + 50 = 90, or on 40 + 150 = 190 where a mission is completed too.
        var scene = new BoardScene(gradeCounts: [2, 2], money: 40, minSpawnCategory: 2, tune: c => c with { TypeThingsConfigs = [c.TypeThingsConfigs[0] with { Payout = 50 }, c.TypeThingsConfigs[1]] });
        var flight = scene.Ui._coinFlight!;
        var label = scene.Ui._moneyText!;
        var pill = flight._target!;
        scene.ClearBoard();
        // Two things of category 0, grade 0: their merge makes grade 1, the top of a two-grade
        // chain, which is what gets paid.
        var pair = new[] { scene.Add(0, 0, new Vector3(-2f, 0.5f, 2f)), scene.Add(0, 0, new Vector3(2f, 0.5f, 3f)) };
        scene.Settle();

        var starts = new List<Vector2>();
        var ends = new List<Vector2>();
        var shown = new List<int>();
        scene.Merger.MergePair(pair[0], pair[1]);
        // Runs until the board is empty and no coin flies. The bound of 600 frames turns a stuck
        // flight into failed asserts instead of an endless loop.
        for (var frame = 0; frame < 600 && (scene.Things.Count > 0 || flight.Flying > 0); frame++)
        {
            scene.Host.RunFrame();
            var coins = flight.Object.Transform.Children.Select(c => c.Object).Where(c => c.ActiveSelf).ToList();
            // Filled once, from the first frame that has active coins, so the count taken from it
            // below belongs to one moment and not to the whole run.
            if (coins.Count > 0 && starts.Count == 0)
            {
                starts.AddRange(coins.Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Y)));
            }

            // Rewritten each frame, so after the loop it holds only the coins still active in the
            // last frame, which must be none.
            ends.Clear();
            ends.AddRange(coins.Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Y)));
            shown.Add(label.Current);
        }

        // The top-grade fruit pays 50, or where it completes a mission the mission's 50 from its icon and twice 50
        // for the fruit: the first payout's coins set off away from the pill, and every coin has landed.
        var earned = scene.Level.MoneyForLevel;
        Assert.Contains(earned, (int[])[50, 150]);
        Assert.InRange(starts.Count, CoinFlight.MinCoinsPerPayout, CoinFlight.MaxCoinsPerPayout);
        Assert.Equal(0, flight.Flying);
        Assert.Empty(ends);
        Assert.Equal(0, label.InFlight);
        // The label may still be counting when the last coin has landed, so its final amount is
        // read half a second later.
        scene.Host.RunSeconds(0.5f);
        Assert.Equal(40 + earned, label.Current);
        Assert.Equal(40 + earned, scene.Save.Money);

        // Counted up as they landed, never past the money and never back.
        Assert.Equal(shown.Order(), shown);
        // At least one amount strictly between start and end, such as 65 on the way from 40 to 90,
        // rules out a single jump.
        Assert.Contains(shown, s => s > 40 && s < 40 + earned);
        var pillCentre = pill.ScreenPosition;
        Assert.All(starts, s => Assert.True(Vector2.Distance(s, pillCentre) > 100f, $"a coin set off at {s}, by the pill at {pillCentre}"));
    }

    /// <summary>
    /// Calls `PayOut` without a merge, so the start point and the amount are known exactly: 37 goes
    /// out as three coins.
    /// </summary>
    [Fact]
    public void Each_coin_ends_its_flight_on_the_pill_s_coin_and_carries_its_share()
    {
        var scene = new BoardScene(money: 0);
        var flight = scene.Ui._coinFlight!;
        var label = scene.Ui._moneyText!;
        var landings = new List<Vector2>();
        scene.Host.RunFrame();

        scene.Ui.PayOut(37, 37, new Vector2(300f, 900f));
        // Keeps inactive children in the list too, since the loop must still reach a coin after it
        // has been switched off.
        var coins = flight.Object.Transform.Children.Select(c => c.Object).ToList();
        Assert.Equal(3, coins.Count(c => c.ActiveSelf));
        // The payout has been made, yet the label stays at 0: only landing coins move it.
        Assert.Equal(0, label.Current);
        while (flight.Flying > 0)
        {
            // Taken before the frame; whichever of these is inactive after it has landed in that
            // frame.
            var flying = coins.Where(c => c.ActiveSelf).ToList();
            scene.Host.RunFrame();

            // Where a coin stood as it went out: its flight's end.
            landings.AddRange(flying.Where(c => !c.ActiveSelf).Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Y)));
        }

        Assert.Equal(3, landings.Count);
        var target = flight.TargetPoint;
        Assert.All(landings, at => Assert.True(Vector2.Distance(at, target) < 1f, $"a coin landed at {at}, the pill's coin is at {target}"));
        // Gives the label time to finish its count, after which both the number and the written
        // text must be 37.
        scene.Host.RunSeconds(0.5f);
        Assert.Equal(37, label.Current);
        Assert.Equal("37", label._money!.Value);
    }

    /// <summary>
    /// Both scenes start from seed 5 and run equally long, but only one pays out. A single extra
    /// draw by the coins would shift the sequence, and the next number, taken from a range of a
    /// million, would then almost surely differ.
    /// </summary>
    [Fact]
    public void Coins_take_no_draw_of_the_game_s_generator_so_a_seeded_run_plays_the_same()
    {
        var withCoins = new BoardScene(seed: 5);
        var without = new BoardScene(seed: 5);
        withCoins.Ui.PayOut(80, 80, new Vector2(200f, 700f));
        withCoins.Host.RunSeconds(1f);
        without.Host.RunSeconds(1f);

        Assert.Equal(without.Stage.Random.Range(0, 1_000_000), withCoins.Stage.Random.Range(0, 1_000_000));
    }

    /// <summary>
    /// The tutorial level has no mission icons, so the coins must start from the merged thing
    /// itself.
    /// </summary>
    [Fact]
    public void The_first_level_s_payout_flies_from_where_the_top_grade_thing_was()
    {
        var scene = new BoardScene(tutorialDone: false, withHand: true);
        var flight = scene.Ui._coinFlight!;
        scene.Host.RunSeconds(2f);
        var pair = scene.Things.ToList();
        scene.Merger.MergePair(pair[0], pair[1]);
        Vector3? top = null;
        Vector2? firstCoin = null;
        for (var frame = 0; frame < 600 && firstCoin is null; frame++)
        {
            // Read before the frame runs, because the thing may be gone once its coins appear; on
            // an empty board the last known place is kept.
            top = scene.Things.Count > 0 ? scene.Things[0].Transform.Position : top;
            scene.Host.RunFrame();
            var coin = flight.Object.Transform.Children.Select(c => c.Object).FirstOrDefault(c => c.ActiveSelf);
            if (coin is not null)
            {
                firstCoin = new Vector2(coin.Transform.Position.X, coin.Transform.Position.Y);
            }
        }

        // Still null if 600 frames passed without a coin.
        Assert.NotNull(firstCoin);
        Assert.Empty(scene.Level.MissionIcons);
        // The thing stands in the world and the coin on the screen, so its place is projected
        // before the distance is measured in pixels.
        var where = scene.ScreenOf(top!.Value);
        Assert.True(Vector2.Distance(firstCoin.Value, where) < 60f, $"the first coin set off at {firstCoin}, the thing was paid for at {where}");
    }

    /// <summary>
    /// Follows one purchase of the kind at 200: 500 falls to 300, then to 0, and a second game
    /// reads the ownership from the store.
    /// </summary>
    [Fact]
    public void An_owned_kind_shows_Owned_in_its_price_s_place_whatever_the_money_bought_now_or_before()
    {
        var game = new HudGame(money: 500);
        game.Ui.OpenShop();
        game.Host.RunFrame();
        var entry = game.Entries()[1];
        Assert.Equal("200", entry._priceText!.Value);

        game.Tap(entry._button!);
        game.Run(0.2f);
        Assert.Equal("Owned", entry._priceText.Value);
        Assert.Equal(HudArt.Go, entry._priceText.Color);
        Assert.False(entry._priceCoin!.ActiveSelf);
        Assert.True(entry.IsOwned);

        // Money below the price no longer paints it red.
        game.Saves.AddMoney(-game.Saves.GetSaveData.Money);
        game.Run(0.2f);
        Assert.Equal(HudArt.Go, entry._priceText.Color);
        // The kind at 100 is not owned and must turn red, which shows the entries were repainted
        // for the empty purse while the owned one kept its colour.
        Assert.Equal(HudArt.Danger, game.Entries()[0]._priceText!.Color);

        // A new game on the same store knows of the purchase only through what was saved.
        var next = new HudGame(store: game.Store);
        next.Ui.OpenShop();
        next.Run(0.2f);
        Assert.Equal(("100", "Owned"), (next.Entries()[0]._priceText!.Value, next.Entries()[1]._priceText!.Value));
    }

    /// <summary>
    /// The money goes 50, 110, 10, 110, 210. It crosses 100 twice but may announce that kind once;
    /// crossing 200 makes the second announcement.
    /// </summary>
    [Fact]
    public void The_shop_button_s_badge_comes_up_once_for_each_kind_that_becomes_affordable()
    {
        // Kinds at 100 and 200; none affordable at first.
        var game = new HudGame(money: 50);
        var badge = game.Ui._shopOpenButton!.Object.GetComponent<ShopBadge>()!;
        game.Run(0.2f);
        Assert.False(badge.IsShown);

        game.Saves.AddMoney(60);
        game.Run(0.2f);
        Assert.True(badge.IsShown);
        // At 110 the kind at 100 is announced and the one at 200 is not.
        Assert.True(badge.HasAnnounced(1) && !badge.HasAnnounced(2));

        // Seen in the shop, it goes; the same kind, affordable again after the money dipped, does not bring it back.
        game.Tap(game.Ui._shopOpenButton!);
        game.Run(0.2f);
        Assert.False(badge.IsShown);
        game.Tap(game.Shop._closeShopButton!);
        // Down to 10 and back to 110, with a run between, so the badge gets to see the money below
        // the price before it rises again.
        game.Saves.AddMoney(-100);
        game.Run(0.2f);
        game.Saves.AddMoney(100);
        game.Run(0.2f);
        Assert.False(badge.IsShown);

        // The next kind brings it up again, once.
        game.Saves.AddMoney(100);
        game.Run(0.2f);
        Assert.True(badge.IsShown);
        Assert.Equal(2, badge.Announcements);
        // Another second with unchanged money: the announcement must not repeat while the kind
        // stays affordable.
        game.Run(1f);
        Assert.Equal(2, badge.Announcements);
    }

    [Fact]
    public void An_owned_kind_never_brings_the_badge()
    {
        // The store holds 1000, more than either price, so ownership and not lack of money keeps
        // the badge away.
        var game = new HudGame(store: Owning([0, 1, 2]));
        game.Run(0.5f);
        Assert.Equal(0, game.Ui._shopOpenButton!.Object.GetComponent<ShopBadge>()!.Announcements);
    }

    /// <summary>
    /// A chain takes one merge fewer than it has things, so three chains take the thing count minus
    /// 3. Chains of 3, 2 and 2 things make 7 things and 4 merges.
    /// </summary>
    [Fact]
    public void The_progress_bar_shows_the_share_of_the_level_s_merges_made_and_a_purchase_adds_to_what_is_left()
    {
        // Chains of 3 grades from grade 0 (three things, two merges) or grade 1 (two things, one merge).
        var scene = new BoardScene(gradeCounts: [3, 3], minSpawnCategory: 3);
        var level = scene.Level;
        var bar = scene.Ui._levelProgress!;
        Assert.Equal(level.LevelThingCount - 3, level.MergesToClear);
        Assert.Equal(0f, bar.Share);
        Assert.Equal("0%", bar._label!.Value);

        scene.Settle();
        // A chain always offers twins: from grade 0 it holds two of grade 0 and one of grade 1,
        // from grade 1 two of grade 1. `First` would throw if there were none.
        var twins = level.Things.GroupBy(t => (t.CategoryIndex, t.GradeIndex)).First(g => g.Count() >= 2).ToList();
        scene.Merger.MergePair(twins[0], twins[1]);
        scene.Host.RunSeconds(1f);
        Assert.Equal(1, level.MergesMade);
        Assert.Equal(1f / level.MergesToClear, bar.Share, 4);

        var before = level.MergesToClear;
        // The bought chain starts at grade 0 and adds two merges. With 4 before, the share drops
        // from 1/4 to 1/6, and the label cuts 16.67 down to "16%" instead of rounding it. No frame
        // runs in between, so the bar must follow the purchase at once.
        scene.Ui.BuyCategory(1);
        Assert.Equal(before + 2, level.MergesToClear);
        Assert.Equal(1f / (before + 2), bar.Share, 4);
        Assert.Equal($"{(int)(100f / (before + 2))}%", bar._label.Value);
    }

    /// <summary>
    /// A bot plays the level to its end. `RunUntil` gives up at its limit, so a stuck run fails the
    /// first assert instead of hanging, and the bot's own failure is ruled out before the bar is
    /// read.
    /// </summary>
    [Fact]
    public void The_bar_is_full_when_the_board_is_cleared()
    {
        var scene = new BoardScene(minSpawnCategory: 2, botLevels: 1, bought: [0, 1, 2]);
        var bar = scene.Ui._levelProgress!;
        Assert.True(scene.Host.RunUntil(() => scene.Bot!.Finished, 60 * 600));
        Assert.Null(scene.Bot!.Failure);
        Assert.Equal(1f, bar.Share);
        Assert.Equal("100%", bar._label!.Value);
    }

    [Fact]
    public void A_kind_bought_mid_level_waits_behind_the_shop_and_is_seen_landing_when_it_closes()
    {
        var game = new HudGame(money: 500, config: ShopBoard());
        game.Run(1f);
        var level = game.Container.Resolve<LevelCreator>().CurrentLevel!.GetComponent<LevelPrefab>()!;
        game.Tap(game.Ui._shopOpenButton!);
        game.Run(0.2f);
        game.Tap(game.Entries()[0]._button!);
        // The things exist right after the tap. The list holds the same objects throughout, so
        // their heights can be compared before and after the shop closes.
        var bought = level.Things.Where(t => t.CategoryIndex == 1).ToList();
        Assert.NotEmpty(bought);
        var heights = bought.Select(t => t.Transform.Position.Y).ToList();

        // The shop holds the board: the bought things hang where they were made.
        game.Run(2f);
        // Compared without tolerance: even one physics step would change a falling thing's height.
        Assert.Equal(heights, bought.Select(t => t.Transform.Position.Y));

        game.Tap(game.Shop._closeShopButton!);
        game.Run(3f);
        Assert.All(bought, t => Assert.True(t.Transform.Position.Y < 1.5f, $"{t.Object.Name} is still at {t.Transform.Position.Y}"));
    }

    /// <summary>
    /// Writes a save with the tutorial done, 1000 money and the given kinds bought; [0, 1, 2]
    /// becomes "BoughtCategoryIndex":[0,1,2].
    /// </summary>
    private static Flow.CountingStore Owning(int[] categories)
    {
        var store = new Flow.CountingStore();
        store.SetString(SaveSystem.SaveKey, $"{{\"Money\":1000,\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[{string.Join(',', categories)}]}}");
        return store;
    }

    /// <summary>Two categories on a floor, the second sold at 100, with the shop stocked.</summary>
    private static Config ShopBoard()
    {
        // This scene is built only for its config and runs no frame; `with` then makes a changed
        // copy.
        var board = new BoardScene(gradeCounts: [3, 3], runFirstFrame: false).Config;
        return board with
        {
            BuyingPanelPrefab = ShopEntryTemplate.Build().Object,
            TypeThingsConfigs = [board.TypeThingsConfigs[0], board.TypeThingsConfigs[1] with { BuyingPanelSitting = board.TypeThingsConfigs[1].BuyingPanelSitting with { Price = 100 } }],
        };
    }
}
