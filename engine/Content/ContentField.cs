using System.Reflection;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Content;

/// <summary>A field or property content may set, with what it accepts beyond its type: whether null, and which range of numbers.</summary>
internal sealed class ContentField
{
    public ContentField(SettingMember member, NullabilityInfoContext nullability)
    {
        Member = member;
        Nullability = member.Nullability(nullability);
        Range = member.Info.GetCustomAttribute<SettingRangeAttribute>();
    }

    public SettingMember Member { get; }

    /// <summary>As declared: a member typed without <c>?</c> (or an array of such entries) takes no null.</summary>
    public NullabilityInfo Nullability { get; }

    public SettingRangeAttribute? Range { get; }
}
