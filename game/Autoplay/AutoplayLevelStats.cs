using System.Diagnostics;

namespace Mergefall.Game.Autoplay;

/// <summary>What the bot has seen of the level it plays.</summary>
internal sealed class AutoplayLevelStats
{
    public int LevelIndex;
    public int Slot;
    public int Things;
    public int Merges;
    public int MergesBeforeDrag;
    public int Missions;
    public int StartMoney;
    public long ExpectedEarnings;
    public int BoughtAtStart;
    public double StartTime;
    public Stopwatch? Clock;
}
