using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;

using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>The HUD money label: shows an amount at once or counts to it over a second.</summary>
public sealed class MoneyText : Component
{
    public const float AnimateSeconds = 1f;

    [Setting]
    internal Text? _money;

    internal int _curentmoney;

    private readonly Func<int> _readCurrent;
    private readonly Action<int> _writeCurrent;
    private readonly Action _showCurrent;

    public MoneyText()
    {
        _readCurrent = () => _curentmoney;
        _writeCurrent = value => _curentmoney = value;
        _showCurrent = () => UiTexts.ShowAmount(Money, _curentmoney);
    }

    /// <summary>The amount the label shows now.</summary>
    public int Current => _curentmoney;

    public void SetMoney(int money)
    {
        _curentmoney = money;
        UiTexts.ShowAmount(Money, money);
    }

    /// <summary>
    /// Counts from the amount shown now to <paramref name="money"/>. A count under way is left running: the newer
    /// one is stepped after it every frame and ends later, so the label settles on the newest amount.
    /// </summary>
    /// <remarks>The count runs on the frame's own time: a purchase counts down in sight while the shop holds the board still.</remarks>
    public void SetMoneyAnimate(int money) =>
        Stage.Tweens.Int(_readCurrent, _writeCurrent, money, AnimateSeconds).SetUnscaled().SetOwner(this).OnUpdate(_showCurrent);

    private Text Money => this.Required(_money);
}
