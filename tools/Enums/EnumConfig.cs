namespace Mergefall.Tools.Enums;

/// <summary>One enumeration to generate: its type name (also the file's base name) and its members in order.</summary>
public sealed class EnumConfig
{
    public string Name = "";

    public string[] Enum = [];
}
