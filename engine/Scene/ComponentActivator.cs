/*
 * Finds a type's public parameterless constructor on the first request and caches a delegate that
 * invokes it, so later creations of that type skip the lookup.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Mergefall.Engine.Scene;

/// <summary>Creates components by type through a cached parameterless constructor.</summary>
internal static class ComponentActivator
{
    private static readonly ConcurrentDictionary<Type, Func<Component>> Factories = new();

    public static Component Create([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) =>
        Factories.GetOrAdd(type, static t =>
        {
            // A throw here leaves nothing in the cache, so the type fails again on its next
            // request.
            var ctor = t.GetConstructor(Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{t.Name} needs a public parameterless constructor to be created or copied.");
            return () => (Component)ctor.Invoke(null);
        })();
}
