using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.UI;

namespace Mergefall.Game.Autoplay;

/// <summary>
/// The bot at the booster buttons: once it owns every kind of things it buys a pack of a booster it has run out of
/// whenever the money covers it, and in each level it spends one of each booster it owns on a still board, through
/// the buttons where they show. It checks each one did what it says: the magnet started a merge, the hint points a
/// pair out, which the bot then merges.
/// </summary>
public sealed partial class AutoplayBot
{
    private static readonly BoosterKind[] BoosterOrder = [BoosterKind.Magnet, BoosterKind.Hint];

    private readonly List<BoosterButton> _boosterButtons = [];
    private readonly int[] _boostersBought = new int[BoosterOrder.Length];
    private readonly int[] _boostersUsed = new int[BoosterOrder.Length];
    private BoosterKind? _usingBooster;
    private int _boosterCountBefore;
    private int _mergesBeforeBooster;

    /// <summary>Taps a booster button when there is a booster to buy or to spend; true when a tap was planned.</summary>
    private bool PlanBooster(LevelPrefab level)
    {
        if (_wallet is not { } wallet || level.IsTutorialLevel || !OwnsEveryKind())
        {
            return false;
        }

        foreach (var kind in BoosterOrder)
        {
            if (!wallet.IsSold(kind) || FindBoosterButton(kind) is not { } button)
            {
                continue;
            }

            if (wallet.Count(kind) == 0 && wallet.CanBuy(kind))
            {
                _boostersBought[(int)kind]++;
                _taps.Enqueue(() => button);
                _tapWait = 0;
                return true;
            }

            if (wallet.Count(kind) > 0 && _boostersUsed[(int)kind] == 0 && TwinPairs.FindNearest(level.Things, Config, out _, out _))
            {
                _usingBooster = kind;
                _boosterCountBefore = wallet.Count(kind);
                _mergesBeforeBooster = _stats.Merges;
                _taps.Enqueue(() => button);
                _tapWait = 0;
                return true;
            }
        }

        return false;
    }

    /// <summary>After the tap that spent a booster: the booster must have been taken and have done its work.</summary>
    private void CheckBoosterUse()
    {
        if (_usingBooster is not { } kind)
        {
            return;
        }

        _usingBooster = null;
        _boostersUsed[(int)kind]++;
        if (Wallet.Count(kind) != _boosterCountBefore - 1)
        {
            Stop($"level {_stats.LevelIndex + 1}: the {kind} booster's tap did not spend one ({Wallet.Count(kind)} left of {_boosterCountBefore})");
        }
        else if (kind == BoosterKind.Magnet && _stats.Merges == _mergesBeforeBooster)
        {
            Stop($"level {_stats.LevelIndex + 1}: the magnet merged nothing");
        }
        else if (kind == BoosterKind.Hint && _coach is { HintedPair: (null, _) or (_, null) })
        {
            Stop($"level {_stats.LevelIndex + 1}: the hint pointed no pair out");
        }
    }

    /// <summary>The pair the hint points out, when one is pointed out and the pointer can reach one of it.</summary>
    private bool TryStartHintedPair()
    {
        if (_coach?.HintedPair is not ({ } first, { } second) || _camera is not { } camera)
        {
            return false;
        }

        if (CanPress(camera, first))
        {
            StartDrag(camera, first, second);
            return true;
        }

        if (CanPress(camera, second))
        {
            StartDrag(camera, second, first);
            return true;
        }

        return false;
    }

    private bool OwnsEveryKind()
    {
        for (var c = 1; c < Config.TypeThingsConfigs.Count; c++)
        {
            if (!SaveSystem.IsBoughtCategory(c))
            {
                return false;
            }
        }

        return true;
    }

    private Button? FindBoosterButton(BoosterKind kind)
    {
        _boosterButtons.Clear();
        Stage.FindComponents(_boosterButtons);
        foreach (var booster in _boosterButtons)
        {
            if (booster.Kind == kind && booster.IsActiveAndEnabled)
            {
                return booster.TapTarget;
            }
        }

        return null;
    }

    /// <summary>The boosters bought and used since the level began, by name, and the counts begun afresh.</summary>
    private Dictionary<string, AutoplayBoosterCount> TakeBoosterCounts()
    {
        var counts = new Dictionary<string, AutoplayBoosterCount>(StringComparer.Ordinal);
        foreach (var kind in BoosterOrder)
        {
            counts[kind.ToString()] = new AutoplayBoosterCount(_boostersBought[(int)kind], _boostersUsed[(int)kind]);
        }

        Array.Clear(_boostersBought);
        Array.Clear(_boostersUsed);
        return counts;
    }

    private BoosterWallet Wallet => this.Required(_wallet);
}
