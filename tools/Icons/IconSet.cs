using System.Buffers.Binary;

namespace Mergefall.Tools.Icons;

/// <summary>
/// The icon files a system's program carries, each a set of square PNG pictures of one drawing at several sizes: a
/// Windows <c>.ico</c> (the exe's icon, 16 to 256 pixels) and a macOS <c>.icns</c> (the bundle's, 16 to 1024).
/// Both formats hold PNG data as it stands, so each size is drawn by the renderer rather than scaled from another.
/// </summary>
internal static class IconSet
{
    /// <summary>What the file's extension asks for: the sizes to draw and how to pack them; null for a plain PNG.</summary>
    public static IconContainer? For(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ico" => new IconContainer([16, 24, 32, 48, 64, 128, 256], Ico),
        ".icns" => new IconContainer([16, 32, 64, 128, 256, 512, 1024], Icns),
        _ => null,
    };

    /// <summary>
    /// An ICONDIR with one entry per picture, then the pictures. A width or height of 256 is written as 0, as the
    /// format has one byte for it.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int HeaderBytes = 6;
        const int EntryBytes = 16;
        var offset = HeaderBytes + (EntryBytes * pictures.Count);
        var file = new byte[offset + pictures.Sum(p => p.Png.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            var entry = file.AsSpan(HeaderBytes + (EntryBytes * i), EntryBytes);
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(file, offset);
            offset += png.Length;
        }

        return file;
    }

    /// <summary>
    /// An <c>icns</c> file: its header, then one element per picture, typed by the pixel size it has (the types that
    /// hold PNG data; each size has one such type, the 2x ones of a smaller point size included).
    /// </summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int HeaderBytes = 8;
        var file = new byte[HeaderBytes + pictures.Sum(p => HeaderBytes + p.Png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        var offset = HeaderBytes;
        foreach (var (size, png) in pictures)
        {
            var type = size switch
            {
                16 => "icp4"u8,
                32 => "icp5"u8,
                64 => "icp6"u8,
                128 => "ic07"u8,
                256 => "ic08"u8,
                512 => "ic09"u8,
                1024 => "ic10"u8,
                _ => throw new ArgumentException($"An icns file has no PNG element of {size} pixels.", nameof(pictures)),
            };
            type.CopyTo(file.AsSpan(offset));
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(offset + 4), (uint)(HeaderBytes + png.Length));
            png.CopyTo(file, offset + HeaderBytes);
            offset += HeaderBytes + png.Length;
        }

        return file;
    }
}
