/*
 * Converts between WAV bytes and 16-bit mono samples. Read walks the file's chunks, takes the
 * layout from "fmt " and returns at the first "data" chunk, so the format has to come first; other
 * chunks are skipped. Write puts out a fixed 44-byte header and the samples, in a form Read
 * accepts.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads and writes RIFF WAV files of 16-bit PCM samples (the sound bank's format); stereo is mixed down to mono.</summary>
public static class WavFile
{
    /// <summary>Reads a 16-bit PCM WAV file's samples (as mono) and sample rate.</summary>
    /// <exception cref="InvalidDataException">Not a 16-bit PCM WAV file; the message says what is wrong.</exception>
    public static (short[] Samples, int SampleRate) Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var span = data.AsSpan();
        // The file's own size field, bytes 4 to 7, isn't checked.
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        int channels = 0, rate = 0, bits = 0;
        var at = 12;
        // A chunk needs 8 bytes of header; fewer left over end the walk.
        while (at + 8 <= span.Length)
        {
            var id = span.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(at + 4, 4));
            var body = at + 8;
            if (size < 0 || body + size > span.Length)
            {
                // A data chunk cut short still plays what is there.
                size = span.Length - body;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                // The fields read lie within the first 16 bytes of the chunk, which the size test
                // above guarantees.
                var format = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 14, 2));
                // -2 is 0xFFFE read as a signed number, the tag of the extensible format.
                if (format != 1 && format != -2)
                {
                    throw new InvalidDataException($"format {format} is not PCM");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Channels still at 0 means no format was read. Past this test the divisions by
                // channels are sound.
                if (bits != 16 || channels is < 1 or > 2 || rate <= 0)
                {
                    throw new InvalidDataException(channels == 0 ? "no fmt chunk before the data" : $"{bits}-bit, {channels}-channel data: 16-bit mono or stereo PCM is needed");
                }

                // Whole frames only: 10 bytes of stereo give 10 / 4 = 2 frames, and the last 2
                // bytes are dropped.
                var frames = size / (2 * channels);
                var samples = new short[frames];
                for (var i = 0; i < frames; i++)
                {
                    var sum = 0;
                    for (var c = 0; c < channels; c++)
                    {
                        // Channels are interleaved: the right sample of stereo frame 3 is at (3 *
                        // 2 + 1) * 2 = 14 bytes into the data.
                        sum += BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + (((i * channels) + c) * 2), 2));
                    }

                    // Summed as int, so two loud channels can't overflow; 5 and -2 average to 1,
                    // rounded towards zero.
                    samples[i] = (short)(sum / channels);
                }

                return (samples, rate);
            }

            // Chunks start at even offsets: a body of 5 bytes at 20 is followed by a pad byte, and
            // the next chunk is at 26.
            at = body + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }

    /// <summary>A 16-bit PCM mono WAV file of <paramref name="samples"/>.</summary>
    public static byte[] Write(ReadOnlySpan<short> samples, int sampleRate)
    {
        var bytes = new byte[44 + (samples.Length * 2)];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // The size of what follows this field: the 36 header bytes left plus 2 per sample.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + (samples.Length * 2));
        // The form type and the first chunk's id, written together as they are adjacent.
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of 2 bytes, so 44100 samples give 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], samples[i]);
        }

        return bytes;
    }
}
