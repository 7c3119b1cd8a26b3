/*
 * Checks the HUD mediator as the rest of the game uses it: captions, the money label, the complete
 * and failed popups, the buy event and its error for a missing part. All but the last test build a
 * HudGame and call the mediator, enter a game state or tap a popup button. Results of tweens are
 * read only after Run has advanced the time they need.
 */
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

/// <summary>
/// Shares its collection with other classes, so xUnit does not run them at the same time as this
/// one.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class UIMediatorTests
{
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(9, "Level 10")]
    [InlineData(99, "Level 100")]
    public void The_level_caption_is_one_based(int levelNum, string caption)
    {
        var game = new HudGame();
        game.Ui.SetLevelNumber(levelNum);
        Assert.Equal(caption, game.Ui._levelNumberText!.Value);
    }

    [Fact]
    public void The_hud_money_label_is_set_at_level_start_and_counts_on_payouts()
    {
        var game = new HudGame();
        game.Ui.SetMoney(250);
        Assert.Equal("250", game.HudMoney);
        // SetMoney jumps to its value, while this counts from the shown one. After 0.2 s the ease
        // has covered 0.36 of the 50 difference, which is 18, hence 268.
        game.Ui.SetMoneyAnimate(300);
        game.Run(0.2f);
        Assert.Equal("268", game.HudMoney);
        game.Run(0.8f);
        Assert.Equal("300", game.HudMoney);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.6f, 2)]
    [InlineData(0.25f, 0)]
    public void The_complete_popup_hides_old_stars_then_lights_its_own_once_it_has_scaled_in(float progress, int lit)
    {
        var game = new HudGame();
        var stars = game.Ui._starsActivator!;
        // Lights all three stars beforehand, as an earlier showing would. The popup must put them
        // out at once, or old stars would be visible during its scale-in.
        stars.ShowStars(1f);

        game.Ui.ShowCompletePopup(progress);
        Assert.True(game.Ui.IsCompletePopupShown);
        Assert.All(stars._stars, s => Assert.False(s.ActiveSelf));

        // By half a second the popup has scaled in and its own stars are active. The further
        // second lets each of them finish growing.
        game.Run(0.5f);
        Assert.Equal(lit, stars._stars.Count(s => s.ActiveSelf));
        game.Run(1f);
        Assert.All(stars._stars.Take(lit), s => Assert.Equal(1f, s.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void The_plain_complete_popup_leaves_the_stars_alone()
    {
        // The overload without progress must not start a star showing, even after the popup has
        // had time to finish its scale-in.
        var game = new HudGame();
        game.Ui.ShowCompletePopup();
        game.Run(1.5f);
        Assert.True(game.Ui.IsCompletePopupShown);
        Assert.All(game.Ui._starsActivator!._stars, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void At_the_end_of_a_level_the_earnings_count_from_zero_after_the_scale_in()
    {
        var game = new HudGame();
        var figure = game.Ui._completePopup!._moneyText!;
        game.Ui.SetMoneyForLevel(120);
        Assert.Equal("0", figure.Value);

        // The earnings are set before the state is entered, and the figure stays at zero until the
        // popup has opened.
        game.GameManager.Enter(State.Complete);
        game.Run(0.5f);
        Assert.Equal("0", figure.Value);
        game.Run(1.1f);
        Assert.Equal("120", figure.Value);
    }

    [Fact]
    public void The_popup_buttons_go_to_the_next_level_and_restart_it_when_tapped()
    {
        var game = new HudGame();
        // In this game a tap on W leads to the complete popup within a second, so the test needs
        // no merging to finish the level.
        game.Host.Input.Tap(Key.W);
        game.Run(1f);
        Assert.True(game.Ui.IsCompletePopupShown);

        game.Tap(game.Ui._completePopup!.Object.Find("NextButton")!.GetComponent<Engine.UI.Button>()!);
        Assert.Equal(State.Playing, game.GameManager.ActiveState);
        Assert.False(game.Ui.IsCompletePopupShown);
        Assert.False(game.Ui._completePopup._effectManager!.Object.ActiveSelf);
        Assert.Equal("Level 2", game.Ui.LevelCaption);

        // Fails the second level on purpose: restarting must keep the caption at Level 2, where
        // the next button had moved it on from Level 1.
        game.GameManager.Enter(State.Failed);
        game.Run(1f);
        Assert.True(game.Ui.IsFailedPopupShown);
        game.Tap(game.Ui._failedPopup!.Object.Find("RestartButton")!.GetComponent<Engine.UI.Button>()!);
        Assert.Equal(State.Playing, game.GameManager.ActiveState);
        Assert.False(game.Ui.IsFailedPopupShown);
        Assert.False(game.Ui._failedPopup._effectManager!.Object.ActiveSelf);
        Assert.Equal("Level 2", game.Ui.LevelCaption);
    }

    [Fact]
    public void BuyCategory_reaches_every_subscriber_and_nothing_when_there_is_none()
    {
        var game = new HudGame();
        // Raised before the test has subscribed, so this call must neither throw nor appear in the
        // list later.
        game.Ui.BuyCategory(2);

        var heard = new List<int>();
        game.Ui.OnBuyCategory += heard.Add;
        game.Ui.BuyCategory(2);
        // Removing works although heard.Add creates a new delegate here, because delegates with
        // the same target and method compare equal. The following purchase of 1 is therefore not
        // heard.
        game.Ui.OnBuyCategory -= heard.Add;
        game.Ui.BuyCategory(1);
        Assert.Equal([2], heard);
    }

    [Fact]
    public void A_mediator_whose_template_lacks_a_part_says_which_one_when_it_is_used()
    {
        // The component is added to a bare object with none of its parts assigned. The failure
        // must come from the call that needs the part and name its field, instead of surfacing as
        // a null reference.
        var mediator = new SceneObject("HUD").AddComponent<UIMediator>();

        var error = Assert.Throws<InvalidOperationException>(mediator.ShowFailedPopup);

        Assert.Equal("UIMediator has no _failedPopup: its template or its set-up left it out.", error.Message);
    }
}
