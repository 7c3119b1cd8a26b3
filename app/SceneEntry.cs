namespace Mergefall.App;

/// <summary>
/// One scene <c>--scene</c> opens: its name on the command line, the line <c>--help</c> shows for it, whether
/// <c>--autoplay</c> can play it, and how it starts.
/// </summary>
internal sealed record SceneEntry(string Name, string Help, bool PlaysAutoplay, SceneStart Start)
{
    /// <summary>The name as it reads in a sentence or a window title: "motion rig" for <c>motion-rig</c>.</summary>
    public string Words => Name.Replace('-', ' ');
}
