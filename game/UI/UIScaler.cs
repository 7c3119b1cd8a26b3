using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;

using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>
/// Shows a popup by growing it from nothing over its dimmer; once it has reached full size it runs the caller's
/// after action and counts its money figure up to the amount set for it.
/// </summary>
public sealed class UIScaler : Component
{
    public const float CountSeconds = 1f;

    [Setting]
    [SettingRange(0, 60)]
    internal float _time = 0.4f;

    [Setting]
    [SettingRange(0, 1000)]
    internal float _scale = 1f;

    [Setting]
    internal Ease _ease = Ease.OutBack;

    [Setting]
    internal DimedFader? _effectManager;

    /// <summary>The popup's money figure; a popup without one leaves it unassigned.</summary>
    [Setting]
    internal Text? _moneyText;

    internal int _curentmoney;

    internal int _money;

    private readonly Func<int> _readCurrent;
    private readonly Action<int> _writeCurrent;
    private readonly Action _showCurrent;
    private bool _grown;

    public UIScaler()
    {
        _readCurrent = () => _curentmoney;
        _writeCurrent = value => _curentmoney = value;
        _showCurrent = () =>
        {
            if (_moneyText is { IsDestroyed: false } label)
            {
                UiTexts.ShowAmount(label, _curentmoney);
            }
        };
    }

    /// <summary>The amount the money figure shows now.</summary>
    public int CurrentMoney => _curentmoney;

    /// <summary>True once the shown popup has grown to full size and its money figure has counted up to its amount.</summary>
    public bool HasSettled => Object.ActiveSelf && _grown && _curentmoney == _money;

    public void Show(Action? before, Action? after)
    {
        before?.Invoke();
        Object.SetActive(true);
        EffectManager.Show();
        Transform.LocalScale = Vector3.Zero;
        _grown = false;
        Stage.Tweens.Scale(Transform, _scale, _time).SetEase(_ease).OnComplete(() =>
        {
            _grown = true;
            after?.Invoke();
            CountUp();
        });
    }

    /// <summary>Hides the popup and its dimmer at once; tweens under way run on, unseen.</summary>
    public void Hide()
    {
        Object.SetActive(false);
        EffectManager.Hide();
    }

    public void SetMoneyForLevel(int moneyForLevel)
    {
        _curentmoney = 0;
        _money = moneyForLevel;
        _showCurrent();
    }

    private void CountUp() =>
        Stage.Tweens.Int(_readCurrent, _writeCurrent, _money, CountSeconds).SetOwner(this).OnUpdate(_showCurrent);

    private DimedFader EffectManager => this.Required(_effectManager);
}
