using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;

namespace Mergefall.Game.Flow;

/// <summary>
/// A scene for judging the content at a glance: every kind's chain of grades on an arena, seen through the game's
/// camera under the arena's sky and light (<see cref="ArenaShowcase"/>).
/// </summary>
public static class ShowcaseScene
{
    public static ArenaShowcase Build(Stage stage, Config config)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(config);
        var cameraObject = stage.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = GameScene.CameraPosition;
        cameraObject.Transform.Rotation = Rotations.LookAlong(GameScene.CameraTarget - GameScene.CameraPosition);
        var light = stage.CreateObject("Directional Light").AddComponent<DirectionalLight>();

        var showcase = stage.CreateObject("Showcase").AddComponent<ArenaShowcase>();
        showcase.SetSceneReferences(config, camera, light);
        return showcase;
    }
}
