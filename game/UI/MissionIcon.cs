using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.UI;

/// <summary>
/// The HUD icon of one mission: the category's picture, the count still to go and, once it reaches 0, a check mark.
/// Top-grade things of its category fly into it.
/// </summary>
public class MissionIcon : Component
{
    /// <summary>How far in front of the main camera a flight into the icon ends, in world units.</summary>
    public const float FlightDepth = 16f;

    public const float PopScale = 1.2f;
    public const float PopSeconds = 0.3f;

    [Setting]
    private RectTransform? _iconParrent;

    [Setting]
    private Text? _missionCounter;

    [Setting]
    private Image? _check;

    private int _countMerge;
    private Config? _config;
    private Camera? _camera;
    private SoundEffects? _soundEffects;
    private Action? _popBack;

    public int CategoryIndex { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>The count still to go.</summary>
    public int CountMerge => _countMerge;

    /// <summary>
    /// The point in the 3D scene that the main camera shows right on this icon, at <see cref="FlightDepth"/> in front
    /// of it; it follows the icon on screen, so any window size works.
    /// </summary>
    public Vector3 WorldPos
    {
        get
        {
            var camera = _camera;
            var rect = Object.GetComponent<RectTransform>();
            if (camera is null || rect is null)
            {
                return Transform.Position;
            }

            return rect.WorldPointThrough(camera, FlightDepth);
        }
    }

    /// <summary>Raised once, with the category, when the count reaches 0.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's contract names this event onMissionComplete.")]
    public event Action<int>? onMissionComplete;

    /// <summary>Wires the parts of a template made in code: the picture holder, the counter and the check mark.</summary>
    public void SetParts(RectTransform iconParrent, Text missionCounter, Image check)
    {
        _iconParrent = iconParrent;
        _missionCounter = missionCounter;
        _check = check;
    }

    /// <param name="camera">The main camera, which places the icon in the scene for flights and bursts; optional.</param>
    /// <param name="soundEffects">Sounds each count; silent when absent.</param>
    public void Init(SceneObject? icon, int categoryIndex, int countMerge, Config config, Camera? camera = null, SoundEffects? soundEffects = null)
    {
        _config = config;
        _camera = camera;
        _soundEffects = soundEffects;
        _countMerge = countMerge;
        CategoryIndex = categoryIndex;
        if (icon is not null && _iconParrent is not null)
        {
            Stage.Instantiate(icon, _iconParrent.Transform);
        }

        _missionCounter?.SetNumber(countMerge);
        _check?.Object.SetActive(false);
    }

    /// <summary>One arrival of a top-grade thing of <paramref name="categoryIndex"/>.</summary>
    public void Merge(int categoryIndex)
    {
        if (categoryIndex != CategoryIndex || IsComplete)
        {
            return;
        }

        if (_countMerge-- == 1)
        {
            IsComplete = true;
        }

        PlayParticle();
        _soundEffects?.PlayMissionTick();
        _popBack ??= () => Stage.Tweens.Scale(Transform, Vector3.One, PopSeconds);
        Stage.Tweens.Scale(Transform, new Vector3(PopScale), PopSeconds).OnComplete(_popBack);

        if (_countMerge > 0)
        {
            _missionCounter?.SetNumber(_countMerge);
            _check?.Object.SetActive(false);
            return;
        }

        if (_missionCounter is not null)
        {
            _missionCounter.Value = string.Empty;
        }

        _check?.Object.SetActive(true);
        onMissionComplete?.Invoke(CategoryIndex);
    }

    /// <summary>The burst one unit in front of the icon, seen from the camera, in the template's own rotation.</summary>
    private void PlayParticle()
    {
        var particle = _config?.LevelAssets.MissionParticle;
        if (particle is null)
        {
            return;
        }

        var forward = _camera?.ViewDirection ?? Transform.Forward;
        Stage.Instantiate(particle, WorldPos - forward, particle.Transform.LocalRotation);
    }
}
