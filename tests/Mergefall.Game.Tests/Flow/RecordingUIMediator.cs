/*
 * Writes down each call as text and then passes it to the real mediator, so popups and captions
 * still change while tests compare the calls in order.
 */
using System.Globalization;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Flow;

/// <summary>The scene's mediator, noting every call the game flow makes to it.</summary>
public sealed class RecordingUIMediator : UIMediator
{
    public List<string> Calls { get; } = [];

    public override void SetLevelNumber(int levelNum)
    {
        // The invariant culture keeps the text the same on machines with other number formats; a
        // progress of 1 is noted as "1".
        Calls.Add("SetLevelNumber " + levelNum.ToString(CultureInfo.InvariantCulture));
        base.SetLevelNumber(levelNum);
    }

    public override void ShowCompletePopup(float progress = 1)
    {
        Calls.Add("ShowCompletePopup " + progress.ToString(CultureInfo.InvariantCulture));
        base.ShowCompletePopup(progress);
    }

    public override void HideCompletePopup()
    {
        Calls.Add("HideCompletePopup");
        base.HideCompletePopup();
    }

    public override void ShowFailedPopup()
    {
        Calls.Add("ShowFailedPopup");
        base.ShowFailedPopup();
    }

    public override void HideFailedPopup()
    {
        Calls.Add("HideFailedPopup");
        base.HideFailedPopup();
    }
}
