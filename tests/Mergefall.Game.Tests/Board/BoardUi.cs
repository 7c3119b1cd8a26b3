/*
 * Writes down selected HUD calls and then passes each on to the base class, so the interface
 * behaves as in the game while tests read what it was asked to do.
 */
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Board;

/// <summary>The scene's mediator, noting the money it is asked to show and when the popup gets the level's earnings.</summary>
public sealed class BoardUi : UIMediator
{
    public List<int> MoneyShown { get; } = [];

    public List<(int Money, double Time)> MoneyForLevelCalls { get; } = [];

    public List<MissionIcon> SpawnedIcons { get; } = [];

    public int ClearCount { get; private set; }

    public override void SetMoney(int money)
    {
        MoneyShown.Add(money);
        base.SetMoney(money);
    }

    public override void SetMoneyAnimate(int money)
    {
        MoneyShown.Add(money);
        base.SetMoneyAnimate(money);
    }

    public override void SetMoneyForLevel(int moneyForLevel)
    {
        // Stamped with the stage's time before the base call, so tests can check when the earnings
        // arrived.
        MoneyForLevelCalls.Add((moneyForLevel, Stage!.Time.Time));
        base.SetMoneyForLevel(moneyForLevel);
    }

    public override MissionIcon SpawnMissionIcon(int categoryIndex, int countMerge)
    {
        // The base call comes first here, because the icon to note is its result.
        var icon = base.SpawnMissionIcon(categoryIndex, countMerge);
        SpawnedIcons.Add(icon);
        return icon;
    }

    public override void ClearMissionIcons()
    {
        ClearCount++;
        base.ClearMissionIcons();
    }
}
