using System.Globalization;
using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.UI;

/// <summary>
/// One shop entry: a category's icon, name and price, and a buy button usable only while the saved money
/// covers the price. A purchase is saved at once and reaches the running level through the mediator.
/// </summary>
public sealed class BuyingPanel : Component, IUpdatable
{
    /// <summary>The price colour while the player cannot afford the category.</summary>
    [Setting]
    internal Vector4 _failTextColor = new(1f, 0.35f, 0.37f, 1f);

    [Setting]
    internal RectTransform? _iconParent;

    [Setting]
    internal Text? _nameText;

    [Setting]
    internal Button? _button;

    [Setting]
    internal Text? _priceText;

    internal Vector4 _priceTextColor;

    internal bool _isDone;

    internal int _index;

    internal int _price;

    internal SaveSystem? _saveSystem;

    internal AnalyticsManager? _analyticsManager;

    internal UIMediator? _uiMediator;

    /// <summary>The parts an entry needs that this one lacks; an authored entry without them would fail when the shop opens.</summary>
    internal List<string> MissingParts()
    {
        var missing = new List<string>();
        if (_iconParent is null)
        {
            missing.Add(nameof(_iconParent));
        }

        if (_nameText is null)
        {
            missing.Add(nameof(_nameText));
        }

        if (_button is null)
        {
            missing.Add(nameof(_button));
        }

        if (_priceText is null)
        {
            missing.Add(nameof(_priceText));
        }

        return missing;
    }

    /// <summary>The category this entry sells.</summary>
    public int Index => _index;

    /// <summary>True when the category was already owned when the entry was made.</summary>
    public bool IsDone => _isDone;

    public void Init(int index, Config config, SaveSystem saveSystem, AnalyticsManager analyticsManager, UIMediator uiMediator)
    {
        _uiMediator = uiMediator;
        _index = index;
        var sitting = config.TypeThingsConfigs[index].BuyingPanelSitting;
        _priceTextColor = PriceText.Color;
        _analyticsManager = analyticsManager;
        _saveSystem = saveSystem;
        _price = sitting.Price;
        Stage.Instantiate(sitting.Icon!, IconParent.Transform);
        NameText.Value = sitting.NameText;
        PriceText.Value = _price.ToString(CultureInfo.InvariantCulture);
        BuyButton.OnClick += Buy;
        Init();
    }

    /// <summary>Marks a category owned from an earlier purchase as done and hides its buy button.</summary>
    public void Init()
    {
        if (SaveSystem.IsBoughtCategory(_index))
        {
            _isDone = true;
            BuyButton.Object.SetActive(false);
        }
    }

    /// <summary>The purchase; the button guards the money, so this does not test it.</summary>
    public void Buy()
    {
        SaveSystem.BuyCategory(_index, _price);
        UiMediator.SetMoneyAnimate(SaveSystem.GetSaveData.Money);
        BuyButton.Object.SetActive(false);
        UiMediator.BuyCategory(_index);
    }

    public void Update()
    {
        if (_isDone)
        {
            return;
        }

        var affordable = SaveSystem.GetSaveData.Money >= _price;
        PriceText.Color = affordable ? _priceTextColor : _failTextColor;
        BuyButton.Interactable = affordable;
    }

    private Text PriceText => this.Required(_priceText);

    private RectTransform IconParent => this.Required(_iconParent);

    private Text NameText => this.Required(_nameText);

    private Button BuyButton => this.Required(_button);

    private SaveSystem SaveSystem => this.Required(_saveSystem);

    private UIMediator UiMediator => this.Required(_uiMediator);
}
