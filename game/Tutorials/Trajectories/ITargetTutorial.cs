using Mergefall.Engine.Scene;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>A tutorial hand that other code can point at a target and hide.</summary>
public interface ITargetTutorial
{
    /// <summary>Brings the hand to <paramref name="pos"/> in <paramref name="duration"/> seconds and presses there.</summary>
    void ShowTargetTutorial(Transform pos, float duration);

    void HideTotorial();
}
