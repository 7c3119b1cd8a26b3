using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Injection;

/// <summary>One declared binding, as collected from an installer.</summary>
internal sealed class BindingEntry
{
    public BindingEntry(Type serviceType, BindingKind kind, Type implementationType)
    {
        ServiceType = serviceType;
        Kind = kind;
        ImplementationType = implementationType;
    }

    public Type ServiceType { get; }

    public BindingKind Kind { get; }

    /// <summary>The type that is made (or, for given instances, the instance's own type).</summary>
    public Type ImplementationType { get; }

    public object? Instance { get; init; }

    public string? ObjectName { get; init; }

    /// <summary>Adds the bound component to its new object (component bindings).</summary>
    public Func<SceneObject, Component>? AddComponent { get; init; }

    /// <summary>Makes the factory object, tied to its container (factory bindings).</summary>
    public Func<Container, object>? NewFactory { get; init; }

    public bool AtSetUp { get; set; }

    /// <summary>The only type that may receive this binding, or null when every consumer may.</summary>
    public Type? OnlyConsumer { get; set; }

    public List<Type> Roles { get; } = [];
}
