using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>
/// The one facade between the game logic and the screen: the logic asks it to show the level, the money, the
/// popups and the merge guide; it turns the HUD's shop button and the popups' buttons into game actions. The widgets are the
/// scene's; the mediator never makes any. Operations are virtual so tests can watch the calls.
/// </summary>
public class UIMediator : Component
{
    [Setting]
    internal UIScaler? _completePopup;

    [Setting]
    internal UIScaler? _failedPopup;

    [Setting]
    internal StarsActivator? _starsActivator;

    [Setting]
    internal Text? _levelNumberText;

    /// <summary>The complete popup's line with the time the board took against its par.</summary>
    [Setting]
    internal Text? _levelTimeText;

    [Setting]
    internal MoneyText? _moneyText;

    [Setting]
    internal Shop? _shop;

    [Setting]
    internal Button? _shopOpenButton;

    [Setting]
    internal MissionPanel? _missionPanel;

    [Setting]
    internal MergeGuide? _mergeGuide;

    /// <summary>The coins that carry payouts to the money pill; without them a payout counts the label up at once.</summary>
    [Setting]
    internal CoinFlight? _coinFlight;

    /// <summary>The bar of the level's progress; optional.</summary>
    [Setting]
    internal LevelProgressBar? _levelProgress;

    private GameManager? _gameManager;

    /// <summary>Raised with the category index just bought.</summary>
    public event Action<int>? OnBuyCategory;

    /// <summary>Raised with a booster the player asks to use on the board.</summary>
    public event Action<BoosterKind>? OnUseBooster;

    /// <summary>What the level caption shows now.</summary>
    public string LevelCaption => LevelNumberText.Value;

    public bool IsCompletePopupShown => CompletePopup.Object.ActiveSelf;

    /// <summary>True once the complete popup has scaled in and counted the level's money up.</summary>
    public bool IsCompletePopupSettled => CompletePopup.HasSettled;

    public bool IsFailedPopupShown => FailedPopup.Object.ActiveSelf;

    private UIScaler CompletePopup => this.Required(_completePopup);

    private UIScaler FailedPopup => this.Required(_failedPopup);

    private Text LevelNumberText => this.Required(_levelNumberText);

    private MoneyText MoneyText => this.Required(_moneyText);

    private MissionPanel MissionPanel => this.Required(_missionPanel);

    private MergeGuide MergeGuide => this.Required(_mergeGuide);

    private GameManager GameManager => this.Required(_gameManager);

    public void Construct(GameManager gameManager)
    {
        _gameManager = gameManager;
        this.Required(_shopOpenButton).OnClick += OpenShop;
    }

    public virtual void BuyCategory(int category) => OnBuyCategory?.Invoke(category);

    /// <summary>The player asks for a booster on the board: the running level spends it, if it can.</summary>
    public virtual void UseBooster(BoosterKind kind) => OnUseBooster?.Invoke(kind);

    public virtual void ShowCompletePopup() => CompletePopup.Show(null, null);

    public virtual void ShowCompletePopup(float progress = 1.0f)
    {
        var stars = this.Required(_starsActivator);
        CompletePopup.Show(stars.HideStars, () => stars.ShowStars(progress));
    }

    /// <summary>Shows the time the board took and its par on the complete popup, or, when <paramref name="shown"/> is false, no time at all.</summary>
    public virtual void ShowLevelTime(bool shown, double seconds, float par)
    {
        var label = this.Required(_levelTimeText);
        label.Object.SetActive(shown);
        if (shown)
        {
            label.Value = UiTexts.LevelTime(seconds, par);
        }
    }

    public virtual void ShowFailedPopup() => FailedPopup.Show(null, null);

    public virtual void HideCompletePopup() => CompletePopup.Hide();

    public virtual void HideFailedPopup() => FailedPopup.Hide();

    /// <summary>Captions the level one-based: the saved index 0 is "Level 1".</summary>
    public virtual void SetLevelNumber(int levelNum) => LevelNumberText.Value = UiTexts.Level(levelNum + 1);

    public virtual MissionIcon SpawnMissionIcon(int categoryIndex, int countMerge) => MissionPanel.SpawnMissionIcon(categoryIndex, countMerge);

    public virtual void ClearMissionIcons() => MissionPanel.ClearMissionIcons();

    public virtual void SetMoney(int money) => MoneyText.SetMoney(money);

    public virtual void SetMoneyAnimate(int money) => MoneyText.SetMoneyAnimate(money);

    /// <summary>
    /// A payout of <paramref name="amount"/>, which makes the money <paramref name="money"/>, seen: coins fly from
    /// <paramref name="from"/> (screen pixels) to the money pill and the label counts as they land.
    /// </summary>
    public virtual void PayOut(int amount, int money, Vector2 from)
    {
        if (_coinFlight is { } coins)
        {
            coins.Fly(from, amount, money);
        }
        else
        {
            MoneyText.SetMoneyAnimate(money);
        }
    }

    public virtual void OpenShop() => this.Required(_shop).Show();

    public virtual void NextLevel() => GameManager.Enter(State.Started);

    public virtual void RestartLevel() => GameManager.Enter(State.Restart);

    public virtual void SetMoneyForLevel(int moneyForLevel) => CompletePopup.SetMoneyForLevel(moneyForLevel);

    /// <summary>Shows how far the level is: <paramref name="made"/> of the <paramref name="needed"/> merges that clear its board.</summary>
    public virtual void SetLevelProgress(int made, int needed) => _levelProgress?.Show(made, needed);

    /// <summary>Shows the chain of grades of a held thing's category, its grade and the next one marked.</summary>
    public virtual void ShowMergeChain(int categoryIndex, int gradeIndex) => MergeGuide.ShowChain(categoryIndex, gradeIndex);

    /// <summary>Tells the player to drag a thing onto its twin, while a pair of twins is pointed out on the board.</summary>
    public virtual void ShowMergeHint() => MergeGuide.ShowHint();

    public virtual void HideMergeGuide() => MergeGuide.Hide();
}
