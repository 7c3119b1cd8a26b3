namespace Mergefall.Game.Model;

/// <summary>The gesture the cursor tutorial shows.</summary>
public enum TutorialType
{
    MoveInfinitive = 0,
    DownSwipe = 1,
    UpSwipe = 2,
    RightSwipe = 3,
    LeftSwipe = 4,
    MoveRightLeft = 5,
    Click = 6,
}
