namespace Mergefall.Engine.Injection;

/// <summary>
/// One step of the resolution under way: a single being made, a product being constructed, or a component's
/// <c>Construct</c> being fed. The innermost frame is the consumer of what is asked for next.
/// </summary>
internal readonly record struct ResolutionFrame(Type Type, bool MakingSingle, bool IsConstructMethod)
{
    public override string ToString() => IsConstructMethod ? TypeNames.Of(Type) + ".Construct" : TypeNames.Of(Type);
}
