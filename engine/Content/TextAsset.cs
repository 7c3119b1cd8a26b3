namespace Mergefall.Engine.Content;

/// <summary>A named piece of authored text, such as a data file shipped with the content; read once, never changed.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        Name = name;
        Text = text;
    }

    /// <summary>The asset's name: for a file, its name without the extension.</summary>
    public string Name { get; }

    /// <summary>The whole text.</summary>
    public string Text { get; }

    /// <summary>Reads a UTF-8 text file (a byte-order mark is dropped).</summary>
    public static TextAsset Load(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path));

    public override string ToString() => Name;
}
