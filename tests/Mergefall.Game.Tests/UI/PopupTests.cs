/*
 * Drives the popup parts (star row, scaling popup, dimmer, pulsing button, draggable menu) through
 * simulated frames and compares their state at chosen moments. Most tests build a PopupRig,
 * trigger a showing, then call Run to advance time, so each assertion depends on the seconds run
 * before it. The pulse and drag tests build a HeadlessHost themselves and set up a template before
 * instantiating it. Expected numbers come from the tween lengths and eases, so changing a duration
 * in the tested code shifts several checkpoints at once.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

public class PopupTests
{
    /// <summary>
    /// The limits are 0.25, 0.5 and 0.75, and a star lights only above its limit: 0.75 passes two
    /// limits and gives 2 stars, while 0.76 passes all three.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.76f, 3)]
    [InlineData(0.75f, 2)]
    [InlineData(0.51f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(0.26f, 1)]
    [InlineData(0.25f, 0)]
    [InlineData(0f, 0)]
    public void ShowStars_lights_stars_by_strict_thresholds_and_opens_the_row(float progress, int expected)
    {
        var rig = new PopupRig();
        // Closing the row first gives the later ActiveSelf check meaning, since ShowStars itself
        // has to open it.
        rig.StarsPanel.SetActive(false);

        rig.Stars.ShowStars(progress);

        Assert.True(rig.StarsPanel.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < expected), rig.LitStars());
        // Three star lengths cover the whole sequence. The lit set must be the same before and
        // after, so the pop animation changes only scale, not which stars are active.
        rig.Run(3 * PopupRig.StarSeconds);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < expected), rig.LitStars());
        Assert.All(rig.StarScales().Take(expected), scale => Assert.Equal(1f, scale));
    }

    [Fact]
    public void Stars_pop_one_after_another_and_a_new_showing_starts_again_from_the_first()
    {
        var rig = new PopupRig();
        rig.Stars.ShowStars(1f);
        Assert.Equal([0f, 0f, 0f], rig.StarScales());

        // Each pop takes 0.3 s and starts when the previous one ends. At 0.4 s the first star is
        // full, the second is 0.1 / 0.3 = 0.333 of the way and the third has not begun.
        rig.Run(0.4f);
        Assert.Equal([1f, 0.333f, 0f], rig.StarScales());

        // Showing again halfway must drop the earlier sequence. If its tweens survived, the second
        // star would keep growing and the scales at 0.2 s would not be 0.667, 0, 0.
        rig.Stars.ShowStars(1f);
        Assert.Equal([0f, 0f, 0f], rig.StarScales());
        rig.Run(0.2f);
        Assert.Equal([0.667f, 0f, 0f], rig.StarScales());
        rig.Run(0.7f);
        Assert.Equal([1f, 1f, 1f], rig.StarScales());
        // No tween may be left once 0.9 s, three pops of 0.3 s, have passed since the restart.
        Assert.Equal(0, rig.Host.Stage.Tweens.Count);
    }

    [Fact]
    public void HideStars_before_any_showing_only_deactivates_the_stars()
    {
        var rig = new PopupRig();
        // The stars are lit by hand, so no showing has created any tweens when HideStars runs. It
        // has to cope with that and leave the row object as it was.
        foreach (var star in rig.Stars._stars)
        {
            star.SetActive(true);
        }

        rig.StarsPanel.SetActive(false);
        rig.Stars.HideStars();

        Assert.Equal([false, false, false], rig.LitStars());
        Assert.False(rig.StarsPanel.ActiveSelf);
    }

    /// <summary>
    /// Full progress asks for three stars while the row holds two, so the count is bounded by the
    /// stars present and nothing is indexed past the end.
    /// </summary>
    [Fact]
    public void A_row_with_fewer_stars_lights_what_it_has()
    {
        var rig = new PopupRig(starCount: 2);
        rig.Stars.ShowStars(1f);
        rig.Run(1f);
        Assert.Equal([1f, 1f], rig.StarScales());
    }

    [Fact]
    public void The_money_figure_counts_from_zero_only_after_the_scale_in_and_a_second_showing_stays_put()
    {
        var rig = new PopupRig();
        // Both start values are ones the callbacks should not leave behind: -1 shows that the
        // after action has not run, and true must be overwritten by the before action, which runs
        // while the popup is still inactive.
        var afterSawScale = -1f;
        var beforeSawActive = true;
        rig.Scaler.SetMoneyForLevel(120);
        Assert.Equal("0", rig.MoneyFigure!.Value);

        rig.Scaler.Show(() => beforeSawActive = rig.Popup.ActiveSelf, () => afterSawScale = rig.Popup.Transform.LocalScale.X);
        Assert.False(beforeSawActive);
        Assert.True(rig.Popup.ActiveSelf);
        Assert.True(rig.Dimmer.ActiveSelf);
        Assert.Equal(Vector3.Zero, rig.Popup.Transform.LocalScale);

        // The scale-in is linear over 0.4 s, so 0.3 s gives 0.75. The after action and the money
        // count both wait for its end.
        rig.Run(0.3f);
        Assert.Equal(0.75f, rig.Popup.Transform.LocalScale.X, 3);
        Assert.Equal(-1f, afterSawScale);
        Assert.Equal("0", rig.MoneyFigure.Value);

        rig.Run(0.1f);
        Assert.Equal(1f, afterSawScale);
        Assert.Equal("0", rig.MoneyFigure.Value);

        // The count starts in the frame after the scale-in ends; 0.2 s into it the default ease gives 0.36.
        rig.Run(0.2f);
        // 0.36 of 120 is 43.2, shown as 43. The count lasts 1 s, so another 0.8 s brings it to
        // 120.
        Assert.Equal("43", rig.MoneyFigure.Value);
        rig.Run(0.8f);
        Assert.Equal("120", rig.MoneyFigure.Value);

        rig.Scaler.Hide();
        rig.Scaler.Show(null, null);
        // Sixteen steps of 0.1 s outlast the 0.4 s scale-in and the 1 s count together, so a count
        // restarted by the second showing would be seen at some step.
        for (var i = 0; i < 16; i++)
        {
            rig.Run(0.1f);
            Assert.Equal("120", rig.MoneyFigure.Value);
        }
    }

    [Fact]
    public void The_dimmer_fades_in_from_transparent_in_its_own_colour()
    {
        var rig = new PopupRig();
        rig.Scaler.Show(null, null);
        var image = rig.Fader.image!;
        Assert.Equal(new Vector4(0.1f, 0.1f, 0.2f, 0f), image.Color);

        // The fade takes 0.2 s with an ease that slows towards the end: halfway, 1 - 0.5 * 0.5 =
        // 0.75. Hide switches the object off without fading, which leaves alpha at 1, so a showing
        // has to reset it to 0 itself.
        rig.Run(0.1f);
        Assert.Equal(0.75f, image.Alpha, 3);
        rig.Run(0.1f);
        Assert.Equal(1f, image.Alpha);

        rig.Scaler.Hide();
        Assert.False(rig.Dimmer.ActiveSelf);
        Assert.Equal(1f, image.Alpha);
    }

    /// <summary>
    /// The figure is optional. Without it the count still advances CurrentMoney to 50 and the after
    /// action runs once, with no error logged by the stage.
    /// </summary>
    [Fact]
    public void A_popup_without_a_money_figure_still_runs_its_after_action_and_count()
    {
        var rig = new PopupRig(withMoneyFigure: false);
        var afterRan = 0;
        rig.Scaler.SetMoneyForLevel(50);
        rig.Scaler.Show(null, () => afterRan++);
        rig.Run(1.6f);

        Assert.Equal(1, afterRan);
        Assert.Equal(50, rig.Scaler.CurrentMoney);
        Assert.Empty(rig.Host.Stage.Errors.Entries);
    }

    [Fact]
    public void Hide_during_the_scale_in_leaves_everything_hidden_while_the_tweens_play_out()
    {
        var rig = new PopupRig();
        var afterRan = 0;
        rig.Scaler.SetMoneyForLevel(80);
        rig.Scaler.Show(null, () => afterRan++);
        rig.Run(0.2f);

        rig.Scaler.Hide();
        Assert.False(rig.Popup.ActiveSelf);
        Assert.False(rig.Dimmer.ActiveSelf);

        // Hide does not cancel the tweens: by 1.6 s in total the scale has reached 1, the after
        // action has run once and the figure reads 80. None of these may reactivate the popup or
        // the dimmer.
        rig.Run(1.4f);
        Assert.False(rig.Popup.ActiveSelf);
        Assert.False(rig.Dimmer.ActiveSelf);
        Assert.Equal(1f, rig.Popup.Transform.LocalScale.X);
        Assert.Equal(1, afterRan);
        Assert.Equal("80", rig.MoneyFigure!.Value);
    }

    [Fact]
    public void ButtonScaler_pulses_back_and_forth_without_end()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var template = UiBuilder.Template("Button", new Vector2(200, 80));
        var pulse = template.AddComponent<ButtonScaler>();
        pulse.MaxScale = new Vector3(1.2f, 1.2f, 1f);
        pulse.Easing = Ease.Linear;
        pulse.time = 0.5f;
        var button = host.Stage.Instantiate(template).Transform;

        // Each call advances the same host, so the times below add up. Rounding to three decimals
        // absorbs float error from the summed frames.
        float ScaleAfter(float seconds)
        {
            host.RunSeconds(seconds);
            return MathF.Round(button.LocalScale.X, 3);
        }

        // The scale goes from 1 to 1.2 in 0.5 s and back in the next 0.5 s. At 0.7 s it has fallen
        // by 0.4 of the 0.2 range, to 1.12. The last 10.5 s are ten full cycles and a half, ending
        // at the top.
        Assert.Equal(1.2f, ScaleAfter(0.5f));
        Assert.Equal(1.12f, ScaleAfter(0.2f));
        Assert.Equal(1f, ScaleAfter(0.3f));
        Assert.Equal(1.2f, ScaleAfter(10.5f));
        Assert.True(host.Stage.Tweens.IsTweening(button));
    }

    [Theory]
    [InlineData(540, 960, 100f, -40f, 50f, -20f)]
    [InlineData(1080, 1920, 100f, -40f, 100f, -40f)]
    public void MoveMenu_turns_drag_pixels_into_canvas_units(int referenceWidth, int referenceHeight, float dx, float dy, float ex, float ey)
    {
        // The screen is 1080 by 1920 pixels. A 540 by 960 reference gives a scale factor of 2, so
        // a drag of 100 pixels moves the panel by 50 units; with an equal reference the factor is
        // 1 and pixels pass unchanged.
        var host = new HeadlessHost(input: new ScriptedInput(1080, 1920));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        var panel = UiBuilder.Panel(canvas, "Panel", new Vector2(300, 200));
        panel.Object.AddComponent<MoveMenu>();
        var live = host.Stage.Instantiate(canvas);
        var rect = live.Find("Panel")!.GetComponent<RectTransform>()!;
        Assert.Equal(referenceWidth == 540 ? 2f : 1f, live.GetComponent<Canvas>()!.ScaleFactor);

        // Press, move and release each get a frame of their own, so the drag is seen as a held
        // pointer that changes place between two frames.
        host.Input.MovePointer(540, 960).Press();
        host.RunFrame();
        host.Input.MovePointer(540 + dx, 960 + dy);
        host.RunFrame();
        host.Input.Release();
        host.RunFrame();

        Assert.Equal(new Vector2(ex, ey), rect.AnchoredPosition);
    }
}
