using System.Reflection;

namespace Mergefall.Engine.Scene;

/// <summary>
/// A setting held by a field or by a property with both accessors, read and written alike. A property's setter
/// runs on every write, so the checks it makes hold for template files and template copies too.
/// </summary>
internal sealed class SettingMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SettingMember(FieldInfo field) => _field = field;

    public SettingMember(PropertyInfo property)
    {
        if (property.GetMethod is null || property.SetMethod is null || property.GetIndexParameters().Length > 0)
        {
            // Without this a setting would quietly be neither read from templates nor copied with them.
            throw new InvalidOperationException($"Setting {property.DeclaringType?.Name}.{property.Name} must be a property with a getter and a setter.");
        }

        _property = property;
    }

    public MemberInfo Info => (MemberInfo?)_field ?? _property!;

    public string Name => Info.Name;

    public Type Type => _field?.FieldType ?? _property!.PropertyType;

    public NullabilityInfo Nullability(NullabilityInfoContext context) =>
        _field is not null ? context.Create(_field) : context.Create(_property!);

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : Invoke(_property!.GetMethod!, target, null);

    /// <summary>Writes the value; an exception of the property's setter is thrown as itself, not wrapped.</summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            Invoke(_property!.SetMethod!, target, [value]);
        }
    }

    private static object? Invoke(MethodInfo method, object target, object?[]? arguments) =>
        method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, arguments, culture: null);
}
