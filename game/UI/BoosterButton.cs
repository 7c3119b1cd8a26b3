using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>
/// A HUD button of one booster: with boosters owned it shows how many and a tap spends one on the board; with none it
/// shows the price of a pack, and a tap buys it while the money covers it. A booster the content does not sell has no button.
/// </summary>
public sealed class BoosterButton : Component, IUpdatable
{
    [Setting]
    internal BoosterKind _kind;

    [Setting]
    internal Button? _button;

    /// <summary>Shown while boosters are owned, with their number.</summary>
    [Setting]
    internal SceneObject? _countBadge;

    [Setting]
    internal Text? _countText;

    /// <summary>Shown while none is owned, with the price of a pack.</summary>
    [Setting]
    internal SceneObject? _priceTag;

    [Setting]
    internal Text? _priceText;

    private BoosterWallet? _wallet;
    private UIMediator? _uiMediator;
    private SaveSystem? _saveSystem;
    private int _shownCount = -1;

    public BoosterKind Kind => _kind;

    /// <summary>The button the player taps.</summary>
    public Button TapTarget => this.Required(_button);

    public void Construct(BoosterWallet wallet, UIMediator uiMediator, SaveSystem saveSystem)
    {
        _wallet = wallet;
        _uiMediator = uiMediator;
        _saveSystem = saveSystem;
        TapTarget.OnClick += Tap;
        if (!wallet.IsSold(_kind))
        {
            Object.SetActive(false);
            return;
        }

        this.Required(_priceText).SetNumber(wallet.Sitting(_kind).Price);
    }

    /// <summary>Spends an owned booster on the board, or buys a pack when none is owned.</summary>
    public void Tap()
    {
        var wallet = Wallet;
        if (wallet.Count(_kind) > 0)
        {
            this.Required(_uiMediator).UseBooster(_kind);
        }
        else if (wallet.Buy(_kind))
        {
            this.Required(_uiMediator).SetMoneyAnimate(this.Required(_saveSystem).GetSaveData.Money);
        }
    }

    public void Update()
    {
        if (_wallet is not { } wallet)
        {
            return;
        }

        var count = wallet.Count(_kind);
        TapTarget.Interactable = count > 0 || wallet.CanBuy(_kind);
        if (count == _shownCount)
        {
            return;
        }

        _shownCount = count;
        this.Required(_countBadge).SetActive(count > 0);
        this.Required(_priceTag).SetActive(count == 0);
        this.Required(_countText).SetNumber(count);
    }

    private BoosterWallet Wallet => this.Required(_wallet);
}
