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
    public string LevelCaption => _levelNumberText!.Value;

    public bool IsCompletePopupShown => _completePopup!.Object.ActiveSelf;

    /// <summary>True once the complete popup has scaled in and counted the level's money up.</summary>
    public bool IsCompletePopupSettled => _completePopup!.HasSettled;

    public bool IsFailedPopupShown => _failedPopup!.Object.ActiveSelf;

    public void Construct(GameManager gameManager)
    {
        _gameManager = gameManager;
        _shopOpenButton!.OnClick += OpenShop;
    }

    public virtual void BuyCategory(int category) => OnBuyCategory?.Invoke(category);

    public virtual void ShowCompletePopup() => _completePopup!.Show(null, null);

    public virtual void ShowCompletePopup(float progress = 1.0f)
    {
        var stars = _starsActivator!;
        _completePopup!.Show(stars.HideStars, () => stars.ShowStars(progress));
    }

    public virtual void ShowFailedPopup() => _failedPopup!.Show(null, null);

    public virtual void HideCompletePopup() => _completePopup!.Hide();

    public virtual void HideFailedPopup() => _failedPopup!.Hide();

    /// <summary>Captions the level one-based: the saved index 0 is "Level 1".</summary>
    public virtual void SetLevelNumber(int levelNum) => _levelNumberText!.Value = UiTexts.Level(levelNum + 1);

    public virtual MissionIcon SpawnMissionIcon(int categoryIndex, int countMerge) => _missionPanel!.SpawnMissionIcon(categoryIndex, countMerge);

    public virtual void ClearMissionIcons() => _missionPanel!.ClearMissionIcons();

    public virtual void SetMoney(int money) => _moneyText!.SetMoney(money);

    public virtual void SetMoneyAnimate(int money) => _moneyText!.SetMoneyAnimate(money);

    public virtual void OpenShop() => _shop!.Show();

    public virtual void NextLevel() => _gameManager!.Enter(State.Started);

    public virtual void RestartLevel() => _gameManager!.Enter(State.Restart);

    public virtual void SetMoneyForLevel(int moneyForLevel) => _completePopup!.SetMoneyForLevel(moneyForLevel);

    /// <summary>Shows the chain of grades of a held thing's category, its grade and the next one marked.</summary>
    public virtual void ShowMergeChain(int categoryIndex, int gradeIndex) => _mergeGuide!.ShowChain(categoryIndex, gradeIndex);

    /// <summary>Tells the player to drag a thing onto its twin, while a pair of twins is pointed out on the board.</summary>
    public virtual void ShowMergeHint() => _mergeGuide!.ShowHint();

    public virtual void HideMergeGuide() => _mergeGuide!.Hide();
}
