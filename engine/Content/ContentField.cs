using System.Reflection;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Content;

/// <summary>A field content may set, with what it accepts beyond its type: whether null, and which range of numbers.</summary>
internal sealed class ContentField
{
    public ContentField(FieldInfo info, NullabilityInfo nullability)
    {
        Info = info;
        Nullability = nullability;
        Range = info.GetCustomAttribute<SettingRangeAttribute>();
    }

    public FieldInfo Info { get; }

    /// <summary>As declared: a field typed without <c>?</c> (or an array of such entries) takes no null.</summary>
    public NullabilityInfo Nullability { get; }

    public SettingRangeAttribute? Range { get; }
}
