using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tweening;

public static class StageTweens
{
    extension(Stage stage)
    {
        /// <summary>The stage's tweens, which the frame loop advances after the routines.</summary>
        public TweenRunner Tweens => stage.Feature(static s => new TweenRunner(s.Errors));
    }
}
