using Mergefall.Engine.Hosting;
using Mergefall.Engine.Storage;
using Mergefall.Game.Flow;
using Mergefall.Game.Tests.Flow;
using Mergefall.Game.Tutorials;

namespace Mergefall.Game.Tests.Tutorials;

[Collection(GameSceneCollection.Name)]
public class GameSceneTutorialTests
{
    [Fact]
    public void The_game_scene_plays_the_configured_gesture_until_a_press_and_again_from_the_next_level_start()
    {
        var load = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips);
        var host = new HeadlessHost();
        var scene = GameScene.Build(host.Stage, load.Config, new MemoryPreferenceStore());
        var tutorial = host.Stage.FindComponent<TutorialCursor>()!;
        Assert.Equal(TutorialType.Click, load.Config.TutorialType);

        host.RunSeconds(1.55f);
        Assert.True(tutorial.isTutorialActive);
        Assert.True(tutorial.handCursor!.Object.ActiveSelf);
        Assert.True(tutorial.click!.Object.ActiveSelf);

        host.Input.MovePointer(5f, 5f).Press();
        host.RunFrame();
        host.Input.Release();
        host.RunSeconds(3f);
        Assert.False(tutorial.isTutorialActive);
        Assert.False(tutorial.handCursor.Object.ActiveSelf);

        scene.GameManager.Enter(State.Restart);
        host.RunSeconds(1.55f);
        Assert.True(tutorial.isTutorialActive);
        Assert.True(tutorial.click.Object.ActiveSelf);
        Assert.Empty(host.Stage.Errors.Entries);
    }
}
