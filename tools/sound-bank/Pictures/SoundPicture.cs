/*
 * Draws 16-bit mono samples as a fixed-size picture, with the waveform above a spectrogram. Draw
 * makes the image and passes it to three steps that paint straight into it: DrawWave,
 * DrawSpectrum, then DrawGuides, which must come last because the spectrogram sets every pixel of
 * its band. Both graphs squeeze or stretch the whole sound over the same columns, so a moment in
 * the waveform stands right above its spectrum. DrawSpectrum relies on Fft for the frequencies and
 * on Heat for the colours.
 */
using System.Globalization;
using System.Numerics;

namespace SoundBank.Pictures;

/// <summary>
/// A sound as a picture: its waveform on top (full scale to the band's edges, the -6 dBFS lines marked) and its
/// spectrogram below (time across, 40 Hz to 20 kHz upwards on a log scale, 80 dB from black to white), with lines at
/// 100 Hz, 1 kHz and 10 kHz and at every tenth of a second (every second for long sounds).
/// </summary>
public static class SoundPicture
{
    private const int Width = 900;
    private const int WaveHeight = 140;
    private const int SpectrumHeight = 300;
    private const int Window = 1024;
    /// <summary>
    /// Must be a power of two for Fft. The 1024 windowed samples are padded with zeros to this
    /// length, which spaces the bins closer (48000 / 4096, about 11.7 Hz, at a rate of 48000) but
    /// does not separate close tones any better.
    /// </summary>
    private const int FftSize = 4096;
    private const double LowHz = 40;
    private const double HighHz = 20000;
    private const double RangeDb = 80;

    private static readonly (byte, byte, byte) Background = (16, 18, 24);
    private static readonly (byte, byte, byte) WaveColour = (110, 200, 255);
    private static readonly (byte, byte, byte) GuideColour = (60, 64, 80);
    private static readonly (byte, byte, byte) LabelColour = (230, 230, 230);

    public static Image Draw(short[] pcm, int rate)
    {
        var image = new Image(Width, WaveHeight + SpectrumHeight);
        image.Fill(0, 0, Width, WaveHeight, Background);
        DrawWave(image, pcm);
        DrawSpectrum(image, pcm, rate);
        DrawGuides(image, pcm.Length / (double)rate);
        return image;
    }

    private static void DrawWave(Image image, short[] pcm)
    {
        var middle = WaveHeight / 2;
        // -6 dB is a factor of 0.501, so the lines lie 35 pixels from the middle.
        var sixDb = (int)(middle * 0.501);
        for (var x = 0; x < Width; x++)
        {
            image.Set(x, middle, GuideColour);
            image.Set(x, middle - sixDb, GuideColour);
            image.Set(x, middle + sixDb, GuideColour);
        }
        if (pcm.Length == 0)
        {
            return;
        }
        for (var x = 0; x < Width; x++)
        {
            // Each column spans its share of the samples, at least one: with 450 samples, columns
            // 0 and 1 both show sample 0. The product is taken as long because it can overflow an
            // int for long sounds.
            var from = (int)((long)x * pcm.Length / Width);
            var to = Math.Max(from + 1, (int)((long)(x + 1) * pcm.Length / Width));
            int low = short.MaxValue, high = short.MinValue;
            for (var i = from; i < to && i < pcm.Length; i++)
            {
                low = Math.Min(low, pcm[i]);
                high = Math.Max(high, pcm[i]);
            }
            // Y grows downwards, so the highest sample gives the top. Scaling by middle - 1 keeps
            // -32768 at y = 139, the band's last row, and silence still draws one pixel.
            var top = middle - (int)Math.Round(high / 32768.0 * (middle - 1));
            var bottom = middle - (int)Math.Round(low / 32768.0 * (middle - 1));
            for (var y = top; y <= bottom; y++)
            {
                image.Set(x, y, WaveColour);
            }
        }
    }

