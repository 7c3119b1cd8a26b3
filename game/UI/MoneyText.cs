using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;

using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>
/// The HUD money label: shows an amount at once or counts to it over a second. Money paid in flying coins is held
/// back until they land: the label shows the amount less what is still in the air, and counts on as each coin lands.
/// </summary>
public sealed class MoneyText : Component
{
    public const float AnimateSeconds = 1f;

    /// <summary>Seconds the label takes to count a landed coin's share in.</summary>
    public const float LandingSeconds = 0.25f;

    [Setting]
    internal Text? _money;

    internal int _curentmoney;

    // The amount last told (the saved money), and the part of it still flying in coins.
    private int _told;
    private int _inFlight;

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

    /// <summary>Money paid in coins that have not landed yet.</summary>
    public int InFlight => _inFlight;

    public void SetMoney(int money)
    {
        _told = money;
        _curentmoney = Shown;
        UiTexts.ShowAmount(Money, _curentmoney);
    }

    /// <summary>
    /// Counts from the amount shown now to <paramref name="money"/> (less what is still flying). A count under way is
    /// left running: the newer one is stepped after it every frame and ends later, so the label settles on the
    /// newest amount.
    /// </summary>
    /// <remarks>The count runs on the frame's own time: a purchase counts down in sight while the shop holds the board still.</remarks>
    public void SetMoneyAnimate(int money)
    {
        _told = money;
        CountTo(Shown, AnimateSeconds);
    }

    /// <summary><paramref name="amount"/> of the money, now <paramref name="money"/>, sets off in coins: the label waits for them.</summary>
    public void CoinsLaunched(int amount, int money)
    {
        _told = money;
        _inFlight = MoneyMath.Add(_inFlight, amount);
    }

    /// <summary>A coin carrying <paramref name="share"/> has landed: the label counts it in.</summary>
    public void CoinLanded(int share)
    {
        _inFlight = Math.Max(MoneyMath.Subtract(_inFlight, share), 0);
        CountTo(Shown, LandingSeconds);
    }

    private int Shown => MoneyMath.Subtract(_told, _inFlight);

    private void CountTo(int amount, float seconds) =>
        Stage.Tweens.Int(_readCurrent, _writeCurrent, amount, seconds).SetUnscaled().SetOwner(this).OnUpdate(_showCurrent);

    private Text Money => this.Required(_money);
}
