/*
 * Has a bot play one level through the pointer and compares the clips sent to a recording audio
 * device with the bot's own report.
 */
using Mergefall.Game.Services;
using Mergefall.Game.Tests.Board;

namespace Mergefall.Game.Tests.Services;

[Collection(ProcessStateCollection.Name)]
public class ActionSoundTests
{
    [Fact]
    public void A_level_played_through_the_pointer_sounds_every_action_and_one_fanfare()
    {
        var device = new RecordingAudioDevice();
        var scene = new BoardScene(gradeCounts: [3, 3], bought: [0, 1], seed: 3, botLevels: 1, soundDevice: device);

        Assert.True(scene.Host.RunUntil(() => scene.Bot!.Finished, 60 * 600), "the bot did not finish");
        Assert.Null(scene.Bot!.Failure);

        int Plays(string clip) => device.Calls.Count(c => c == $"play {clip}");
        var report = scene.Bot.Reports[0];
        Assert.Equal(report.Merges, Plays(ClipLibrary.Merge));
        // A pick-up need not end in a merge, so there may be more pick-ups than merges, but each
        // one must be matched by a drop.
        Assert.True(Plays(ClipLibrary.PickUp) >= report.Merges && Plays(ClipLibrary.Drop) == Plays(ClipLibrary.PickUp));
        Assert.True(Plays(ClipLibrary.MissionTick) > 0 && Plays(ClipLibrary.Coin) > 0);
        Assert.Equal(1, Plays(ClipLibrary.LevelComplete));
    }
}
