using Mergefall.Engine.Rendering;
using Mergefall.Engine.Routines;
using Mergefall.Game.Model;

namespace Mergefall.Game.Board;

/// <summary>The missions of a level and its completion.</summary>
public partial class LevelPrefab
{
    /// <summary>Seconds after a thing leaves before the board is checked for emptiness.</summary>
    public const float CompleteCheckDelay = 0.5f;

    /// <summary>Seconds between the completion effect and the <see cref="State.Complete"/> state.</summary>
    public const float CompleteStateDelay = 2f;

    private bool _completing;

    /// <summary>True once the board has been found empty; the level then completes exactly once.</summary>
    public bool IsCompleting => _completing;

    /// <summary>
    /// Clears the previous level's icons, then draws three to five missions (no more than the level has chains), each
    /// for a distinct category and a count its chains can fulfil.
    /// </summary>
    public void CreateMissions()
    {
        UiMediator.ClearMissionIcons();
        var distinct = new List<int>();
        foreach (var category in _missionCategory)
        {
            if (!distinct.Contains(category))
            {
                distinct.Add(category);
            }
        }

        distinct.Shuffle();
        var random = Stage.Random;
        var k = Math.Min(random.Range(3, 6), _missionCategory.Count);
        for (var i = 0; i < k && i < distinct.Count; i++)
        {
            var category = distinct[i];
            var m = CountOf(category);
            var count = m <= 2 ? 1 : random.Range(1, m);
            var icon = UiMediator.SpawnMissionIcon(category, count);
            icon.onMissionComplete += MissionComplete;
            _missionIcons.Add(icon);
        }
    }

    /// <summary>A completed mission pays its category's payout once more.</summary>
    public void MissionComplete(int categoryIndex) => Pay(Config.TypeThingsConfigs[categoryIndex].Payout);

    /// <summary>Called by every thing as it leaves the board.</summary>
    public void CheckComplete() => StartRoutine(CheckCompleteCoroutine());

    public IEnumerator<Wait> CheckCompleteCoroutine()
    {
        yield return new Wait(CompleteCheckDelay);

        // Two checks can both find the board empty when the last two things leave close together; only the first
        // completes the level, since entering the complete state twice would skip a level.
        if (_things.Count > 0 || PendingThingCount > 0 || _completing)
        {
            yield break;
        }

        _completing = true;
        _camera?.Object.GetComponentInChildren<ParticleSystem>(includeInactive: true)?.Play();
        UiMediator.SetMoneyForLevel(_moneyForLevel);
        yield return new Wait(CompleteStateDelay);

        GameManager.Enter(State.Complete);
    }

    private int CountOf(int category)
    {
        var count = 0;
        foreach (var c in _missionCategory)
        {
            if (c == category)
            {
                count++;
            }
        }

        return count;
    }
}
