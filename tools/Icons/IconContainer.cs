namespace Mergefall.Tools.Icons;

/// <summary>The sizes an icon file holds and how its pictures are packed into it.</summary>
internal sealed record IconContainer(IReadOnlyList<int> Sizes, Func<IReadOnlyList<(int Size, byte[] Png)>, byte[]> Pack);
