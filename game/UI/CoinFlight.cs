using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>
/// Coins that fly from where money was earned (the paid thing, a mission icon) to the HUD money pill, one after
/// another along a curve; each carries a share of the payout, which the money label counts in as it lands while the
/// pill's coin gives a little bounce. The coins are made once and reused. They fly on the stage's time, so they wait
/// with the board behind a window that holds it still.
/// </summary>
public sealed class CoinFlight : Component
{
    /// <summary>The most coins one payout sends.</summary>
    public const int MaxCoinsPerPayout = 8;

    /// <summary>The fewest coins a payout sends, however small.</summary>
    public const int MinCoinsPerPayout = 3;

    /// <summary>Money a coin stands for, past which a payout sends another (up to <see cref="MaxCoinsPerPayout"/>).</summary>
    public const int MoneyPerCoin = 10;

    /// <summary>The pill's coin, where the coins land.</summary>
    [Setting]
    internal RectTransform? _target;

    [Setting]
    internal MoneyText? _money;

    [Setting]
    [SettingRange(0, 60)]
    internal float _flightSeconds = 0.7f;

    /// <summary>Seconds between two coins of one payout setting off.</summary>
    [Setting]
    [SettingRange(0, 60)]
    internal float _spacing = 0.07f;

    /// <summary>The coins' size, in canvas units.</summary>
    [Setting]
    [SettingRange(1, 1000)]
    internal float _coinSize = 60f;

    private readonly Stack<SceneObject> _idle = new();

    // A generator of the coins' own: their scatter must not move the game's draws, so a seeded run plays the same.
    private XorShift32 _scatter = new(0xC01Du);
    private Vector3 _targetScale = Vector3.One;

    /// <summary>Coins in the air now.</summary>
    public int Flying { get; private set; }

    /// <summary>Where the coins land, in screen pixels.</summary>
    public Vector2 TargetPoint => Target.ScreenPosition;

    /// <summary>
    /// Sends <paramref name="amount"/> of money, which makes the saved money <paramref name="money"/>, in coins from
    /// <paramref name="from"/> (screen pixels) to the pill. A payout of nothing changes the label at once.
    /// </summary>
    public void Fly(Vector2 from, int amount, int money)
    {
        var label = MoneyLabel;
        if (amount <= 0)
        {
            label.SetMoneyAnimate(money);
            return;
        }

        label.CoinsLaunched(amount, money);
        var coins = Math.Clamp(amount / MoneyPerCoin, MinCoinsPerPayout, MaxCoinsPerPayout);
        var to = Target.ScreenPosition;
        for (var i = 0; i < coins; i++)
        {
            // Shares that add up to the amount exactly, whatever it divides into.
            var share = (int)(((long)amount * (i + 1) / coins) - ((long)amount * i / coins));
            var coin = TakeCoin();
            var start = from + (new Vector2(_scatter.NextSigned(), _scatter.NextSigned()) * (_coinSize * 0.6f * ScaleFactor));
            coin.Transform.Position = new Vector3(start, 0f);
            coin.Transform.LocalScale = Vector3.One;
            coin.SetActive(true);
            Flying++;

            // Out to one side first, then in to the pill, so the coins of one payout fan out instead of queueing.
            var bend = Vector2.Lerp(start, to, 0.35f) + (new Vector2(to.Y - start.Y, start.X - to.X) * (_scatter.NextSigned() * 0.25f));
            ReadOnlySpan<Vector3> path = [new Vector3(bend, 0f), new Vector3(to, 0f)];
            Stage.Tweens.Path(coin.Transform, path, _flightSeconds, PathType.CatmullRom)
                .SetEase(Ease.InQuad)
                .SetDelay(i * _spacing)
                .SetOwner(this)
                .OnComplete(() => Land(coin, share));
        }
    }

    protected override void Start() => _targetScale = Target.Transform.LocalScale;

    private void Land(SceneObject coin, int share)
    {
        coin.SetActive(false);
        _idle.Push(coin);
        Flying--;
        MoneyLabel.CoinLanded(share);
        var pill = Target.Transform;
        Stage.Tweens.KillTweensOf(pill, complete: false);
        pill.LocalScale = _targetScale * 1.25f;
        Stage.Tweens.Scale(pill, _targetScale, 0.2f).SetOwner(this);
    }

    private SceneObject TakeCoin()
    {
        if (_idle.TryPop(out var coin) && !coin.IsDestroyed)
        {
            return coin;
        }

        coin = HudArt.Coin(Object, "FlyingCoin", _coinSize);
        return coin;
    }

    private float ScaleFactor => Object.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    private RectTransform Target => this.Required(_target);

    private MoneyText MoneyLabel => this.Required(_money);
}
