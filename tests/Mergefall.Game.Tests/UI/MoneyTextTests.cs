/*
 * Checks how the money label counts, on a live copy of a small template with one text. Frames last
 * 0.1 s and a count lasts one second, so the label's value after a given number of frames can be
 * worked out by hand. xUnit makes a new instance for each test, so none inherits a running count.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

public class MoneyTextTests
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly MoneyText _money;
    private readonly Text _label;

    public MoneyTextTests()
    {
        // The label is wired on the template before it is instantiated; the tests then read the
        // text of the live copy, not the template's.
        var template = UiBuilder.Template("Money", new Vector2(300, 80));
        var label = template.AddComponent<Text>();
        template.AddComponent<MoneyText>()._money = label;
        var live = _host.Stage.Instantiate(template);
        _money = live.GetComponent<MoneyText>()!;
        _label = live.GetComponent<Text>()!;
    }

    [Fact]
    public void SetMoney_shows_at_once_and_an_animation_counts_on_from_there_with_the_default_ease()
    {
        _money.SetMoney(250);
        Assert.Equal("250", _label.Value);

        // A fifth of the way through, the ease has covered 1 - 0.8² = 0.36 of the 50, giving 250 +
        // 18 = 268; a linear count would show 260.
        _money.SetMoneyAnimate(300);
        _host.RunSeconds(0.2f);
        Assert.Equal("268", _label.Value);
        _host.RunSeconds(0.8f);
        Assert.Equal("300", _label.Value);
        Assert.Equal(0, _host.Stage.Tweens.Count);
    }

    [Fact]
    public void Two_animations_a_third_of_a_second_apart_settle_on_the_newest_amount()
    {
        _money.SetMoney(250);
        _money.SetMoneyAnimate(300);
        _host.RunSeconds(0.3f);
        // The first count ends at 1.0 s and this one at 1.3 s, so they overlap for seven frames
        // and the newer has three left.
        _money.SetMoneyAnimate(500);

        var shown = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            _host.RunFrame();
            shown.Add(int.Parse(_label.Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        // The older count ends on 300 in the seventh of these frames; the newer one is stepped after it.
        Assert.True(shown[6] > 300, $"label showed {shown[6]} when the older count ended");
        Assert.Equal(shown.Order(), shown);
        _host.RunSeconds(0.3f);
        Assert.Equal("500", _label.Value);
        _host.RunSeconds(1f);
        Assert.Equal("500", _label.Value);
        Assert.Equal(500, _money.Current);
    }

    [Fact]
    public void SetMoney_during_an_animation_is_overwritten_until_the_animation_ends_on_its_own_target()
    {
        _money.SetMoney(0);
        _money.SetMoneyAnimate(300);
        _host.RunSeconds(0.5f);

        // Setting the amount does not stop the running count, which writes its own value again in
        // the next frame.
        _money.SetMoney(1000);
        Assert.Equal("1000", _label.Value);
        _host.RunFrame();
        Assert.True(_money.Current < 1000);
        _host.RunSeconds(0.5f);
        Assert.Equal("300", _label.Value);
    }
}
