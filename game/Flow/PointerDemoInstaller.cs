using Mergefall.Engine.Injection;
using Mergefall.Game.Model;

namespace Mergefall.Game.Flow;

/// <summary>
/// The pointer demo's composition root: the configuration and a game manager for the cursor tutorial to listen
/// to. The manager is never initialised, so it enters no state; the demo raises its level start itself.
/// </summary>
public sealed class PointerDemoInstaller : Installer
{
    private Config? _config;

    public void SetSceneReferences(Config config) => _config = config;

    public override void InstallBindings()
    {
        Bindings.Instance(_config ?? throw new InvalidOperationException($"{nameof(PointerDemoInstaller)} has no configuration."));
        Bindings.Single<GameManager>();
        StateFactory.Bind(Bindings);
    }
}
