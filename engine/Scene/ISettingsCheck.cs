namespace Mergefall.Engine.Scene;

/// <summary>
/// A component whose settings, each within its own range, can still make no sense together: the points of a hull
/// that span no volume. Content checks it once its settings are read, so the mistake is refused where it is written
/// rather than reported at every copy in play.
/// </summary>
public interface ISettingsCheck
{
    /// <summary>Each setting that cannot work as set (its name, as content writes it) with the reason; empty when all can.</summary>
    IEnumerable<(string Setting, string Problem)> CheckSettings();
}
