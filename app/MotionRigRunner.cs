using Mergefall.Kits.Motion;

namespace Mergefall.App;

/// <summary>Starts the motion-control rig scene; it needs neither content nor player data.</summary>
internal static class MotionRigRunner
{
    public static int Run(RunOptions options, TextWriter output, TextWriter error) =>
        SceneRunner.Run(
            options,
            stage =>
            {
                var rig = MotionRigScene.Build(stage);
                return rig.Switcher.Describe;
            },
            output,
            error);
}
