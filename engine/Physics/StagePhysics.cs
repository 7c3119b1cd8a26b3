using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

public static class StagePhysics
{
    extension(Stage stage)
    {
        /// <summary>The stage's physics world, made when first asked for; hosts step it from the frame loop.</summary>
        public PhysicsWorld Physics => stage.Feature(static s => new PhysicsWorld(s));
    }
}
