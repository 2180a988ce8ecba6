/*
 * Holds an RGB picture in memory and turns it into the bytes of a PNG. Callers draw through Set,
 * directly or by Fill, into one shared pixel array, and EncodePng then reads that array without
 * changing it. The encoder writes the signature, a header, one block of compressed rows and an end
 * mark, each chunk framed by WriteChunk with its length and a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SoundBank.Pictures;

/// <summary>An RGB picture and its PNG encoding (8 bits a channel, no filtering, deflated).</summary>
public sealed class Image(int width, int height)
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>
    /// Rows run from the top, three bytes a pixel with no padding: at width 900, pixel (2, 1)
    /// starts at (900 + 2) * 3 = 2706. A new picture is black.
    /// </summary>
    public byte[] Pixels { get; } = new byte[width * height * 3];

    /// <summary>
    /// Points outside are dropped, so labels and lines may run over an edge without wrapping into
    /// the next row.
    /// </summary>
    public void Set(int x, int y, (byte R, byte G, byte B) colour)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }
        var i = ((y * Width) + x) * 3;
        Pixels[i] = colour.R;
        Pixels[i + 1] = colour.G;
        Pixels[i + 2] = colour.B;
    }

    /// <summary>
    /// The right and bottom bounds are exclusive.
    /// </summary>
    public void Fill(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) colour)
    {
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Set(x, y, colour);
            }
        }
    }

    public byte[] EncodePng()
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        WriteChunk(output, "IHDR", header);

        using var deflated = new MemoryStream();
        // This stream must be closed before the bytes are taken below, as closing writes the last
        // compressed data and the zlib checksum.
        using (var zlib = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = Width * 3;
            for (var y = 0; y < Height; y++)
            {
                zlib.WriteByte(0); // filter: none
                zlib.Write(Pixels, y * row, row);
            }
        }
        WriteChunk(output, "IDAT", deflated.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        // Four bytes of length, four of type, the data, four of check: an empty IEND takes 12.
        var chunk = new byte[8 + data.Length + 4];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        for (var i = 0; i < 4; i++)
        {
            chunk[4 + i] = (byte)type[i];
        }
        data.CopyTo(chunk, 8);
        // The check covers the type and the data, not the length.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        output.Write(chunk);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
