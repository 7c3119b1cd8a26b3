using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Audio;

/// <summary>
/// Clips kept on disk so that what takes long to make is made once: one file per clip, named by the clip's name, its
/// sample rate and the version of whatever made it, so a new version never reads an old file. A file is written
/// whole to a temporary name and then moved over the final one, so a reader sees either nothing or a complete file;
/// a file that is short, long, of another shape or fails its checksum is not a clip, and <see cref="TryRead"/> says
/// so instead of throwing, so that the caller makes the clip again. Writing makes the cache's folder, but not the
/// folder that holds it: a cache in a data folder that does not exist writes nothing.
/// </summary>
public sealed class ClipCache
{
    /// <summary>"MFCLIP" and a format number: the layout of the header, the samples and the checksum after it.</summary>
    private static readonly byte[] Magic = "MFCLIP\u0001\0"u8.ToArray();
    private const int HeaderBytes = 8 + (4 * 4);
    private const int ChecksumBytes = 8;

    public ClipCache(string folder, int version)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = folder;
        Version = version;
    }

    public string Folder { get; }

    /// <summary>The version of what makes the clips; files of another version are left alone.</summary>
    public int Version { get; }

    public string PathOf(string name, int sampleRate)
    {
        if (name.Length == 0 || name.Any(c => !char.IsAsciiLetterOrDigit(c)))
        {
            throw new ArgumentException($"A cached clip's name is letters and digits, not '{name}'.", nameof(name));
        }

        return Path.Combine(Folder, FormattableString.Invariant($"{name}-{sampleRate}hz-v{Version}.clip"));
    }

    /// <summary>The clip stored for that name and rate; null when there is none or what is there is not a whole clip.</summary>
    public AudioClip? TryRead(string name, int sampleRate)
    {
        // The samples are read straight into the clip's array: a loop is megabytes, and a second copy of it in a
        // byte array would only wait for the collector.
        try
        {
            using var stream = new FileStream(PathOf(name, sampleRate), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (stream.Length < HeaderBytes + ChecksumBytes || stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes
                || !header[..Magic.Length].SequenceEqual(Magic))
            {
                return null;
            }

            var fields = header[Magic.Length..];
            var version = BinaryPrimitives.ReadInt32LittleEndian(fields);
            var rate = BinaryPrimitives.ReadInt32LittleEndian(fields[4..]);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(fields[8..]);
            var count = BinaryPrimitives.ReadInt32LittleEndian(fields[12..]);
            if (version != Version || rate != sampleRate || channels is not (1 or 2) || count < 0 || count % channels != 0
                || (long)HeaderBytes + (4L * count) + ChecksumBytes != stream.Length)
            {
                return null;
            }

            var samples = new float[count];
            var data = MemoryMarshal.AsBytes(samples.AsSpan());
            Span<byte> checksum = stackalloc byte[ChecksumBytes];
            if (stream.ReadAtLeast(data, data.Length, throwOnEndOfStream: false) != data.Length
                || stream.ReadAtLeast(checksum, ChecksumBytes, throwOnEndOfStream: false) != ChecksumBytes)
            {
                return null;
            }

            // The file is little-endian, as the checksum is taken over it.
            if (BinaryPrimitives.ReadUInt64LittleEndian(checksum) != Checksum(data))
            {
                return null;
            }

            if (!BitConverter.IsLittleEndian)
            {
                var words = MemoryMarshal.Cast<float, int>(samples.AsSpan());
                BinaryPrimitives.ReverseEndianness(words, words);
            }

            return new AudioClip(name, samples, rate, channels);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores the clip under its name and rate, replacing what was there in one move.</summary>
    /// <exception cref="IOException">
    /// The folder cannot be made or written, or the folder that holds it does not exist; the caller decides whether
    /// that matters.
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public void Write(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var path = PathOf(clip.Name, clip.SampleRate);
        var samples = clip.Samples.Span;
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        var fields = header[Magic.Length..];
        BinaryPrimitives.WriteInt32LittleEndian(fields, Version);
        BinaryPrimitives.WriteInt32LittleEndian(fields[4..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(fields[8..], clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(fields[12..], samples.Length);

        // The samples go out as they lie in memory where that is little-endian, without a copy of a loop's megabytes.
        ReadOnlySpan<byte> data = BitConverter.IsLittleEndian ? MemoryMarshal.AsBytes(samples) : LittleEndian(samples);
        Span<byte> checksum = stackalloc byte[ChecksumBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(checksum, Checksum(data));

        // The cache lives in a folder of someone else's (a player's data folder) and makes only its own folder in it.
        var holder = Path.GetDirectoryName(Path.GetFullPath(Folder));
        if (holder is not null && !Directory.Exists(holder))
        {
            throw new DirectoryNotFoundException($"The folder {holder} that holds the clip cache does not exist.");
        }

        Directory.CreateDirectory(Folder);
        // One temporary name per clip: a process ended while writing leaves at most one such file, which the next
        // write of that clip replaces.
        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(header);
                stream.Write(data);
                stream.Write(checksum);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static byte[] LittleEndian(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[4 * samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), samples[i]);
        }

        return bytes;
    }

    /// <summary>FNV-1a over the bytes, eight at a time (the tail byte by byte): cheap, and any flipped or lost byte shows.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong Prime = 1099511628211;
        var hash = 14695981039346656037;
        var words = data.Length / 8;
        for (var i = 0; i < words; i++)
        {
            hash = (hash ^ BinaryPrimitives.ReadUInt64LittleEndian(data[(8 * i)..])) * Prime;
        }

        for (var i = 8 * words; i < data.Length; i++)
        {
            hash = (hash ^ data[i]) * Prime;
        }

        return hash;
    }
}
