using Mergefall.Engine.Scene;
using Mergefall.Game.Model;

namespace Mergefall.Game.Board;

/// <summary>
/// The hand of the first-merge tutorial as the tutorial level uses it: the level makes it from its template once the
/// pair lies on the board and hands it what it needs; the hand ends the tutorial at the first merge.
/// </summary>
public interface IFirstMergeHand
{
    void Init(Merger merger, SaveSystem saveSystem);

    /// <summary>Shows the merge of the pair, gliding from the first thing to the second.</summary>
    void StartTutorial(Transform firstTarget, Transform secondTarget);

    /// <summary>Ends the tutorial for good: heard from the merger, or called when the pair merged before the hand came.</summary>
    void CompleteTutorial(int categoryIndex, int gradeIndex);
}
