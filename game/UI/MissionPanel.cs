/*
 * Spawns one icon per mission under a shared parent and keeps them in spawn order until they are
 * cleared; Construct must run before the first spawn, because it supplies the config, camera and
 * sounds handed to each icon.
 */
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.UI;

/// <summary>The HUD row of mission icons; one for the whole program.</summary>
public class MissionPanel : Component
{
    [Setting]
    public RectTransform? MissionIconParent;

    private readonly List<MissionIcon> _missionIcons = [];
    private Config? _config;
    private Camera? _camera;
    private SoundEffects? _soundEffects;

    /// <summary>
    /// A live view, not a copy: later spawns and clears show through it, so don't do either while
    /// enumerating it.
    /// </summary>
    public IReadOnlyList<MissionIcon> Icons => _missionIcons;

    /// <param name="camera">The main camera, which the icons are seen through; optional.</param>
    /// <param name="soundEffects">Sounds the icons' counts; silent when absent.</param>
    public void Construct(Config config, Camera? camera = null, SoundEffects? soundEffects = null)
    {
        _config = config;
        _camera = camera;
        _soundEffects = soundEffects;
    }

    public MissionIcon SpawnMissionIcon(int categoryIndex, int countMerge)
    {
        var parent = MissionIconParent?.Transform ?? Transform;
        var config = this.Required(_config);
        var icon = this.Required(Stage.Instantiate(config.LevelAssets.MissionIcon!, parent).GetComponent<MissionIcon>());
        // The category must be a valid index into TypeThingsConfigs; the icon keeps it and ignores
        // merges of other categories.
        icon.Init(config.TypeThingsConfigs[categoryIndex].BuyingPanelSitting.Icon, categoryIndex, countMerge, config, _camera, _soundEffects);
        _missionIcons.Add(icon);
        return icon;
    }

    public void ClearMissionIcons()
    {
        foreach (var icon in _missionIcons)
        {
            Stage.Destroy(icon.Object);
        }

        // Without this, Icons would still list the destroyed icons ahead of newly spawned ones.
        _missionIcons.Clear();
    }
}
