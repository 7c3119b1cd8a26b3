using Mergefall.Engine.Scene;
using Mergefall.Game.Flow;

namespace Mergefall.Game.UI;

/// <summary>
/// The facade between the game logic and the screen. The widgets come with the HUD; until then the
/// operations the game flow calls keep what they were asked to show, and are virtual so tests can watch them.
/// </summary>
public class UIMediator : Component
{
    private GameManager? _gameManager;

    public string LevelCaption { get; private set; } = string.Empty;

    public bool IsCompletePopupShown { get; private set; }

    public bool IsFailedPopupShown { get; private set; }

    public void Construct(GameManager gameManager) => _gameManager = gameManager;

    public virtual void SetLevelNumber(int levelNum) => LevelCaption = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0}", levelNum + 1);

    public virtual void ShowCompletePopup(float progress = 1.0f) => IsCompletePopupShown = true;

    public virtual void HideCompletePopup() => IsCompletePopupShown = false;

    public virtual void ShowFailedPopup() => IsFailedPopupShown = true;

    public virtual void HideFailedPopup() => IsFailedPopupShown = false;

    public void NextLevel() => _gameManager!.Enter(State.Started);

    public void RestartLevel() => _gameManager!.Enter(State.Restart);
}
