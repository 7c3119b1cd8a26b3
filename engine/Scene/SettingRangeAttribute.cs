namespace Mergefall.Engine.Scene;

/// <summary>
/// The values content may give a number setting: a number, each component of a vector, or each entry of an array
/// or list of them must lie from <see cref="Min"/> to <see cref="Max"/>. Settings that size memory, time or
/// physics carry one, so a slip in a template is refused when the content is checked instead of exhausting memory,
/// freezing a tween or blowing up the physics world in play.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingRangeAttribute : Attribute
{
    public SettingRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>For an array or list, the fewest entries it may hold.</summary>
    public int MinCount { get; set; }

    /// <summary>For an array or list, the most entries it may hold; 0 leaves the count free.</summary>
    public int MaxCount { get; set; }
}
