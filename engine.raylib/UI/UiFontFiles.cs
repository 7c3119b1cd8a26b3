namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// The TrueType files of the interface's two weights, which a program ships with its content so that its text looks
/// the same on every system. A glyph a file lacks is taken from the system's font where fontconfig finds one.
/// </summary>
public sealed record UiFontFiles(string Regular, string Bold);
