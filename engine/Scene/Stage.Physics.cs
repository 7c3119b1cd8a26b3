using Mergefall.Engine.Physics;

namespace Mergefall.Engine.Scene;

/// <summary>The stage's physics world, made when first asked for; hosts step it from the frame loop.</summary>
public sealed partial class Stage
{
    private PhysicsWorld? _physics;

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
}
