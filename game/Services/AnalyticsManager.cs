using System.Globalization;
using System.Text;
using Mergefall.Game.Model;

namespace Mergefall.Game.Services;

/// <summary>
/// Reports the player's progress through the levels to the analytics service and tells the social-network
/// service of the app's activation. Built once at set-up, before the game boots, so its subscriptions to the game
/// manager's events hear the very first start.
/// </summary>
public sealed class AnalyticsManager
{
    private static readonly CompositeFormat LevelLabel = CompositeFormat.Parse("Level - {0}");

    private readonly GameManager _gameManager;
    private readonly SaveSystem _saveSystem;
    private readonly IAnalyticsSdk _analyticsSdk;
    private readonly ISocialSdk _socialSdk;

    /// <param name="gameManager">Whose events are reported.</param>
    /// <param name="saveSystem">The source of the level number.</param>
    /// <param name="analyticsSdk">Where progression events go; a platform service bound by the composition root.</param>
    /// <param name="socialSdk">Told of the app's activation; a platform service bound by the composition root.</param>
    public AnalyticsManager(GameManager gameManager, SaveSystem saveSystem, IAnalyticsSdk analyticsSdk, ISocialSdk socialSdk)
    {
        _saveSystem = saveSystem;
        _gameManager = gameManager;
        _analyticsSdk = analyticsSdk;
        _socialSdk = socialSdk;
        _analyticsSdk.Initialize();
        SocialInit();
        SubsribeEvent();
    }

    public void SocialInit()
    {
        if (_socialSdk.IsInitialized)
        {
            _socialSdk.ActivateApp();
        }
        else
        {
            _socialSdk.Init(InitCallback);
        }
    }

    public void InitCallback()
    {
        if (_socialSdk.IsInitialized)
        {
            _socialSdk.ActivateApp();
        }
    }

    public void SubsribeEvent()
    {
        _gameManager.OnStart += OnStart;
        _gameManager.OnRestart += OnRestart;
        _gameManager.OnComplete += Completed;
        _gameManager.OnFailed += OnFailed;
    }

    /// <param name="currentLevelIndex">The one-based level number.</param>
    public void LevelStartReport(int currentLevelIndex) => Report(ProgressionStatus.Start, currentLevelIndex);

    /// <param name="currentLevelIndex">The one-based level number.</param>
    public void LevelCompleteReport(int currentLevelIndex) => Report(ProgressionStatus.Complete, currentLevelIndex);

    /// <param name="currentLevelIndex">The one-based level number.</param>
    public void LevelFailedReport(int currentLevelIndex) => Report(ProgressionStatus.Fail, currentLevelIndex);

    public void OnStart() => LevelStartReport(LevelNumber);

    public void OnRestart() => LevelStartReport(LevelNumber);

    /// <summary>Heard before the completed state advances the index, so this is the level just finished.</summary>
    public void Completed() => LevelCompleteReport(LevelNumber);

    public void OnFailed() => LevelFailedReport(LevelNumber);

    private int LevelNumber => _saveSystem.GetSaveData.LevelIndex + 1;

    private void Report(ProgressionStatus status, int levelNumber) =>
        _analyticsSdk.SendProgressionEvent(status, string.Format(CultureInfo.InvariantCulture, LevelLabel, levelNumber));
}
