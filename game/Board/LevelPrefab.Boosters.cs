using Mergefall.Game.Model;

namespace Mergefall.Game.Board;

/// <summary>The boosters spent on the level's board.</summary>
public partial class LevelPrefab
{
    private Action<BoosterKind>? _onUseBooster;

    /// <summary>
    /// Spends one owned booster on the board's nearest pair of twins: the hint points it out at once, the magnet pulls
    /// it together and merges it, with the flight and the payout of any merge. False, spending nothing, when none is
    /// owned, the board has no pair, or the level is the tutorial (which has its hand) or already cleared.
    /// </summary>
    public bool UseBooster(BoosterKind kind)
    {
        var wallet = Wallet;
        if (IsTutorialLevel || _completing || wallet.Count(kind) <= 0 || !TwinPairs.FindNearest(_things, Config, out var first, out var second))
        {
            return false;
        }

        var used = kind switch
        {
            BoosterKind.Hint => _coach?.PointOut(first, second) == true,
            BoosterKind.Magnet => Merger.MergePair(first, second),
            _ => false,
        };
        return used && wallet.Spend(kind);
    }

    private void SubscribeBoosters()
    {
        _onUseBooster = kind => UseBooster(kind);
        UiMediator.OnUseBooster += _onUseBooster;
    }

    private void UnsubscribeBoosters()
    {
        if (_uiMediator is not null && _onUseBooster is not null)
        {
            _uiMediator.OnUseBooster -= _onUseBooster;
        }
    }

    private BoosterWallet Wallet => this.Required(_wallet);
}
