using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Injection;

/// <summary>
/// The bindings of a composition root, in declaration order. Every binding is a single unless it is a per-call
/// factory; singles are made when first needed unless marked <see cref="SingleBinding.AtSetUp"/>. A service type
/// may be bound once.
/// </summary>
public sealed class Bindings
{
    private readonly List<BindingEntry> _entries = [];
    private readonly HashSet<Type> _bound = [];

    internal IReadOnlyList<BindingEntry> Entries => _entries;

    /// <summary>Binds an object that already exists; it is handed out as it is.</summary>
    public SingleBinding Instance<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        return new SingleBinding(Add(new BindingEntry(typeof(T), BindingKind.Instance, instance.GetType()) { Instance = instance }));
    }

    /// <summary>Binds <typeparamref name="T"/> as a single made by constructor injection.</summary>
    public SingleBinding Single<T>()
        where T : class => Single<T, T>();

    /// <summary>Binds <typeparamref name="TService"/> to a single <typeparamref name="TImplementation"/> made by constructor injection.</summary>
    public SingleBinding Single<TService, TImplementation>()
        where TService : class
        where TImplementation : class, TService
    {
        if (typeof(TImplementation).IsAbstract)
        {
            throw new InvalidOperationException($"{TypeNames.Of(typeof(TImplementation))} is abstract and cannot be constructed.");
        }

        return new SingleBinding(Add(new BindingEntry(typeof(TService), BindingKind.Constructed, typeof(TImplementation))));
    }

    /// <summary>
    /// Binds a single <typeparamref name="T"/> that is added to a new, otherwise empty scene object named
    /// <paramref name="objectName"/>; its <c>Construct</c> is called as soon as it is made.
    /// </summary>
    public SingleBinding ComponentOnNewObject<T>(string objectName)
        where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        return new SingleBinding(Add(new BindingEntry(typeof(T), BindingKind.ComponentOnNewObject, typeof(T))
        {
            ObjectName = objectName,
            AddComponent = static obj => obj.AddComponent<T>(),
        }));
    }

    /// <summary>
    /// Binds a per-call factory: one <typeparamref name="TFactory"/> is made when first needed, and each of its
    /// <c>Create</c> calls makes a new <typeparamref name="TProduct"/> by constructor injection.
    /// </summary>
    public FactoryBinding Factory<TProduct, TFactory>()
        where TProduct : class
        where TFactory : PerCallFactory<TProduct>, new() =>
        new(Add(new BindingEntry(typeof(TFactory), BindingKind.Factory, typeof(TFactory))
        {
            NewFactory = static container =>
            {
                var factory = new TFactory();
                factory.Attach(container);
                return factory;
            },
        }));

    private BindingEntry Add(BindingEntry entry)
    {
        if (!_bound.Add(entry.ServiceType))
        {
            throw new InvalidOperationException($"{TypeNames.Of(entry.ServiceType)} is bound twice.");
        }

        _entries.Add(entry);
        return entry;
    }
}
