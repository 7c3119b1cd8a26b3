namespace Mergefall.Engine.Scene;

/// <summary>
/// Marks a component field or property as an authored setting: copied when a template is instantiated and readable
/// from template files, under its own name. A property needs a getter and a setter (of any access); its setter runs
/// for both. Runtime state is not marked and starts fresh in every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SettingAttribute : Attribute
{
}
