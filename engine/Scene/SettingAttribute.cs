namespace Mergefall.Engine.Scene;

/// <summary>
/// Marks a component field as an authored setting: copied when a template is instantiated and readable from
/// template files. Runtime state is not marked and starts fresh in every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SettingAttribute : Attribute
{
}
