/*
 * Plays the shop through the whole HUD: opening its window, checking entries against the player's
 * money, buying, and starting again from the saved data. Each test builds a HudGame, either with
 * generated categories or with the shipped configuration, then taps real buttons or opens the shop
 * directly and runs frames before reading the entries. Category 0 is not for sale, so entry
 * position i stands for category i + 1 throughout. A purchase is followed through the save, the
 * store, the buy event, the money label and the running level.
 */
using System.Text.Json;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

/// <summary>
/// xUnit runs test classes that share a collection name one after another, so this class does not
/// overlap with the others in that collection.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class ShopTests
{
    /// <summary>
    /// Three categories give entries 1 and 2, and a single category gives an empty window. The
    /// generated names, prices and icons all derive from the index, so category 2 is expected as
    /// Cat2 at 200 with one child named Cat2Icon.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2 })]
    [InlineData(1, new int[0])]
    [InlineData(5, new[] { 1, 2, 3, 4 })]
    public void The_shop_button_opens_a_window_with_one_entry_per_category_from_1_up(int categories, int[] expected)
    {
        var game = new HudGame(categories);
        Assert.False(game.Shop.Object.ActiveSelf);

        game.Tap(game.Ui._shopOpenButton!);
        game.Host.RunFrame();

        Assert.True(game.Shop.Object.ActiveSelf);
        var entries = game.Entries();
        Assert.Equal(expected, entries.Select(e => e.Index));
        Assert.Equal(expected.Select(i => $"Cat{i}"), entries.Select(e => e._nameText!.Value));
        Assert.Equal(expected.Select(i => $"{100 * i}"), entries.Select(e => e._priceText!.Value));
        Assert.All(entries, e => Assert.Equal($"Cat{e.Index}Icon", Assert.Single(e._iconParent!.Transform.Children).Object.Name));
    }

    /// <summary>
    /// Each entry takes 168 units, with 18 between neighbours and 290 for the rest of the window.
    /// Two entries need 644 and six need 1388, just under the 1400 limit. Seven would need 1574, so
    /// the window stops at 1400 and the list gets a scroll range.
    /// </summary>
    [Theory]
    [InlineData(3, 2 * 168 + 18 + 290, false)]
    [InlineData(7, 6 * 168 + 5 * 18 + 290, false)] // six on sale, all in view
    [InlineData(8, 1400, true)]
    public void The_window_is_as_tall_as_its_entries_need_up_to_a_limit_past_which_they_scroll(int categories, float height, bool scrolls)
    {
        var game = new HudGame(categories);
        game.Ui.OpenShop();
        game.Run(0.3f);

        var card = game.Shop.Object.Find("Window")!;
        Assert.Equal(height, card.GetComponent<RectTransform>()!.Size.Y, 1);
        Assert.Equal(scrolls, card.Find("List")!.GetComponent<Engine.UI.ScrollRect>()!.ScrollRange > 0);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(199, false)]
    public void An_entry_is_usable_from_exactly_its_price(int money, bool affordable)
    {
        var game = new HudGame(money: money);
        game.Ui.OpenShop();
        game.Run(0.2f);

        // Position 1 is category 2, whose price is 200.
        var entry = game.Entries()[1];
        Assert.Equal(200, entry._price);
        Assert.Equal(affordable, entry._button!.Interactable);
        Assert.Equal(affordable ? HudArt.Ink : HudArt.Danger, entry._priceText!.Color);

        // Moves the money across the limit while the window stays open: 200 becomes 199, or 199
        // becomes 200. One frame later the button and price colour must have switched, so an entry
        // cannot settle its state only when it is created.
        game.Saves.AddMoney((affordable ? 199 : 200) - game.Saves.GetSaveData.Money);
        game.Host.RunFrame();
        Assert.Equal(!affordable, entry._button.Interactable);
        Assert.Equal(!affordable ? HudArt.Ink : HudArt.Danger, entry._priceText.Color);
    }

    [Fact]
    public void A_purchase_spends_saves_and_reaches_the_running_level_and_survives_reopening_and_a_new_run()
    {
        var game = new HudGame(money: 500);
        var heard = new List<int>();
        game.Ui.OnBuyCategory += heard.Add;
        game.Tap(game.Ui._shopOpenButton!);
        game.Host.RunFrame();
        var entry = game.Entries()[1];
        // Clears the writes made so far, so the check for exactly one write below counts the
        // purchase alone.
        game.Store.ResetCount();

        game.Tap(entry._button!);

        var save = game.Saves.GetSaveData;
        Assert.Equal(300, save.Money);
        // Category 0 is owned from the start, and the bought index is appended after it.
        Assert.Equal([0, 2], save.BoughtCategoryIndex);
        Assert.Equal(1, game.Store.Writes);
        // Reads the stored text itself, since the in-memory save could be right without the
        // purchase ever having reached the store.
        using (var stored = JsonDocument.Parse(game.Store.GetString("SaveData_KEY")))
        {
            Assert.Equal(300, stored.RootElement.GetProperty("Money").GetInt32());
            Assert.Equal([0, 2], stored.RootElement.GetProperty("BoughtCategoryIndex").EnumerateArray().Select(e => e.GetInt32()));
        }

        Assert.Equal([2], heard);
        Assert.False(entry._button!.Object.ActiveSelf);
        Assert.True(entry.Object.Find("Owned")!.ActiveSelf);
        // The HUD label counts down to the new amount over time, so it is read only after the
        // count has had a second to finish.
        game.Run(1f);
        Assert.Equal("300", game.HudMoney);

        game.Tap(game.Shop._closeShopButton!);
        Assert.False(game.Shop.Object.ActiveSelf);
        game.Tap(game.Ui._shopOpenButton!);
        // A bought category keeps its place in the list after reopening. Only its button goes,
        // while the entry that was not bought keeps its own.
        Assert.Equal([1, 2], game.Entries().Select(e => e.Index));
        Assert.False(game.Entries()[1]._button!.Object.ActiveSelf);
        Assert.True(game.Entries()[0]._button!.Object.ActiveSelf);

        // A second game on the same store stands for the next run, so ownership can only come from
        // what the first game saved.
        var next = new HudGame(store: game.Store);
        next.Ui.OpenShop();
        next.Run(0.2f);
        var owned = next.Entries()[1];
        Assert.True(owned.IsDone);
        Assert.False(owned._button!.Object.ActiveSelf);
        Assert.True(owned.Object.Find("Owned")!.ActiveSelf);

        // An entry owned from an earlier run keeps its price colour whatever the money.
        next.Saves.AddMoney(-next.Saves.GetSaveData.Money);
        next.Run(0.2f);
        Assert.Equal(HudArt.Ink, owned._priceText!.Color);
        Assert.Equal(HudArt.Danger, next.Entries()[0]._priceText!.Color);
    }

    [Fact]
    public void The_shipped_shop_sells_its_categories_with_pictures_rendered_from_their_models()
    {
        var load = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips);
        Assert.Empty(load.Problems);
        var game = new HudGame(money: 150, config: load.Config);
        game.Ui.OpenShop();
        game.Run(0.2f);

        // The first configured category is skipped because the shop does not sell it. The rest
        // must appear in configuration order with their own names and prices.
        var sold = load.Config.TypeThingsConfigs.Skip(1).Select(c => c.BuyingPanelSitting).ToArray();
        var entries = game.Entries();
        Assert.Equal(sold.Select(s => (s.NameText, $"{s.Price}")), entries.Select(e => (e._nameText!.Value, e._priceText!.Value)));
        Assert.Equal(sold.Select(s => s.Price <= 150), entries.Select(e => e._button!.Interactable));
        foreach (var entry in entries)
        {
            var picture = Assert.Single(entry._iconParent!.Transform.Children).Object.GetComponent<Image>()!;
            // The picture is drawn from a model template, not from an image file. The model needs
            // a mesh renderer somewhere below it, inactive children included, or there would be
            // nothing to draw.
            var model = picture.Texture!.Template!;
            Assert.True(model.IsTemplate);
            Assert.NotNull(model.GetComponentInChildren<MeshRenderer>(includeInactive: true));
            Assert.Equal(entry._iconParent.ScreenRect.Width, picture.RectTransform.ScreenRect.Width, 2);
        }
    }

    [Fact]
    public void A_purchase_in_the_shipped_game_adds_the_bought_categorys_chain_to_the_running_level()
    {
        var load = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips);
        var game = new HudGame(money: 500, config: load.Config);
        game.Run(0.2f);
        var level = game.Host.Stage.FindComponent<LevelPrefab>()!;
        // The purchase must change the instantiated level that is being played, not the template
        // it was made from.
        Assert.False(level.Object.IsTemplate);
        // Copies the list before buying, so that Except can later pick out just the things the
        // purchase added.
        var before = level.Things.ToList();

        game.Tap(game.Ui._shopOpenButton!);
        game.Run(0.2f);
        game.Tap(game.Entries()[0]._button!);

        var grades = load.Config.TypeThingsConfigs[1].Things.Count;
        var added = level.Things.Except(before).ToList();
        Assert.All(added, t => Assert.Equal(1, t.CategoryIndex));
        // Expects two things of grade 0 and one of each following grade except the last. With 4
        // grades the sorted list is 0, 0, 1, 2. Sorting makes the check independent of the order
        // in which they were added.
        Assert.Equal([0, .. Enumerable.Range(0, grades - 1)], added.Select(t => t.GradeIndex).Order());
        Assert.All(added, t => Assert.Same(level.Transform, t.Transform.Parent));
        Assert.Equal(500 - load.Config.TypeThingsConfigs[1].BuyingPanelSitting.Price, game.Saves.GetSaveData.Money);
    }
}
