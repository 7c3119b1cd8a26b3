using System.Collections.Concurrent;
using System.Reflection;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Injection;

/// <summary>
/// The <c>Construct</c> method of a component type and its parameters, looked up once per type. The most derived
/// class that declares a method of that name wins; it may be public or not. A parameter with a default value is
/// optional: it receives the default when nothing is bound to its type, as a constructor's does.
/// </summary>
internal sealed class ConstructMethod
{
    private const string Name = "Construct";
    private static readonly ConcurrentDictionary<Type, ConstructMethod?> Cache = new();

    private ConstructMethod(MethodInfo method)
    {
        Method = method;
        Parameters = method.GetParameters();
    }

    public MethodInfo Method { get; }

    public ParameterInfo[] Parameters { get; }

    /// <summary>The <c>Construct</c> method of <paramref name="type"/>, or null when it has none.</summary>
    public static ConstructMethod? For(Type type) => Cache.GetOrAdd(type, Find);

    private static ConstructMethod? Find(Type type)
    {
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            var declared = current
                .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == Name)
                .ToArray();
            if (declared.Length > 1)
            {
                throw new InvalidOperationException($"{TypeNames.Of(current)} declares {declared.Length} methods named {Name}; keep one.");
            }

            if (declared.Length == 1)
            {
                var method = declared[0];
                if (method.ContainsGenericParameters || method.GetParameters().Any(p => p.ParameterType.IsByRef))
                {
                    throw new InvalidOperationException($"{TypeNames.Of(current)}.{Name} must take plain, non-generic parameters.");
                }

                return new ConstructMethod(method);
            }
        }

        return null;
    }
}
