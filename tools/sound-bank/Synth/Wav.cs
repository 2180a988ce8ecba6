/*
 * Turns a sound's samples into a complete in-memory WAV file: Quantize scales them to 16-bit
 * integers, then Encode writes those after a 44-byte header.
 */
using System.Buffers.Binary;

namespace SoundBank.Synth;

/// <summary>Writes 16-bit PCM mono WAV at the bank's rate.</summary>
public static class Wav
{
    public static short[] Quantize(Sound sound)
    {
        var pcm = new short[sound.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            // Clamping after rounding keeps the cast in range and the scale symmetric: 1.0 gives
            // 32767, and -1.5 gives -32767, not -32768.
            pcm[i] = (short)Math.Clamp(Math.Round(sound.Samples[i] * 32767.0), -32767, 32767);
        }
        return pcm;
    }

    public static byte[] Encode(short[] pcm)
    {
        var data = pcm.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, so the header adds 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Sound.Rate);
        // Bytes per second: one channel at 2 bytes a sample.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Sound.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < pcm.Length; i++)
        {
            // Sample 3 lands at byte 50.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], pcm[i]);
        }
        return bytes;
    }
}
