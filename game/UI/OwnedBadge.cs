using Mergefall.Engine.Scene;

namespace Mergefall.Game.UI;

/// <summary>Shows a shop entry's "owned" mark whenever its buy button is hidden.</summary>
public sealed class OwnedBadge : Component, IUpdatable
{
    [Setting]
    internal SceneObject? _button;

    [Setting]
    internal SceneObject? _badge;

    public void Update()
    {
        var owned = _button is { ActiveSelf: false };
        if (_badge is not null && _badge.ActiveSelf != owned)
        {
            _badge.SetActive(owned);
        }
    }
}
