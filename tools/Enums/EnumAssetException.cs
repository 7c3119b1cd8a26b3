namespace Mergefall.Tools.Enums;

/// <summary>An enumeration asset that cannot be used; the message is one line naming the file, where and what.</summary>
public sealed class EnumAssetException(string message) : Exception(message);
