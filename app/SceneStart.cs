using Mergefall.Engine.Storage;

namespace Mergefall.App;

/// <summary>Starts a scene once the options every scene shares are checked; returns the program's exit status.</summary>
/// <param name="environment">Reads an environment variable; tests pass their own HOME and XDG_DATA_HOME.</param>
/// <param name="system">Whose convention places the player's data; tests try another system's.</param>
internal delegate int SceneStart(RunOptions options, TextWriter output, TextWriter error, Func<string, string?> environment, DesktopSystem system);
