using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Game.Tutorials;

/// <summary>Spins its object about its own axes at a steady rate, whatever the frame rate.</summary>
public class Rotate : Component, IUpdatable
{
    /// <summary>A multiplier on <see cref="eulerAngles"/>.</summary>
    [Setting]
    internal float speed;

    /// <summary>Degrees per second about the object's own x, y and z axes, before the multiplier.</summary>
    [Setting]
    internal Vector3 eulerAngles;

    /// <summary>Sets the rate, for scenes built in code.</summary>
    public void SetRate(Vector3 degreesPerSecond, float multiplier)
    {
        eulerAngles = degreesPerSecond;
        speed = multiplier;
    }

    public void Update()
    {
        var turn = eulerAngles * speed * Stage.Time.DeltaTime;
        if (turn != Vector3.Zero)
        {
            Transform.RotateLocal(turn);
        }
    }
}
