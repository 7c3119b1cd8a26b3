namespace Mergefall.Engine.Injection;

/// <summary>Refines a declared per-call factory.</summary>
public sealed class FactoryBinding
{
    private readonly BindingEntry _entry;

    internal FactoryBinding(BindingEntry entry) => _entry = entry;

    /// <summary>
    /// Hands the factory only to <typeparamref name="TConsumer"/> (through its constructor or its <c>Construct</c>);
    /// any other type that asks for it is refused with an error naming both.
    /// </summary>
    public FactoryBinding OnlyFor<TConsumer>()
    {
        _entry.OnlyConsumer = typeof(TConsumer);
        return this;
    }
}
