using System.Runtime.InteropServices;
using Contrail.Platform.Audio;

namespace Contrail.Desktop.Audio;

/// <summary>A clip as a 16-bit mono WAV file in native memory, the form the streaming player reads from.</summary>
internal static unsafe class WavEncoder
{
    public const int HeaderBytes = 44;

    /// <summary>The caller frees the returned memory with <see cref="NativeMemory.Free"/>.</summary>
    public static void* Encode(AudioClip clip, out int bytes)
    {
        int dataBytes = clip.SampleCount * 2;
        bytes = HeaderBytes + dataBytes;
        byte* p = (byte*)NativeMemory.Alloc((nuint)bytes);
        var span = new Span<byte>(p, bytes);
        Write(span, clip, dataBytes);
        return p;
    }

    internal static void Write(Span<byte> span, AudioClip clip, int dataBytes)
    {
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);                    // format chunk size
        BitConverter.TryWriteBytes(span[20..], (short)1);              // PCM
        BitConverter.TryWriteBytes(span[22..], (short)1);              // mono
        BitConverter.TryWriteBytes(span[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(span[28..], clip.SampleRate * 2);   // bytes per second
        BitConverter.TryWriteBytes(span[32..], (short)2);              // block align
        BitConverter.TryWriteBytes(span[34..], (short)16);             // bits per sample
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        Span<short> samples = MemoryMarshal.Cast<byte, short>(span.Slice(HeaderBytes, dataBytes));
        for (int i = 0; i < clip.SampleCount; i++)
        {
            float s = clip.Samples[i];
            samples[i] = (short)Math.Clamp((int)MathF.Round((float.IsFinite(s) ? s : 0f) * 32767f), -32768, 32767);
        }
    }
}
