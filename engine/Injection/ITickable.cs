namespace Mergefall.Engine.Injection;

/// <summary>A service ticked once per frame, in the frame's update phase, from the frame after set-up on.</summary>
public interface ITickable
{
    void Tick();
}
