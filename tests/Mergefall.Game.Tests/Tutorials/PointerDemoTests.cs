/*
 * Checks the pointer demo scene, in which keys step through the gestures in a ring. Space and
 * Right go forward and Left goes back, so Left from the first gesture lands on the last, Click,
 * and seven presses of Space come back to the start.
 */
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Tutorials;

public class PointerDemoTests
{
    /// <summary>Keys pressed one after another from the first gesture, and the gesture on show after them.</summary>
    [Theory]
    [InlineData(new[] { Key.Space }, TutorialType.DownSwipe)]
    [InlineData(new[] { Key.Right, Key.Right }, TutorialType.UpSwipe)]
    [InlineData(new[] { Key.Left }, TutorialType.Click)]
    [InlineData(new[] { Key.Space, Key.Space, Key.Space, Key.Space, Key.Space, Key.Space, Key.Space }, TutorialType.MoveInfinitive)]
    public void A_key_switches_the_gesture_and_the_tutorial_starts_it_from_its_first_step(Key[] keys, TutorialType expected)
    {
        var input = new ScriptedInput();
        var host = new HeadlessHost(input: input);
        var scene = PointerDemoScene.Build(host.Stage, handModel: null, TutorialType.MoveInfinitive);
        // Lets the first gesture get going, so that the keys interrupt a running one.
        host.RunSeconds(1.6f);

        foreach (var key in keys)
        {
            input.Tap(key);
            host.RunFrame();
        }

        Assert.Equal(expected, scene.Demo.Gesture);
        Assert.Equal(expected, scene.Tutorial.Gesture);
        Assert.Equal(TutorialType.MoveInfinitive, scene.Container.Resolve<Config>().TutorialType);
        Assert.True(scene.Tutorial.isTutorialActive);
        // The two endless gestures show the hand from their first step, while the others begin
        // with it hidden. The hand's visibility therefore tells that the new gesture started from
        // its beginning.
        var endless = expected is TutorialType.MoveInfinitive or TutorialType.MoveRightLeft;
        Assert.Equal(endless, scene.Tutorial.handCursor!.Object.ActiveSelf);
        Assert.Empty(host.Stage.Errors.Entries);
    }
}
