using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Content;

/// <summary>
/// The fields content may set: a component's <see cref="SettingAttribute"/> fields and properties, or a plain
/// record's public instance fields and public properties with a getter and a setter (plus any non-public ones marked
/// as settings). Looked up once per type.
/// </summary>
internal static class ContentFields
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentField>> Cache = new();

    public static Dictionary<string, ContentField> For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var result = new Dictionary<string, ContentField>(StringComparer.Ordinal);

        // The context caches as it goes and is not thread-safe: one per type looked up.
        var nullability = new NullabilityInfoContext();
        if (typeof(Component).IsAssignableFrom(t))
        {
            foreach (var setting in SettingsCopier.Settings(t))
            {
                result.TryAdd(setting.Name, new ContentField(setting, nullability));
            }

            return result;
        }

        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(Declared))
            {
                if (!field.IsInitOnly && !field.IsDefined(typeof(CompilerGeneratedAttribute)) && (field.IsPublic || field.IsDefined(typeof(SettingAttribute), inherit: true)))
                {
                    result.TryAdd(field.Name, new ContentField(new SettingMember(field), nullability));
                }
            }

            foreach (var property in current.GetProperties(Declared))
            {
                if (property.IsDefined(typeof(SettingAttribute), inherit: true)
                    || (property.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true && property.GetIndexParameters().Length == 0))
                {
                    result.TryAdd(property.Name, new ContentField(new SettingMember(property), nullability));
                }
            }
        }

        return result;
    });
}
