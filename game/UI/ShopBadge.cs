using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>
/// A pulsing badge on the HUD's Shop button, shown when a kind of things the player does not own becomes
/// affordable, once for each kind in a run; opening the shop takes it away.
/// </summary>
public sealed class ShopBadge : Component, IUpdatable
{
    public const float PulseScale = 1.25f;
    public const float PulseSeconds = 0.45f;

    [Setting]
    internal SceneObject? _badge;

    [Setting]
    internal Shop? _shop;

    private Config? _config;
    private SaveSystem? _saveSystem;
    private bool[] _announced = [];
    private Tween _pulse;

    /// <summary>Whether the badge shows now.</summary>
    public bool IsShown => _badge is { ActiveSelf: true };

    /// <summary>How many times the badge has come up in this run.</summary>
    public int Announcements { get; private set; }

    public void Construct(Config config, SaveSystem saveSystem)
    {
        _config = config;
        _saveSystem = saveSystem;
        _announced = new bool[config.TypeThingsConfigs.Count];
    }

    /// <summary>Whether the badge has come up for <paramref name="category"/> in this run.</summary>
    public bool HasAnnounced(int category) => category >= 0 && category < _announced.Length && _announced[category];

    public void Update()
    {
        if (_config is not { } config || _saveSystem is not { IsLoaded: true } saves)
        {
            return;
        }

        if (_shop is { Object.ActiveSelf: true })
        {
            Hide();
            return;
        }

        var money = saves.GetSaveData.Money;
        for (var c = 1; c < _announced.Length; c++)
        {
            if (!_announced[c] && money >= config.TypeThingsConfigs[c].BuyingPanelSitting.Price && !saves.IsBoughtCategory(c))
            {
                _announced[c] = true;
                Announcements++;
                Show();
            }
        }
    }

    private void Show()
    {
        var badge = this.Required(_badge);
        if (badge.ActiveSelf)
        {
            return;
        }

        badge.SetActive(true);
        badge.Transform.LocalScale = Vector3.One;
        _pulse = Stage.Tweens.Scale(badge.Transform, PulseScale, PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
    }

    private void Hide()
    {
        if (_badge is not { ActiveSelf: true } badge)
        {
            return;
        }

        _pulse.Kill(complete: false);
        badge.SetActive(false);
    }
}
