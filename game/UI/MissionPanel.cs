using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>The HUD row of mission icons; one for the whole program.</summary>
public class MissionPanel : Component
{
    [Setting]
    public RectTransform? MissionIconParent;

    private Config? _config;
    private readonly List<MissionIcon> _missionIcons = [];

    public IReadOnlyList<MissionIcon> Icons => _missionIcons;

    public void Construct(Config config) => _config = config;

    public MissionIcon SpawnMissionIcon(int categoryIndex, int countMerge)
    {
        var parent = MissionIconParent?.Transform ?? Transform;
        var icon = Stage.Instantiate(_config!.LevelAssets.MissionIcon!, parent).GetComponent<MissionIcon>()!;
        icon.Init(_config.TypeThingsConfigs[categoryIndex].BuyingPanelSitting.Icon, categoryIndex, countMerge, _config);
        _missionIcons.Add(icon);
        return icon;
    }

    public void ClearMissionIcons()
    {
        foreach (var icon in _missionIcons)
        {
            Stage.Destroy(icon.Object);
        }

        _missionIcons.Clear();
    }
}
