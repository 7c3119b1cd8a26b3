using Mergefall.Engine.Scene;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Flow;

/// <summary>
/// A scene component that subscribes to every game event when the container injects it (before the game
/// boots, like the analytics) and notes each event with what it saw at that moment.
/// </summary>
public sealed class FlowWatcher : Component
{
    public List<string> Events { get; } = [];

    /// <summary>Whether the save record was already loaded when OnBoot was raised.</summary>
    public bool? RecordLoadedAtBoot { get; private set; }

    /// <summary>The level index each OnComplete subscriber saw.</summary>
    public List<int> LevelIndexAtComplete { get; } = [];

    /// <summary>Set to make the next OnStart subscriber fail, which cuts the state entry short.</summary>
    public bool FailNextStart { get; set; }

    public void Construct(GameManager gameManager, SaveSystem saveSystem)
    {
        gameManager.OnBoot += () =>
        {
            RecordLoadedAtBoot = saveSystem.IsLoaded;
            Events.Add("OnBoot");
        };
        gameManager.OnStart += () =>
        {
            Events.Add("OnStart");
            if (FailNextStart)
            {
                FailNextStart = false;
                throw new InvalidOperationException("a subscriber failed");
            }
        };
        gameManager.OnRestart += () => Events.Add("OnRestart");
        gameManager.OnPlaying += () => Events.Add("OnPlaying");
        gameManager.OnComplete += () =>
        {
            LevelIndexAtComplete.Add(saveSystem.GetSaveData.LevelIndex);
            Events.Add("OnComplete");
        };
        gameManager.OnFailed += () => Events.Add("OnFailed");
    }
}
