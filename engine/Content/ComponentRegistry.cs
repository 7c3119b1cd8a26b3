using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Content;

/// <summary>
/// Maps the component type names written in template files to component types. A type is known by its short
/// name and by its full name; a short name that two registered types share must be written in full.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    /// <summary>A registry that knows every component of the engine.</summary>
    public static ComponentRegistry ForEngine()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        return registry;
    }

    public ComponentRegistry Register([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component with a public parameterless constructor.", nameof(type));
        }

        _byName[type.FullName!] = type;
        if (_ambiguous.Contains(type.Name))
        {
            return this;
        }

        if (_byName.TryGetValue(type.Name, out var existing) && existing != type)
        {
            _byName.Remove(type.Name);
            _ambiguous.Add(type.Name);
        }
        else
        {
            _byName[type.Name] = type;
        }

        return this;
    }

    /// <summary>Registers every public, concrete component type of <paramref name="assembly"/> that can be created.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Component types are kept by the assemblies that define them.")]
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                Register(type);
            }
        }

        return this;
    }

    /// <summary>The type written as <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public Type? Find(string name, out string? problem)
    {
        if (_byName.TryGetValue(name, out var type))
        {
            problem = null;
            return type;
        }

        problem = _ambiguous.Contains(name)
            ? $"component type \"{name}\" is ambiguous; write its full name ({string.Join(", ", _byName.Values.Where(t => t.Name == name).Select(t => t.FullName).Distinct())})"
            : $"unknown component type \"{name}\"";
        return null;
    }
}
