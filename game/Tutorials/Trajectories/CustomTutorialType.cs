namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>Which of a <see cref="CustomTutorial"/>'s trajectory files to play: the index into its files.</summary>
public enum CustomTutorialType
{
    TYPE1 = 0,
    TYPE2 = 1,
    TYPE3 = 2,
}
