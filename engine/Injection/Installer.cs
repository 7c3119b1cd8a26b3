using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Injection;

/// <summary>
/// A scene component that declares the bindings of a composition root. The set-up calls
/// <see cref="InstallBindings"/> once; the declarations go to <see cref="Bindings"/>, which exists only during that call.
/// </summary>
/// <example>
/// <code>
/// public override void InstallBindings()
/// {
///     Bindings.Instance(_config);
///     Bindings.ComponentOnNewObject&lt;Spawner&gt;("Spawner").AtSetUp();
///     Bindings.Single&lt;Store&gt;().AtSetUp();
///     Bindings.Single&lt;Director&gt;().AtSetUp().AlsoAs&lt;IInitializable&gt;().AlsoAs&lt;ITickable&gt;();
///     Bindings.Single&lt;StepFactory&gt;();
///     Bindings.Factory&lt;FirstStep, FirstStep.Factory&gt;().OnlyFor&lt;StepFactory&gt;();
/// }
/// </code>
/// </example>
public abstract class Installer : Component
{
    private Bindings? _bindings;

    protected Bindings Bindings =>
        _bindings ?? throw new InvalidOperationException($"{GetType().Name}: bindings can only be declared while the set-up collects them.");

    public abstract void InstallBindings();

    internal void Install(Bindings bindings)
    {
        _bindings = bindings;
        try
        {
            InstallBindings();
        }
        finally
        {
            _bindings = null;
        }
    }
}
