/*
 * Keeps a running tally of the level being played and turns it into a report. `BeginLevel` starts
 * a fresh tally when `Update` takes a new level in, `CountMerge` adds to it on each merge event,
 * and `ReportLevel` closes it on the game's completion event. The last report also ends the run.
 */
using System.Diagnostics;
using Mergefall.Game.Board;

namespace Mergefall.Game.Autoplay;

/// <summary>What the bot notes of each level, and the report it makes when the level completes.</summary>
public sealed partial class AutoplayBot
{
    private void BeginLevel(LevelPrefab level, double now)
    {
        var save = SaveSystem.GetSaveData;
        _level = level;
        _stats = new AutoplayLevelStats
        {
            LevelIndex = save.LevelIndex,
            Slot = save.LevelSortIndex,
            Things = level.Things.Count + level.PendingThingCount,
            Missions = level.MissionIcons.Count,
            StartMoney = save.Money,
            StartTime = now,
            BoughtAtStart = save.BoughtCategoryIndex.Count,
            Clock = Stopwatch.StartNew(),
        };
        _levelsBegun++;
        // `LevelLimit` reads `_stats.Things`, so the new stats must be in place first: 400 things
        // give max(900, 3 × 400) + 10 = 1210 seconds at the default timeout.
        _limitsSoFar += LevelLimit + BetweenLevels;
        _failures.Clear();
        _dragFrame = -1;
        _cooldown = 0;
        _stillWait = 0;
        _completedAt = -1;
        if (ProgressMismatch(level) is { } mismatch)
        {
            Stop(mismatch);
        }
    }

    private void CountMerge(int category, int grade)
    {
        _stats.Merges++;
        // Only a merge that makes the category's top grade pays: with 5 grades, that is grade 4.
        if (grade + 1 == Config.TypeThingsConfigs[category].Things.Count)
        {
            _stats.ExpectedEarnings += Config.TypeThingsConfigs[category].Payout;
        }
    }

    private void ReportLevel()
    {
        var level = _level;
        if (level is null || Finished)
        {
            return;
        }

        var save = SaveSystem.GetSaveData;
        var expected = _stats.ExpectedEarnings;
        foreach (var icon in level.MissionIcons)
        {
            if (icon.IsComplete)
            {
                // Comes on top of the payout `CountMerge` added for the completing thing: a payout
                // of 50 makes 150 in all.
                expected += 2L * Config.TypeThingsConfigs[icon.CategoryIndex].Payout;
            }
        }

        var purchases = 0L;
        // Relies on purchases being appended: with 2 categories owned at the start and 3 now, only
        // entry 2 is priced.
        for (var i = _stats.BoughtAtStart; i < save.BoughtCategoryIndex.Count; i++)
        {
            purchases += Config.TypeThingsConfigs[save.BoughtCategoryIndex[i]].BuyingPanelSitting.Price;
        }

        var report = new AutoplayLevelReport(
            _stats.LevelIndex + 1,
            _stats.Slot,
            _stats.Things,
            _stats.Merges,
            _stats.Missions,
            level.MoneyForLevel,
            purchases,
            save.Money,
            Math.Round(Stage.Time.Time + Stage.Time.DeltaTime - _stats.StartTime, 2),
            _stats.Clock?.ElapsedMilliseconds ?? 0)
        {
            ExpectedEarnings = expected,
            StartMoney = _stats.StartMoney,
        };
        Reports.Add(report);
        LevelReported?.Invoke(report);
        if (Reports.Count >= LevelsToPlay)
        {
            Finished = true;
            if (HoldsLastPopup)
            {
                // `Update` looks at this before `Finished`, so `ReleaseAfterPopup` can still raise
                // `Stopped` later.
                _holdingSince = Stage.Time.Time;
            }
            else
            {
                Stopped?.Invoke();
            }
        }
    }
}
