using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Injection;

/// <summary>Ticks the container's tickables once per frame, in the stage's update phase, in declaration order.</summary>
internal sealed class TickRunner : Component, IUpdatable
{
    public IReadOnlyList<ITickable> Tickables { get; set; } = [];

    public void Update()
    {
        for (var i = 0; i < Tickables.Count; i++)
        {
            var tickable = Tickables[i];
            try
            {
                tickable.Tick();
            }
            catch (Exception ex)
            {
                // One failing service must not stop the others from ticking this frame.
                Stage.Errors.Exception(ex, $"{TypeNames.Of(tickable.GetType())}.Tick");
            }
        }
    }
}