    private static void DrawSpectrum(Image image, short[] pcm, int rate)
    {
        var hann = new double[Window];
        for (var i = 0; i < Window; i++)
        {
            // The Hann curve fades both ends of the window to zero, so cutting the sound there
            // does not smear a tone over the other rows.
            hann[i] = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (Window - 1)));
        }
        var levels = new double[Width, SpectrumHeight];
        var buffer = new Complex[FftSize];
        var loudest = double.MinValue;
        for (var x = 0; x < Width; x++)
        {
            var centre = (int)((x + 0.5) * pcm.Length / Width);
            // Fft leaves its result in the buffer, so the part past the window must be zeroed
            // again for each column.
            Array.Clear(buffer);
            for (var i = 0; i < Window; i++)
            {
                var at = centre - (Window / 2) + i;
                buffer[i] = at >= 0 && at < pcm.Length ? pcm[at] / 32768.0 * hann[i] : 0;
            }
            Fft(buffer);
            for (var row = 0; row < SpectrumHeight; row++)
            {
                // Each row covers a band of the log scale; its loudest bin is its level, so narrow tones stay visible.
                var f0 = LowHz * Math.Pow(HighHz / LowHz, row / (double)SpectrumHeight);
                var f1 = LowHz * Math.Pow(HighHz / LowHz, (row + 1) / (double)SpectrumHeight);
                var b0 = (int)(f0 * FftSize / rate);
                // At least one bin is read, since low rows are narrower than a bin: at a rate of
                // 48000, row 0 spans 40 to 40.8 Hz, and both ends fall in bin 3. Rows above half
                // the rate find no bin and stay at the floor.
                var b1 = Math.Max(b0 + 1, (int)(f1 * FftSize / rate));
                var power = 0.0;
                for (var b = b0; b < b1 && b < FftSize / 2; b++)
                {
                    power = Math.Max(power, buffer[b].Magnitude);
                }
                // The small term keeps the logarithm finite: no power gives -240 dB.
                var db = 20 * Math.Log10(power + 1e-12);
                levels[x, row] = db;
                loudest = Math.Max(loudest, db);
            }
        }
        for (var x = 0; x < Width; x++)
        {
            for (var row = 0; row < SpectrumHeight; row++)
            {
                // Levels are relative to the loudest in this sound, hence the second pass: 40 dB
                // below it gives 0.5, and 80 dB or more gives black. Brightness cannot be compared
                // between two sounds' pictures.
                var v = Math.Clamp(1 + ((levels[x, row] - loudest) / RangeDb), 0, 1);
                image.Set(x, WaveHeight + SpectrumHeight - 1 - row, Heat(v));
            }
        }
    }

    private static void DrawGuides(Image image, double seconds)
    {
        foreach (var (hz, label) in new[] { (100.0, "100"), (1000.0, "1k"), (10000.0, "10k") })
        {
            // Inverts the log scale of DrawSpectrum, so both must change together: 1 kHz is ln 25
            // / ln 500 * 300, row 155.
            var row = (int)Math.Round(Math.Log(hz / LowHz) / Math.Log(HighHz / LowHz) * SpectrumHeight);
            var y = WaveHeight + SpectrumHeight - 1 - row;
            for (var x = 0; x < Width; x += 3)
            {
                image.Set(x, y, LabelColour);
            }
            Text(image, 3, y - 7, label);
        }
        var step = seconds > 2 ? 1.0 : 0.1;
        for (var i = 1; i * step < seconds; i++)
        {
            var x = (int)Math.Round(i * step / seconds * Width);
            for (var y = WaveHeight; y < WaveHeight + SpectrumHeight; y += 3)
            {
                image.Set(x, y, LabelColour);
            }
            for (var y = WaveHeight - 6; y < WaveHeight; y++)
            {
                image.Set(x, y, LabelColour);
            }
            // From 0.6 to 2 seconds only every fifth tenth is labelled (0.5s, 1s, 1.5s), so the
            // texts do not crowd.
            var major = step >= 1 || i % 5 == 0 || seconds < 0.6;
            if (major)
            {
                Text(image, x + 2, WaveHeight + 2, (i * step).ToString("0.#", CultureInfo.InvariantCulture) + "s");
            }
        }
    }

    // Black through violet, red and orange to pale yellow.
    private static (byte, byte, byte) Heat(double v)
    {
        (double At, double R, double G, double B)[] stops = [(0, 0, 0, 0), (0.3, 50, 0, 110), (0.55, 190, 30, 80), (0.8, 250, 150, 0), (1, 255, 255, 210)];
        for (var i = 1; i < stops.Length; i++)
        {
            // The first stop at or above v ends the segment: 0.4 lies 0.4 of the way from 0.3 to
            // 0.55, about (106, 12, 98).
            if (v <= stops[i].At)
            {
                var a = stops[i - 1];
                var b = stops[i];
                var x = (v - a.At) / (b.At - a.At);
                return ((byte)(a.R + ((b.R - a.R) * x)), (byte)(a.G + ((b.G - a.G) * x)), (byte)(a.B + ((b.B - a.B) * x)));
            }
        }
        return (255, 255, 210);
    }

    /// <summary>
    /// Radix-2 transform in place, without scaling; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Puts the items in bit-reversed order, which the passes below need: of 8, item 1 trades
        // places with item 4. Testing i < j swaps each pair once, not back again.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }
        // Each pass joins neighbouring transforms of half the length into one, until a single one
        // spans the array.
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            var w = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += length)
            {
                var turn = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + (length / 2)] * turn;
                    a[i + k] = u + v;
                    a[i + k + (length / 2)] = u - v;
                    turn *= w;
                }
            }
        }
    }

    // A 3 × 5 pixel face for the labels: digits, the point, k, s.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111",
        ['1'] = "010110010010111",
        ['2'] = "111001111100111",
        ['3'] = "111001111001111",
        ['4'] = "101101111001001",
        ['5'] = "111100111001111",
        ['6'] = "111100111101111",
        ['7'] = "111001001001001",
        ['8'] = "111101111101111",
        ['9'] = "111101111001111",
        ['.'] = "000000000000010",
        ['k'] = "100101110101101",
        ['s'] = "000011010001110",
    };

    /// <summary>
    /// The point given is the top left of the first character. Each takes 4 columns, 3 of glyph and
    /// 1 of gap, and one without a glyph leaves a blank.
    /// </summary>
    private static void Text(Image image, int x, int y, string text)
    {
        foreach (var c in text)
        {
            if (Glyphs.TryGetValue(c, out var glyph))
            {
                for (var i = 0; i < 15; i++)
                {
                    if (glyph[i] == '1')
                    {
                        image.Set(x + (i % 3), y + (i / 3), LabelColour);
                    }
                }
            }
            x += 4;
        }
    }
}
