using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Injection;

/// <summary>
/// A scene component that declares the bindings of a composition root. The set-up calls
/// <see cref="InstallBindings"/> once; the declarations go to <see cref="Bindings"/>, which exists only during that call.
/// </summary>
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
