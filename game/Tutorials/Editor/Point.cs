using System.Globalization;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Engine.UI.Events;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>
/// One trajectory point of the editor: a widget on the interface canvas whose controls edit its point record.
/// Every frame the controls are read back into the record; a press on the widget raises <see cref="OnPointSelect"/>
/// (the editor deletes it in delete mode) and a drag moves it, and with it the point.
/// </summary>
/// <remarks>
/// Numbers are shown and read in the invariant culture, "." as decimal separator and "," as thousands separator,
/// explicitly rather than by changing the thread's culture for everything else on it. The widget's world position
/// is the point's position: on a screen-space canvas, screen pixels.
/// </remarks>
public sealed class Point : Component, IUpdatable, IPointerDownHandler, IDragHandler
{
    private const NumberStyles DurationStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>The options of the ease list, so an option's index is the ease's number.</summary>
    private static readonly string[] EaseNames = [.. Enum.GetValues<Ease>().Order().Select(e => e.ToString())];

    /// <summary>Turns the hand: the record's rotation is the slider's value times −360 degrees.</summary>
    [Setting]
    internal Slider? _slider;

    /// <summary>Shows the rotation: turned to the record's rotation every frame.</summary>
    [Setting]
    internal RectTransform? _arrowRectTransform;

    /// <summary>Shows the record's turn in degrees; optional.</summary>
    [Setting]
    internal Text? _turnLabel;

    /// <summary>The ease list; empty in the template, filled by <see cref="Init()"/>.</summary>
    [Setting]
    internal Dropdown? _easing;

    /// <summary>The duration in seconds.</summary>
    [Setting]
    internal InputField? _inputField;

    [Setting]
    internal Toggle? _stopPoint;

    /// <summary>The press toggle; switched on, it switches the stop toggle on too.</summary>
    [Setting]
    internal Toggle? _animatePoint;

    internal PointSetting _pointSetting = new();

    private float _shownTurn = float.NaN;
    private Canvas? _canvas;
    private RectTransform? _rectTransform;
    private Image? _image;

    /// <summary>Raised with this widget when the pointer is pressed on it.</summary>
    public event Action<Point>? OnPointSelect;

    /// <summary>The record this widget edits, itself (not a copy).</summary>
    public PointSetting GetPointSetting => _pointSetting;

    /// <summary>Caches the widget's parts, fills the ease list and takes the widget's position as the point's.</summary>
    public void Init()
    {
        _rectTransform = Object.GetComponent<RectTransform>();
        _image = Object.GetComponent<Image>();
        _canvas = _image?.Canvas ?? Object.GetComponentInParent<Canvas>();
        _easing?.AddOptions(EaseNames);
        TakePosition();
    }

    /// <summary>As <see cref="Init()"/>, then edits <paramref name="pointSetting"/> itself, its values shown on the controls.</summary>
    public void Init(PointSetting pointSetting)
    {
        ArgumentNullException.ThrowIfNull(pointSetting);
        Init();
        _pointSetting = pointSetting;
        _slider?.Value = pointSetting.Rotate / -360f;
        // An ease beyond the list plays as Linear, so the list shows Linear and the record takes it.
        _easing?.Value = (int)(Easing.IsDefined(pointSetting.ease) ? pointSetting.ease : Ease.Linear);
        _inputField?.Text = FormatDuration(pointSetting.Duration);
        _stopPoint?.IsOn = pointSetting.StopPoint;
        _animatePoint?.IsOn = pointSetting.AnimatePoint;
    }

    public void Update()
    {
        var point = _pointSetting;
        if (_slider is not null)
        {
            // + 0 turns the −0 of an untouched slider into 0, which is what a file should say.
            point.Rotate = (_slider.Value * -360f) + 0f;
        }

        _arrowRectTransform?.Transform.Rotation = Euler.ToQuaternion(0f, 0f, point.Rotate);
        if (_turnLabel is not null && point.Rotate != _shownTurn)
        {
            _shownTurn = point.Rotate;
            _turnLabel.Value = FormatTurn(point.Rotate);
        }

        if (_easing is not null && Easing.IsDefined((Ease)_easing.Value))
        {
            point.ease = (Ease)_easing.Value;
        }

        // Text that is not a duration (yet), empty text too, leaves the last good one, and the field shows the
        // author that it is not being taken.
        if (_inputField is not null)
        {
            var valid = TryReadDuration(_inputField.Text, out var duration);
            if (valid)
            {
                point.Duration = duration;
            }

            _inputField.IsMarkedInvalid = !valid;
        }

        if (_animatePoint is not null)
        {
            point.AnimatePoint = _animatePoint.IsOn;
        }

        if (point.AnimatePoint)
        {
            _stopPoint?.IsOn = true;
        }

        if (_stopPoint is not null)
        {
            point.StopPoint = _stopPoint.IsOn;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => OnPointSelect?.Invoke(this);

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var rect = _rectTransform ?? Object.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var scale = (_canvas ?? Object.GetComponentInParent<Canvas>())?.ScaleFactor ?? 1f;
        rect.AnchoredPosition += eventData.Delta / scale;
        TakePosition();
    }

    /// <summary>
    /// A duration typed by the author: a decimal number with "." as decimal separator, commas as thousands
    /// separators ("1,5" is 15); false for text that is not a finite number of seconds, 0 or more.
    /// </summary>
    public static bool TryReadDuration(string text, out float seconds) =>
        float.TryParse(text, DurationStyle, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0f;

    public static string FormatDuration(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>A turn as the card shows it: whole degrees and a tenth where there is one, negative clockwise.</summary>
    public static string FormatTurn(float degrees) => (MathF.Round(degrees, 1) + 0f).ToString("0.#", CultureInfo.InvariantCulture) + "°";

    private void TakePosition()
    {
        var position = Transform.Position;
        _pointSetting.XPos = position.X;
        _pointSetting.YPos = position.Y;
    }
}
