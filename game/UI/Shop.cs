using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.UI;

/// <summary>
/// The shop window: one entry per category that can be bought (category 0 is owned from the start and never
/// sold), built the first time the window is active and kept for the rest of the run.
/// </summary>
public sealed class Shop : Component, IPopup
{
    [Setting]
    internal Button? _closeShopButton;

    /// <summary>The dimmed backdrop around the card: a click there closes the shop, as the close button does.</summary>
    [Setting]
    internal Button? _backdropButton;

    /// <summary>The container the entries are made under, in category order.</summary>
    [Setting]
    internal RectTransform? _workersShop;

    [Setting]
    internal UIMediator? _uiMediator;

    internal Config? _config;

    internal SaveSystem? _saveSystem;

    internal AnalyticsManager? _analyticsManager;

    private PopupStack? _popups;

    /// <param name="popups">The windows open over the board, which the shop joins while it is open; optional.</param>
    public void Construct(Config gameConfig, SaveSystem saveSystem, AnalyticsManager analyticsManager, PopupStack? popups = null)
    {
        _config = gameConfig;
        _saveSystem = saveSystem;
        _analyticsManager = analyticsManager;
        _popups = popups;
    }

    public void CreateBuyingPanels(int index)
    {
        var entry = Stage.Instantiate(Config.BuyingPanelPrefab!, WorkersShop.Transform);
        this.Required(entry.GetComponent<BuyingPanel>()).Init(index, Config, SaveSystem, AnalyticsManager, UiMediator);
    }

    public void Show()
    {
        Object.SetActive(true);
        _popups?.Opened(this);
    }

    public void Hide()
    {
        Object.SetActive(false);
        _popups?.Closed(this);
    }

    void IPopup.Close() => Hide();

    protected override void Start()
    {
        CloseShopButton.OnClick += Hide;
        if (_backdropButton is not null)
        {
            _backdropButton.OnClick += Hide;
        }

        for (var index = 1; index < Config.TypeThingsConfigs.Count; index++)
        {
            CreateBuyingPanels(index);
        }
    }

    private Config Config => this.Required(_config);

    private RectTransform WorkersShop => this.Required(_workersShop);

    private SaveSystem SaveSystem => this.Required(_saveSystem);

    private AnalyticsManager AnalyticsManager => this.Required(_analyticsManager);

    private UIMediator UiMediator => this.Required(_uiMediator);

    private Button CloseShopButton => this.Required(_closeShopButton);
}
