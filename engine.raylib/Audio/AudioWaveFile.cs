using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Mergefall.Engine.Audio;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// A clip written as a 32-bit float WAV image in native memory, which raylib's music stream decodes in place.
/// The decoder keeps reading the image for as long as the stream lives, so the memory must outlive it.
/// </summary>
internal sealed unsafe class AudioWaveFile : IDisposable
{
    private const int HeaderSize = 44;

    public AudioWaveFile(AudioClip clip)
    {
        var samples = clip.Samples.Span;
        var dataBytes = samples.Length * sizeof(float);
        Size = HeaderSize + dataBytes;
        Data = (byte*)NativeMemory.Alloc((nuint)Size);
        var image = new Span<byte>(Data, Size);
        "RIFF"u8.CopyTo(image);
        BinaryPrimitives.WriteInt32LittleEndian(image[4..], Size - 8);
        "WAVEfmt "u8.CopyTo(image[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(image[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(image[20..], 3); // IEEE float
        BinaryPrimitives.WriteInt16LittleEndian(image[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(image[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(image[28..], clip.SampleRate * clip.Channels * sizeof(float));
        BinaryPrimitives.WriteInt16LittleEndian(image[32..], (short)(clip.Channels * sizeof(float)));
        BinaryPrimitives.WriteInt16LittleEndian(image[34..], 32);
        "data"u8.CopyTo(image[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(image[40..], dataBytes);
        MemoryMarshal.AsBytes(samples).CopyTo(image[HeaderSize..]);
    }

    public byte* Data { get; private set; }

    public int Size { get; }

    public void Dispose()
    {
        if (Data != null)
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
