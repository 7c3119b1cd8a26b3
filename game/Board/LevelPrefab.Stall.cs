using System.Globalization;
using System.Text;

namespace Mergefall.Game.Board;

/// <summary>
/// A level that goes on and on without getting anywhere says so once: no merge and no payout for
/// <see cref="StallSeconds"/> logs one warning naming what is on the board and what is waiting, so a level content
/// made impossible is found in the log, not by a player who gives up on it.
/// </summary>
public partial class LevelPrefab
{
    /// <summary>Simulated seconds without a merge or a payout after which the level is reported as stuck.</summary>
    public const float StallSeconds = 120f;

    /// <summary>Groups of alike things the warning names; the rest are counted.</summary>
    private const int NamedGroups = 8;

    private float _sinceProgress;
    private bool _stallReported;
    private int _putBackAtProgress;
    private Action<int, int>? _onMerge;

    /// <summary>Seconds since the last merge or payout of this level (or since it started).</summary>
    public float SecondsWithoutProgress => _sinceProgress;

    /// <summary>A merge began or money was paid: the level is moving, and a later stall is reported again.</summary>
    private void NoteProgress()
    {
        _sinceProgress = 0f;
        _stallReported = false;
        _putBackAtProgress = ThingsPutBack;
    }

    private void WatchForStall(float seconds)
    {
        if (_completing)
        {
            return;
        }

        _sinceProgress += seconds;
        if (!_stallReported && _sinceProgress >= StallSeconds)
        {
            _stallReported = true;
            Stage.Errors.Warning(DescribeStall());
        }
    }

    private string DescribeStall()
    {
        var counts = new Dictionary<(int Category, int Grade), int>();
        var merging = 0;
        foreach (var thing in _things)
        {
            if (thing.IsMerging)
            {
                merging++;
                continue;
            }

            counts[(thing.CategoryIndex, thing.GradeIndex)] = counts.GetValueOrDefault((thing.CategoryIndex, thing.GradeIndex)) + 1;
        }

        var level = SaveSystem.GetSaveData.LevelIndex + 1;
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"Level {level} ({Object.Name}) has made no merge and no payout for {StallSeconds:0} s: ");
        text.Append(CultureInfo.InvariantCulture, $"{_things.Count - merging} thing{(_things.Count - merging == 1 ? "" : "s")} on the board");
        var groups = counts.OrderByDescending(g => g.Value).ThenBy(g => g.Key).ToList();
        if (groups.Count > 0)
        {
            text.Append(" (").AppendJoin(", ", groups.Take(NamedGroups).Select(g => $"{NameOf(g.Key)} x{g.Value}"));
            text.Append(groups.Count > NamedGroups ? string.Create(CultureInfo.InvariantCulture, $" and {groups.Count - NamedGroups} kinds more)") : ")");
        }

        var twins = groups.Count(g => g.Value >= 2 && g.Key.Grade + 1 < GradeCount(g.Key.Category));
        text.Append(twins == 0 ? ", no two of them alike to merge" : string.Create(CultureInfo.InvariantCulture, $", {twins} kind{(twins == 1 ? "" : "s")} of them with a twin to merge"));
        if (merging > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $", {merging} flying");
        }

        text.Append(CultureInfo.InvariantCulture, $"; {PendingThingCount} waiting for room (the arena holds {(_capacity <= 0 ? "any number" : _capacity.ToString(CultureInfo.InvariantCulture))})");
        var putBack = ThingsPutBack - _putBackAtProgress;
        if (putBack > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"; things left the arena and were put back {putBack} times meanwhile");
        }

        return text.Append('.').ToString();
    }

    private string NameOf((int Category, int Grade) kind) =>
        Config.TypeThingsConfigs[kind.Category].Things[kind.Grade]?.Name ?? string.Create(CultureInfo.InvariantCulture, $"category {kind.Category} grade {kind.Grade}");
}
