using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>
/// One page of a menu over the board: a dimmer over everything below it, which closes the page when clicked, and a
/// card in the middle. The page joins the <see cref="PopupStack"/> while it is shown, so Esc closes it too.
/// </summary>
public sealed class PopupPage : IPopup
{
    private readonly PopupStack? _popups;
    private readonly Action? _closed;

    /// <summary>Builds the page, hidden, under <paramref name="parent"/>.</summary>
    /// <param name="closed">Runs whenever the page closes, however it is closed.</param>
    public PopupPage(SceneObject parent, string name, Vector2 cardSize, PopupStack? popups, Action? closed = null)
    {
        _popups = popups;
        _closed = closed;
        Root = UiBuilder.Child(parent, name);

        // The card's sibling, not its parent, so that clicks on the card do not travel up to it.
        var dimmer = UiBuilder.Child(Root, "Dimmer").AddComponent<Image>();
        dimmer.Color = HudArt.Dim with { W = 0.55f };
        Dimmer = dimmer.Object.AddComponent<Button>();
        Dimmer.OnClick += Close;
        Card = UiBuilder.Panel(Root, "Card", cardSize, HudArt.Card, HudArt.Theme).Object;
        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    public SceneObject Card { get; }

    /// <summary>The dimmed area around the card: a click there closes the page.</summary>
    public Button Dimmer { get; }

    public bool IsShown => Root.ActiveSelf;

    public void Show()
    {
        if (IsShown)
        {
            return;
        }

        Root.SetActive(true);
        _popups?.Opened(this);
    }

    public void Close()
    {
        if (!IsShown)
        {
            return;
        }

        Root.SetActive(false);
        _popups?.Closed(this);
        _closed?.Invoke();
    }
}
