using System.Collections.Concurrent;
using System.Reflection;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Content;

/// <summary>
/// The fields content may set: a component's <see cref="SettingAttribute"/> fields, or a plain record's public
/// instance fields (plus any non-public ones marked as settings). Looked up once per type.
/// </summary>
internal static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentField>> Cache = new();

    public static Dictionary<string, ContentField> For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var result = new Dictionary<string, ContentField>(StringComparer.Ordinal);

        // The context caches as it goes and is not thread-safe: one per type looked up.
        var nullability = new NullabilityInfoContext();
        if (typeof(Component).IsAssignableFrom(t))
        {
            foreach (var field in SettingsCopier.SettingFields(t))
            {
                result.TryAdd(field.Name, new ContentField(field, nullability.Create(field)));
            }

            return result;
        }

        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                if (field.IsPublic || field.IsDefined(typeof(SettingAttribute), inherit: true))
                {
                    result.TryAdd(field.Name, new ContentField(field, nullability.Create(field)));
                }
            }
        }

        return result;
    });
}
