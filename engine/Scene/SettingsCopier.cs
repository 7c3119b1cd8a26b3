using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Mergefall.Engine.Scene;

/// <summary>
/// Copies the <see cref="SettingAttribute"/> fields of one component onto another of the same type. The field
/// list of each type is looked up once. Arrays and lists are copied, not shared, and their scene references are
/// remapped into the copied tree.
/// </summary>
internal static class SettingsCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Copy(Component source, Component target, CloneMap map)
    {
        foreach (var field in SettingFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    public static FieldInfo[] SettingFields(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(SettingAttribute), inherit: true))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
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
