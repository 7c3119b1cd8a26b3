using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// A ribbon through the recent positions of its object. Points are laid at least
/// <see cref="MinVertexDistance"/> apart, the newest one is always where the object is, and each fades out over
/// <see cref="Time"/> seconds, narrowing from <see cref="Width"/> to <see cref="EndWidth"/> and changing colour
/// from <see cref="Color"/> to <see cref="EndColor"/>. The points live in a fixed ring, so a trail allocates
/// nothing per frame.
/// </summary>
public sealed class TrailRenderer : Component, ILateUpdatable
{
    /// <summary>Seconds a point of the ribbon lasts.</summary>
    [Setting]
    [SettingRange(0, 60)]
    public float Time { get; set => field = SettingGuard.NotNegative(value); } = 0.5f;

    [Setting]
    [SettingRange(0, 100)]
    public float Width { get; set => field = SettingGuard.NotNegative(value); } = 0.2f;

    [Setting]
    [SettingRange(0, 100)]
    public float EndWidth { get; set => field = SettingGuard.NotNegative(value); }

    [Setting]
    public Vector4 Color { get; set; } = Vector4.One;

    [Setting]
    public Vector4 EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    [Setting]
    [SettingRange(0, 1000)]
    public float MinVertexDistance { get; set => field = SettingGuard.NotNegative(value); } = 0.05f;

    /// <summary>Points the ribbon holds at most; the oldest go first.</summary>
    [Setting]
    [SettingRange(2, 4096)]
    public int MaxPoints { get; set => field = SettingGuard.NotNegative(value); } = 64;

    /// <summary>While false the ribbon takes no new points but the old ones still fade.</summary>
    [Setting]
    public bool Emitting { get; set; } = true;

    private Vector3[] _points = [];
    private float[] _born = [];
    private int _first;
    private int _count;
    private float _clock;
    private Vector3 _head;
    private bool _hasHead;

    /// <summary>Points of the ribbon: the fixed ones, then the newest, which is where the object is.</summary>
    public int PointCount => _count + (_hasHead && _count > 0 ? 1 : 0);

    /// <summary>Removes every point; the ribbon starts again from where the object is next.</summary>
    public void Clear()
    {
        _count = 0;
        _hasHead = false;
    }

    /// <summary>Point <paramref name="index"/> from the oldest (0) to the newest, with its width and colour.</summary>
    public void GetPoint(int index, out Vector3 position, out float width, out Vector4 color)
    {
        if ((uint)index >= (uint)PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail holds {PointCount} points.");
        }

        float age;
        if (index == _count)
        {
            position = _head;
            age = 0f;
        }
        else
        {
            var slot = Slot(index);
            position = _points[slot];
            age = _clock - _born[slot];
        }

        var t = Time > 0f ? Math.Clamp(age / Time, 0f, 1f) : 1f;
        width = Width + ((EndWidth - Width) * t);
        color = Vector4.Lerp(Color, EndColor, t);
    }

    public void LateUpdate() => Advance(Stage.Time.DeltaTime, Transform.Position);

    /// <summary>Ages the ribbon by <paramref name="deltaTime"/> and follows the object to <paramref name="position"/>.</summary>
    public void Advance(float deltaTime, Vector3 position)
    {
        EnsureCapacity();
        _clock += deltaTime;
        while (_count > 0 && _clock - _born[_first] > Time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }

        if (!Emitting)
        {
            _hasHead = false;
            return;
        }

        if (_count == 0 || Vector3.Distance(_points[Slot(_count - 1)], position) >= MinVertexDistance)
        {
            if (_count == _points.Length)
            {
                _first = (_first + 1) % _points.Length;
                _count--;
            }

            var slot = Slot(_count);
            _points[slot] = position;
            _born[slot] = _clock;
            _count++;
        }

        _head = position;
        _hasHead = true;
    }

    private int Slot(int index) => (_first + index) % _points.Length;

    private void EnsureCapacity()
    {
        // One place is kept for the newest point, which is not stored in the ring.
        var capacity = Math.Max(1, MaxPoints - 1);
        if (_points.Length == capacity)
        {
            return;
        }

        _points = new Vector3[capacity];
        _born = new float[capacity];
        _first = 0;
        _count = 0;
    }
}
