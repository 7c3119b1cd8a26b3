namespace Mergefall.Engine.Injection;

/// <summary>
/// Base of a per-call factory: every <see cref="Create"/> makes a new <typeparamref name="T"/> by constructor
/// injection. Declare an empty subclass (for example a nested <c>Factory</c> type) and bind it with
/// <see cref="Bindings.Factory{TProduct, TFactory}"/>.
/// </summary>
public abstract class PerCallFactory<T>
    where T : class
{
    private Container? _container;

    public T Create()
    {
        var container = _container
            ?? throw new InvalidOperationException($"{TypeNames.Of(GetType())} was not made by a container, so it cannot create {TypeNames.Of(typeof(T))}.");
        return (T)container.CreateNew(typeof(T));
    }

    internal void Attach(Container container) => _container = container;
}
