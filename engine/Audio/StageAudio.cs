using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Audio;

public static class StageAudio
{
    extension(Stage stage)
    {
        /// <summary>The stage's sound: silent until the host gives it a device.</summary>
        public AudioSystem Audio => stage.Feature(static _ => new AudioSystem());
    }
}
