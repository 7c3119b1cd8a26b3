using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.UI;

/// <summary>
/// The shop window: one entry per category that can be bought (category 0 is owned from the start and never
/// sold), built the first time the window is active and kept for the rest of the run.
/// </summary>
public sealed class Shop : Component
{
    [Setting]
    internal Button? _closeShopButton;

    /// <summary>The container the entries are made under, in category order.</summary>
    [Setting]
    internal RectTransform? _workersShop;

    [Setting]
    internal UIMediator? _uiMediator;

    internal Config? _config;

    internal SaveSystem? _saveSystem;

    internal AnalyticsManager? _analyticsManager;

    public void Construct(Config gameConfig, SaveSystem saveSystem, AnalyticsManager analyticsManager)
    {
        _config = gameConfig;
        _saveSystem = saveSystem;
        _analyticsManager = analyticsManager;
    }

    public void CreateBuyingPanels(int index)
    {
        var entry = Stage.Instantiate(_config!.BuyingPanelPrefab!, _workersShop!.Transform);
        entry.GetComponent<BuyingPanel>()!.Init(index, _config, _saveSystem!, _analyticsManager!, _uiMediator!);
    }

    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);

    protected override void Start()
    {
        _closeShopButton!.OnClick += Hide;
        for (var index = 1; index < _config!.TypeThingsConfigs.Length; index++)
        {
            CreateBuyingPanels(index);
        }
    }
}
