/*
 * Calls the mediator's show methods directly and checks the guide by the names and screen
 * rectangles of its parts. `Boot` builds the shipped scene at a given window size, while the long
 * chain comes from a `BoardScene` with nine grades. `Find` looks up a part by its path under the
 * guide, and `RectOf` and `SlotCentre` build on it, so renaming a part of the guide breaks these
 * tests.
 */
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Tests.Board;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

/// <summary>The HUD's merge guide as the mediator shows it, on the shipped content and on a long chain.</summary>
[Collection(ProcessStateCollection.Name)]
public class MergeGuideTests
{
    /// <summary>
    /// In the last case grade 3 is the top of four, so `hasNext` is false and both the ring and the
    /// label for the next grade must be off.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 3)] // the top grade: nothing comes next
    public void The_chain_shows_every_grade_of_the_category_in_order_with_the_held_one_and_the_next_ringed(int category, int grade)
    {
        var (_, scene, ui) = Boot(1080, 1920);
        var config = scene.Container.Resolve<Config>();
        var things = config.TypeThingsConfigs[category].Things;
        var guide = ui._mergeGuide!;

        ui.ShowMergeChain(category, grade);

        Assert.True(guide.IsShown);
        Assert.False(guide.ShowsHint);
        // Goes past the end of the chain on purpose: with four things, slots 4 to 7 must have no
        // picture left in them.
        for (var slot = 0; slot < 8; slot++)
        {
            Assert.Same(slot < things.Count ? things[slot]! : null, guide.PictureOf(slot)?.Template);
        }

        Assert.Equal(SlotCentre(ui, grade), RectOf(ui, "Chain/HeldRing").Center);
        var hasNext = grade + 1 < things.Count;
        Assert.Equal(hasNext, Find(ui, "Chain/NextRing").ActiveSelf);
        Assert.Equal(hasNext, Find(ui, "Chain/NextLabel").ActiveSelf);
        if (hasNext)
        {
            Assert.Equal(SlotCentre(ui, grade + 1), RectOf(ui, "Chain/NextRing").Center);
            // Only the horizontal centre is compared, as the label shares the slot's column but
            // not its height.
            Assert.Equal(SlotCentre(ui, grade + 1).X, RectOf(ui, "Chain/NextLabel").Center.X, 3);
            Assert.Equal(UiTexts.NextGrade, Find(ui, "Chain/NextLabel").GetComponent<Text>()!.Value);
        }

        ui.HideMergeGuide();
        Assert.False(guide.IsShown);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void The_chain_and_the_hint_stay_on_screen_clear_of_the_other_hud_pieces(int width, int height)
    {
        var (_, scene, ui) = Boot(width, height);
        var screen = new UiRect(0, 0, width, height);
        var config = scene.Container.Resolve<Config>();
        // The first category with the most grades, which makes the widest card the shipped content
        // can ask for.
        var longest = config.TypeThingsConfigs.ToList().FindIndex(c => c.Things.Count == config.TypeThingsConfigs.Max(m => m.Things.Count));
        string[] others = ["Money", "LevelCaption", "ShopButton", GameHud.MissionRowName, $"{GameHud.ControlsLayerName}/Gear"];

        // The order matters: the hint is shown last, and the asserts after the loop expect it in
        // place of the chain.
        foreach (var show in (Action[])[() => ui.ShowMergeChain(longest, 0), ui.ShowMergeHint])
        {
            show();
            var card = RectOf(ui, "");
            // A rectangle cut by the screen stays equal to itself only if it lies wholly inside.
            Assert.Equal(card, card.Intersect(screen));
            foreach (var name in others)
            {
                var overlap = card.Intersect(ui.Object.Find(name)!.GetComponent<RectTransform>()!.ScreenRect);
                // Touching edges are allowed: the overlap then has no width or no height, and the
                // product is 0.
                Assert.True(overlap.Width * overlap.Height == 0, $"the guide and {name} overlap by {overlap}");
            }
        }

        Assert.True(Find(ui, "Hint").ActiveSelf);
        Assert.Equal(UiTexts.MergeHint, Find(ui, "Hint").GetComponent<Text>()!.Value);
        Assert.False(Find(ui, "Chain").ActiveSelf);
    }

    [Fact]
    public void A_long_chain_shrinks_its_pictures_to_keep_the_card_beside_the_shop_button()
    {
        var scene = new BoardScene(gradeCounts: [9, 2]);
        var ui = scene.Ui;

        ui.ShowMergeChain(0, 4);
        scene.Host.RunFrame();

        var card = RectOf(ui, "");
        // `MaxWidth` and `Height` are in layout units; the card's real height over `Height` gives
        // the scale to screen pixels, and 0.01 absorbs rounding.
        Assert.True(card.Width <= MergeGuide.MaxWidth * card.Height / MergeGuide.Height + 0.01f, $"the card is {card.Width} wide");
        var slots = Enumerable.Range(0, 9).Select(i => RectOf(ui, $"Chain/Row/Grade{i}")).ToArray();
        Assert.All(slots, slot => Assert.Equal(slot, slot.Intersect(card)));
        for (var i = 1; i < slots.Length; i++)
        {
            // Each picture must begin at or after the right edge of the one before it.
            Assert.True(slots[i].X >= slots[i - 1].XMax, $"grades {i - 1} and {i} overlap");
        }

        var shop = ui.Object.Find("ShopButton")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(card.XMax < shop.X);
    }

    /// <summary>
    /// The scripted input carries the window size, and the empty store means a game without saved
    /// progress. One frame runs before the mediator is handed out.
    /// </summary>
    private static (HeadlessHost Host, GameScene Scene, UIMediator Ui) Boot(int width, int height)
    {
        var host = new HeadlessHost(input: new ScriptedInput(width, height));
        var scene = GameScene.Build(host.Stage, ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config, new MemoryPreferenceStore());
        host.RunFrame();
        return (host, scene, scene.Container.Resolve<UIMediator>());
    }

    /// <summary>
    /// An empty path stands for the guide's own object, which is the whole card.
    /// </summary>
    private static Engine.Scene.SceneObject Find(UIMediator ui, string path) =>
        path.Length == 0 ? ui._mergeGuide!.Object : ui._mergeGuide!.Object.Find(path)!;

    private static UiRect RectOf(UIMediator ui, string path) => Find(ui, path).GetComponent<RectTransform>()!.ScreenRect;

    private static System.Numerics.Vector2 SlotCentre(UIMediator ui, int grade) => RectOf(ui, $"Chain/Row/Grade{grade}").Center;
}
