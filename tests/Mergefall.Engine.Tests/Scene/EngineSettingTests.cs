/*
 * Uses reflection to hold the engine's components to common rules for their settings.
 * EngineComponents and Settings find the types and members, so a new component is covered without
 * being listed; RangedProperties turns them into test rows. Public settings must be properties,
 * setters must accept both ends of a declared range, and values listed in Refused must throw and
 * leave the property unchanged.
 */
using System.Numerics;
using System.Reflection;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Tests.Scene;

public class EngineSettingTests
{
    /// <summary>
    /// The parameterless constructor is required because the range test creates components through
    /// Activator.
    /// </summary>
    private static IEnumerable<Type> EngineComponents() => typeof(Component).Assembly.GetExportedTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null);

    private static IEnumerable<MemberInfo> Settings(Type type) => type
        .GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(m => m.IsDefined(typeof(SettingAttribute)));

    public static TheoryData<Type, string> RangedProperties()
    {
        var data = new TheoryData<Type, string>();
        foreach (var type in EngineComponents())
        {
            foreach (var property in Settings(type).OfType<PropertyInfo>().Where(p => p.IsDefined(typeof(SettingRangeAttribute))))
            {
                data.Add(type, property.Name);
            }
        }

        return data;
    }

    [Fact]
    public void The_public_settings_of_engine_components_are_properties()
    {
        // Non-public fields may carry the attribute; public ones may not, since a field has no
        // setter in which to check a value.
        var fields = EngineComponents().SelectMany(t => Settings(t).OfType<FieldInfo>().Where(f => f.IsPublic).Select(f => $"{t.Name}.{f.Name}"));

        Assert.Empty(fields);
    }

    // A setter stricter than the range would throw while loading a template the content check passed.
    [Theory]
    [MemberData(nameof(RangedProperties))]
    public void A_setter_takes_both_ends_of_its_settings_range(Type type, string name)
    {
        // GetProperty finds public properties only, so a setting with a range has to be public.
        var property = type.GetProperty(name)!;
        var range = property.GetCustomAttribute<SettingRangeAttribute>()!;
        var component = Activator.CreateInstance(type)!;

        foreach (var bound in new[] { range.Min, range.Max })
        {
            var value = Of(property.PropertyType, (float)bound);
            property.SetValue(component, value);
            // Reading back the same value also rules out a setter that silently clamps or rounds
            // at the bound.
            Assert.Equal(value, property.GetValue(component));
        }
    }

    /// <summary>
    /// Turns a bound into the property's own type, because SetValue will not turn a float into an
    /// int or a vector. Vectors get the bound in every component. A range on another type throws
    /// here until an arm is added.
    /// </summary>
    private static object Of(Type type, float number) => type switch
    {
        _ when type == typeof(float) => number,
        _ when type == typeof(int) => (int)number,
        _ when type == typeof(Vector2) => new Vector2(number),
        _ when type == typeof(Vector3) => new Vector3(number),
        _ => throw new NotSupportedException($"no test value of {type.Name}"),
    };

    /// <summary>
    /// Rows hold a factory, so each case gets a fresh component with its default as the old value.
    /// </summary>
    public static TheoryData<Func<Component>, string, object> Refused => new()
    {
        { () => new ParticleSystem(), nameof(ParticleSystem.MaxParticles), -1 },
        { () => new ParticleSystem(), nameof(ParticleSystem.BurstCount), -5 },
        { () => new ParticleSystem(), nameof(ParticleSystem.Duration), float.NaN },
        { () => new ParticleSystem(), nameof(ParticleSystem.MaxLifetime), -0.1f },
        { () => new ParticleSystem(), nameof(ParticleSystem.ConeAngle), 181f },
        { () => new TrailRenderer(), nameof(TrailRenderer.Time), -1f },
        { () => new TrailRenderer(), nameof(TrailRenderer.MaxPoints), -2 },
        { () => new Camera(), nameof(Camera.FieldOfView), 0f },
        { () => new Camera(), nameof(Camera.NearPlane), 0f },
        { () => new Camera(), nameof(Camera.OrthographicSize), -3f },
        { () => new MeshRenderer(), nameof(MeshRenderer.Size), new Vector3(1f, -0.5f, 1f) },
        { () => new Canvas(), nameof(Canvas.ReferenceResolution), new Vector2(-1080f, 1920f) },
        { () => new Canvas(), nameof(Canvas.MatchWidthOrHeight), 1.5f },
        { () => new Text(), nameof(Text.FontSize), -12f },
        { () => new Image(), nameof(Image.CornerRadius), float.NegativeInfinity },
        { () => new Button(), nameof(Button.FadeDuration), -0.08f },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_without_meaning_is_refused_naming_the_setting_and_the_old_value_stays(Func<Component> make, string name, object value)
    {
        var component = make();
        var property = component.GetType().GetProperty(name)!;
        var before = property.GetValue(component);

        // Without DoNotWrapExceptions reflection would throw a TargetInvocationException, and
        // Assert.Throws accepts the exact type only.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => property.SetValue(component, value, BindingFlags.DoNotWrapExceptions, null, null, null));

        // The exception must carry the property's name, not the setter's implicit "value", so that
        // the message tells which setting was wrong.
        Assert.Equal(name, error.ParamName);
        Assert.StartsWith(name + " must be ", error.Message, StringComparison.Ordinal);
        // A setter has to check before it stores; assigning first and throwing afterwards would
        // fail here.
        Assert.Equal(before, property.GetValue(component));
    }
}
