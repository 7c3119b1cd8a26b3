using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>
/// The HUD card at the bottom left that tells the player what merges: while a thing is held, the chain of its
/// category, one picture per grade, with the held grade ringed and the next one ringed in gold and labelled; while
/// the board waits for a merge, a line saying what to do. It never takes a press.
/// </summary>
/// <remarks>
/// The pictures are the thing templates themselves, rendered once per grade; the slots are made once, as many as
/// the longest chain, so showing a chain only moves and retints what exists.
/// </remarks>
public sealed class MergeGuide : Component
{
    public const float Height = 130f;

    /// <summary>The widest the chain card grows, so it leaves the shop button its corner.</summary>
    public const float MaxWidth = 660f;

    private const float MaxPicture = 88f;
    private const float Gap = 32f;
    private const float Pad = 20f;
    private const float PictureY = 12f;
    private const float LabelY = -46f;
    private const int PictureSize = 128;

    /// <summary>How strongly the grades that are neither held nor next show.</summary>
    private const float OtherGradeAlpha = 0.45f;

    [Setting]
    internal Image? _card;

    [Setting]
    internal SceneObject? _chain;

    /// <summary>Under the rings in the chain, so a large picture cannot hide its ring.</summary>
    [Setting]
    internal SceneObject? _row;

    [Setting]
    internal Image? _heldRing;

    [Setting]
    internal Image? _nextRing;

    [Setting]
    internal Text? _nextLabel;

    [Setting]
    internal Text? _hint;

    private TextureRef?[][] _pictures = [];
    private Image[] _slots = [];
    private Image[] _arrows = [];

    /// <summary>The category whose chain shows, or −1.</summary>
    public int ShownCategory { get; private set; } = -1;

    /// <summary>The grade ringed as held, or −1.</summary>
    public int ShownGrade { get; private set; } = -1;

    public bool IsShown => Object.ActiveSelf;

    public bool ShowsHint => IsShown && Hint.Object.ActiveSelf;

    public void Construct(Config config)
    {
        var longest = 0;
        _pictures = new TextureRef?[config.TypeThingsConfigs.Count][];
        for (var category = 0; category < _pictures.Length; category++)
        {
            var things = config.TypeThingsConfigs[category].Things;
            _pictures[category] = [.. things.Select(t => t is null ? null : TextureRef.FromTemplate(t, PictureSize))];
            longest = Math.Max(longest, things.Count);
        }

        _slots = new Image[longest];
        _arrows = new Image[Math.Max(0, longest - 1)];
        for (var i = 0; i < longest; i++)
        {
            if (i > 0)
            {
                _arrows[i - 1] = UiBuilder.Shape(Row, "Arrow" + i, ImageShape.Arrow, new Vector2(24f, 22f), HudArt.Muted);
            }

            var slot = UiBuilder.Shape(Row, "Grade" + i, ImageShape.Rectangle, new Vector2(MaxPicture), Vector4.One);
            slot.PreserveAspect = true;
            _slots[i] = slot;
        }
    }

    /// <summary>Shows the chain of <paramref name="category"/> with <paramref name="grade"/> held and the grade after it as next.</summary>
    public void ShowChain(int category, int grade)
    {
        var pictures = _pictures[category];
        var count = pictures.Length;
        var size = MathF.Min(MaxPicture, (MaxWidth - (2f * Pad) - ((count - 1) * Gap)) / count);
        var width = (2f * Pad) + (count * size) + ((count - 1) * Gap);
        Card.RectTransform.SizeDelta = new Vector2(width, Height);
        for (var i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            var used = i < count;
            SetActive(slot.Object, used);
            if (i > 0)
            {
                SetActive(_arrows[i - 1].Object, used);
                _arrows[i - 1].RectTransform.AnchoredPosition = new Vector2(SlotX(i, size, width) - ((size + Gap) * 0.5f), PictureY);
            }

            if (!used)
            {
                continue;
            }

            slot.Texture = pictures[i];
            slot.RectTransform.SizeDelta = new Vector2(size);
            slot.RectTransform.AnchoredPosition = new Vector2(SlotX(i, size, width), PictureY);
            slot.Color = new Vector4(1f, 1f, 1f, i == grade || i == grade + 1 ? 1f : OtherGradeAlpha);
        }

        Ring(HeldRing, grade, size, width);
        var hasNext = grade + 1 < count;
        SetActive(NextRing.Object, hasNext);
        SetActive(NextLabel.Object, hasNext);
        if (hasNext)
        {
            Ring(NextRing, grade + 1, size, width);
            NextLabel.RectTransform.AnchoredPosition = new Vector2(SlotX(grade + 1, size, width), LabelY);
        }

        ShownCategory = category;
        ShownGrade = grade;
        SetActive(Chain, true);
        SetActive(Hint.Object, false);
        SetActive(Object, true);
    }

    /// <summary>Shows the line that tells the player to drag a thing onto its twin.</summary>
    public void ShowHint()
    {
        Card.RectTransform.SizeDelta = new Vector2(MaxWidth, Height);
        ShownCategory = -1;
        ShownGrade = -1;
        SetActive(Chain, false);
        SetActive(Hint.Object, true);
        SetActive(Object, true);
    }

    public void Hide()
    {
        ShownCategory = -1;
        ShownGrade = -1;
        SetActive(Object, false);
    }

    /// <summary>The picture a grade's slot shows, or null when the slot is not in use.</summary>
    public TextureRef? PictureOf(int slot) => slot < _slots.Length && _slots[slot].Object.ActiveSelf ? _slots[slot].Texture : null;

    private static float SlotX(int index, float size, float width) => Pad + (index * (size + Gap)) + (size * 0.5f) - (width * 0.5f);

    private static void Ring(Image ring, int index, float size, float width)
    {
        ring.RectTransform.SizeDelta = new Vector2(size + 18f);
        ring.RectTransform.AnchoredPosition = new Vector2(SlotX(index, size, width), PictureY);
    }

    // Only on a change: the card is updated on every press, and an object's activation is not free.
    private static void SetActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    private Text Hint => this.Required(_hint);

    private SceneObject Row => this.Required(_row);

    private Image Card => this.Required(_card);

    private Image HeldRing => this.Required(_heldRing);

    private Image NextRing => this.Required(_nextRing);

    private Text NextLabel => this.Required(_nextLabel);

    private SceneObject Chain => this.Required(_chain);
}
