using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Mergefall.Engine.Scene;

/// <summary>
/// Copies the <see cref="SettingAttribute"/> fields and properties of one component onto another of the same type.
/// The settings of each type are looked up once. Arrays and lists are copied, not shared, and their scene references
/// are remapped into the copied tree.
/// </summary>
internal static class SettingsCopier
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, SettingMember[]> Members = new();

    public static void Copy(Component source, Component target, CloneMap map)
    {
        foreach (var setting in Settings(source.GetType()))
        {
            setting.SetValue(target, CopyValue(setting.GetValue(source), map));
        }
    }

    /// <summary>The settings of a component type, its own before those of its base types.</summary>
    public static SettingMember[] Settings(Type type) => Members.GetOrAdd(type, static t =>
    {
        var settings = new List<SettingMember>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(Declared))
            {
                if (field.IsDefined(typeof(SettingAttribute), inherit: true))
                {
                    settings.Add(new SettingMember(field));
                }
            }

            foreach (var property in current.GetProperties(Declared))
            {
                if (property.IsDefined(typeof(SettingAttribute), inherit: true))
                {
                    settings.Add(new SettingMember(property));
                }
            }
        }

        return [.. settings];
    });

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                return map.RemapObject(value);
            case Array array:
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                }

                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    newList.Add(CopyValue(item, map));
                }

                return newList;
            default:
                return value;
        }
    }
}
