namespace Mergefall.Engine.Tweening;

/// <summary>Advances every running tween of a stage once per frame.</summary>
public sealed class TweenRunner
{
    public void Advance(float deltaTime)
    {
        _ = deltaTime;
    }
}
