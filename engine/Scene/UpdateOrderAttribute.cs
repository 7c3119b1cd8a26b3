using System.Collections.Concurrent;
using System.Reflection;

namespace Mergefall.Engine.Scene;

/// <summary>
/// Where a component type runs in each update pass (fixed, frame and late): lower orders first; components of one
/// order run in the order they joined the stage. Unmarked components have order 0. Mark the component that another
/// reads in the same pass, so it has run before that one whatever order the two were made in.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    private static readonly ConcurrentDictionary<Type, int> s_orders = new();

    public int Order { get; } = order;

    /// <summary>The order of <paramref name="type"/>, read once per type.</summary>
    internal static int Of(Type type) =>
        s_orders.GetOrAdd(type, static t => t.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0);
}
