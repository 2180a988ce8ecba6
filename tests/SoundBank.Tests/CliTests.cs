/*
 * Drives the sound bank's command line in process through Cli.Run and checks its exit status,
 * messages and files. Refused arguments must return 2 and report on the error writer. The
 * rendering test then takes the picture apart chunk by chunk, using its own Crc32 for the
 * checksums.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace SoundBank.Tests;

public sealed class CliTests
{
    [Fact]
    public void A_name_not_in_the_bank_is_one_error_naming_it_and_nothing_is_written()
    {
        using var folder = new TempFolder();
        var error = new StringWriter();
        // The valid join comes first, so a run that rendered while still reading its names would
        // leave a file behind and fail the empty-folder check.
        var status = Cli.Run(["--out", folder.Path, "--only", "join", "--only", "trumpet"], TextWriter.Null, error);
        Assert.Equal(2, status);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("'trumpet'", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Theory]
    [InlineData("--out")]
    [InlineData("--loud")]
    public void An_unknown_or_incomplete_option_prints_the_usage(string option)
    {
        var error = new StringWriter();
        Assert.Equal(2, Cli.Run([option], TextWriter.Null, error));
        Assert.Contains(Cli.Usage, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Only_renders_the_named_sound_and_its_picture_is_a_whole_png()
    {
        using var folder = new TempFolder();
        var pictures = Path.Combine(folder.Path, "pictures");
        var output = new StringWriter();
        Assert.Equal(0, Cli.Run(["--out", folder.Path, "--only", "coin_land", "--pictures", pictures], output, TextWriter.Null));
        // GetFiles does not look into subfolders, so the pictures folder inside the output folder
        // does not disturb this list.
        Assert.Equal(["coin_land.wav"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.StartsWith("coin_land", output.ToString(), StringComparison.Ordinal);

        var png = File.ReadAllBytes(Path.Combine(pictures, "coin_land.png"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (var at = 8; at < png.Length;)
        {
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum, hence the step
            // of 12 + length. The checksum covers type and data, not the length.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + length)];
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks.Add((type, data));
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var width = BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data);
        var height = BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4));
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, chunks[0].Data[8..]);
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        // Colour type 2 at depth 8 takes 3 bytes a pixel, and each row starts with a filter byte:
        // 10 by 2 pixels would inflate to 2 * 31 = 62 bytes.
        Assert.Equal(height * (1 + (width * 3)), inflated.Length);
    }

    // Written out here rather than borrowed from the encoder, so a wrong table there cannot agree with itself.
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Bits leave from the low end, so the polynomial is in its bit-reversed form.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
