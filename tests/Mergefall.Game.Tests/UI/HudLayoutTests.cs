/*
 * Builds the game scene from the repository's content at several screen sizes and measures its
 * interface. The HUD is checked first, while nothing covers it; then the shop and both popups are
 * opened in turn, and a raycast at the gear tells which layer is on top.
 */
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Flow;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class HudLayoutTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void The_game_scenes_hud_pieces_stay_on_screen_apart_and_the_popups_fit(int width, int height)
    {
        var host = new HeadlessHost(input: new ScriptedInput(width, height));
        var scene = GameScene.Build(host.Stage, ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config, new MemoryPreferenceStore());
        var ui = scene.Container.Resolve<UIMediator>();
        host.RunFrame();
        var screen = new UiRect(0, 0, width, height);
        var root = ui.Object;

        UiRect RectOf(string path) => root.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;
        string[] hud = ["Money", "LevelCaption", "ShopButton", GameHud.MissionRowName, $"{GameHud.ControlsLayerName}/Gear"];
        foreach (var name in hud)
        {
            // A rectangle equals its intersection with the screen only when it lies wholly inside.
            Assert.Equal(RectOf(name), RectOf(name).Intersect(screen));
        }

        for (var i = 0; i < hud.Length; i++)
        {
            for (var j = i + 1; j < hud.Length; j++)
            {
                var overlap = RectOf(hud[i]).Intersect(RectOf(hud[j]));
                // A zero area lets neighbours share an edge.
                Assert.True(overlap.Width * overlap.Height == 0, $"{hud[i]} and {hud[j]} overlap by {overlap}");
            }
        }

        ui.OpenShop();
        host.RunSeconds(0.5f);
        // The gear is the last name in the list, and its centre serves both raycasts.
        var gear = RectOf(hud[^1]).Center;
        Assert.Equal("Backdrop", host.Interface.Raycast(gear)?.Object.Name);

        ui.ShowCompletePopup(1f);
        ui.ShowFailedPopup();
        host.RunSeconds(1f);
        // With both popups open, the failed one's dimmer must be what a pointer hits.
        Assert.Equal("FailedDimmer", host.Interface.Raycast(gear)?.Object.Name);
        foreach (var card in (string[])["CompletePopup", "FailedPopup", "Shop/Window"])
        {
            Assert.Equal(RectOf(card), RectOf(card).Intersect(screen));
        }
    }
}
