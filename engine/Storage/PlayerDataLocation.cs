namespace Mergefall.Engine.Storage;

/// <summary>
/// Where the data folder rule points on one system: the environment variable the folder hangs off and its value,
/// the folder itself (null when the value is unset, empty or not an absolute path), and the folder as a person
/// writes it, for messages.
/// </summary>
/// <param name="BaseMayBeMade">
/// Whether the variable's folder may be made along with ours: an XDG data home may not exist yet, a home or an
/// application data folder that does not exist means a broken environment.
/// </param>
public sealed record PlayerDataLocation(string Variable, string? Value, string? Folder, string Written, bool BaseMayBeMade);
