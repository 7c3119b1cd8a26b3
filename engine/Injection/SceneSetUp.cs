using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Injection;

/// <summary>
/// Sets a scene up from its composition root, before the scene's first frame:
/// <list type="number">
/// <item>collect the bindings from the installer;</item>
/// <item>make every single marked at set-up, in declaration order, each dependency before its dependent;</item>
/// <item>call <c>Construct</c> on every component the scene held before set-up, in tree order (components the
/// container makes itself are injected when they are made);</item>
/// <item>call <see cref="IInitializable.Initialize"/> once on each initialisable, in declaration order;</item>
/// <item>tick the tickables once per frame from then on, through a component on a new object named
/// <see cref="TickObjectName"/>.</item>
/// </list>
/// </summary>
public static class SceneSetUp
{
    public const string TickObjectName = "Container";

    public static Container Run(Stage stage, Installer installer)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(installer);

        var sceneComponents = new List<Component>();
        foreach (var root in stage.Roots)
        {
            root.GetComponentsInChildren(sceneComponents, includeInactive: true);
        }

        var bindings = new Bindings();
        installer.Install(bindings);
        var container = new Container(stage, bindings.Entries);

        foreach (var entry in bindings.Entries)
        {
            if (entry.AtSetUp)
            {
                container.Resolve(entry.ServiceType);
            }
        }

        foreach (var component in sceneComponents)
        {
            if (!component.IsDestroyed)
            {
                container.Inject(component);
            }
        }

        foreach (var initializable in container.ResolveRole<IInitializable>())
        {
            initializable.Initialize();
        }

        var tickables = container.ResolveRole<ITickable>();
        if (tickables.Count > 0)
        {
            stage.CreateObject(TickObjectName).AddComponent<TickRunner>().Tickables = tickables;
        }

        return container;
    }
}
