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

    private GameManager? _gameManager;

    /// <summary>Raised with the category index just bought.</summary>
    public event Action<int>? OnBuyCategory;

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

    public virtual void ShowCompletePopup() => CompletePopup.Show(null, null);

    public virtual void ShowCompletePopup(float progress = 1.0f)
    {
        var stars = this.Required(_starsActivator);
        CompletePopup.Show(stars.HideStars, () => stars.ShowStars(progress));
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

    public virtual void OpenShop() => this.Required(_shop).Show();

    public virtual void NextLevel() => GameManager.Enter(State.Started);

    public virtual void RestartLevel() => GameManager.Enter(State.Restart);

    public virtual void SetMoneyForLevel(int moneyForLevel) => CompletePopup.SetMoneyForLevel(moneyForLevel);

    /// <summary>Shows the chain of grades of a held thing's category, its grade and the next one marked.</summary>
    public virtual void ShowMergeChain(int categoryIndex, int gradeIndex) => MergeGuide.ShowChain(categoryIndex, gradeIndex);

    /// <summary>Tells the player to drag a thing onto its twin, while a pair of twins is pointed out on the board.</summary>
    public virtual void ShowMergeHint() => MergeGuide.ShowHint();

    public virtual void HideMergeGuide() => MergeGuide.Hide();
}
