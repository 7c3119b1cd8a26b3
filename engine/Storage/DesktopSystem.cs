namespace Mergefall.Engine.Storage;

/// <summary>The desktop systems the game runs on; each keeps a user's application data in a place of its own.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}
