using Mergefall.Engine.UI;
using Mergefall.Game.UI;

namespace Mergefall.Game.Autoplay;

/// <summary>The bot at the interface: purchases through the shop and the complete popup's next-level button.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>
    /// After a pause for the popup, on to the next level: a tap on the popup's next-level button where it shows, or,
    /// in a scene without one, what that button does.
    /// </summary>
    private void GoOnAfterComplete(double now)
    {
        if (_completedAt < 0)
        {
            _completedAt = now;
            _tapFrame = -1;
            return;
        }

        if (_tapFrame >= 0)
        {
            // The tap: pressed in one frame, released in the next.
            if (_tapFrame++ == 0)
            {
                Pointer.Release();
            }
            else if (_tapFrame > 30)
            {
                Stop("the complete popup's next-level button did not take the tap");
            }

            return;
        }

        if (now - _completedAt < NextLevelDelay)
        {
            return;
        }

        var button = FindNextLevelButton();
        if (button is null)
        {
            UiMediator.NextLevel();
            return;
        }

        Pointer.MovePointer(button.ScreenRect.Center);
        Pointer.Press();
        _tapFrame = 0;
    }

    private RectTransform? FindNextLevelButton()
    {
        _nextButtons.Clear();
        Stage.FindComponents(_nextButtons);
        foreach (var next in _nextButtons)
        {
            if (next._button is { IsActiveAndEnabled: true, Interactable: true } button && button.Object.GetComponent<RectTransform>() is { } rect)
            {
                return rect;
            }
        }

        return null;
    }

    /// <summary>
    /// Buys the cheapest category the money covers, as a player would once it can: taps the shop button, the
    /// category's buy button and the close button, each where it shows.
    /// </summary>
    private bool PlanPurchase()
    {
        var ui = UiMediator;
        if (ui._shopOpenButton is null || ui._shop is not { } shop)
        {
            return false;
        }

        var save = SaveSystem.GetSaveData;
        var categories = Config.TypeThingsConfigs;
        var wanted = -1;
        for (var c = 1; c < categories.Count; c++)
        {
            var price = categories[c].BuyingPanelSitting.Price;
            if (!SaveSystem.IsBoughtCategory(c) && price <= save.Money && (wanted < 0 || price < categories[wanted].BuyingPanelSitting.Price))
            {
                wanted = c;
            }
        }

        if (wanted < 0)
        {
            return false;
        }

        _buying = wanted;
        _taps.Enqueue(() => ui._shopOpenButton);
        _taps.Enqueue(() => FindBuyButton(shop, wanted));
        _taps.Enqueue(() => shop._closeShopButton);
        _tapWait = 0;
        return true;
    }

    private static Button? FindBuyButton(Shop shop, int category)
    {
        var list = shop._workersShop;
        if (list is null)
        {
            return null;
        }

        for (var i = 0; i < list.Transform.ChildCount; i++)
        {
            if (list.Transform.GetChild(i).Object.GetComponent<BuyingPanel>() is { } entry && entry.Index == category)
            {
                return entry._button;
            }
        }

        return null;
    }

    /// <summary>One tap of the planned sequence: a press where the widget shows, the release in the next frame.</summary>
    private void StepTaps()
    {
        if (_tapPressed)
        {
            Pointer.Release();
            _tapPressed = false;
            _tapWait = TapPause;
            return;
        }

        if (_tapWait > 0)
        {
            _tapWait--;
            return;
        }

        if (_taps.Count == 0)
        {
            if (_buying >= 0 && !SaveSystem.IsBoughtCategory(_buying))
            {
                Stop($"the purchase of category {_buying} through the shop did not go through");
            }

            _buying = -1;
            return;
        }

        var widget = _taps.Dequeue()();
        if (widget is not { IsInteractable: true } || widget.Object.GetComponent<RectTransform>() is not { } rect)
        {
            Stop($"the shop's {(widget is null ? "widget" : widget.Object.Name)} could not be tapped while buying category {_buying}");
            return;
        }

        Pointer.MovePointer(rect.ScreenRect.Center);
        Pointer.Press();
        _tapPressed = true;
    }
}
