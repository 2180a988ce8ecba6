using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Engine.UI;

/// <summary>
/// A TrueType font's metrics, read from the file itself so that text is measured the same with or without a window:
/// vertical metrics from 'hhea', advance widths from 'hmtx', the character map from 'cmap' (formats 4 and 12).
/// A size is the height of a line from ascender to descender, as the renderer rasterises it.
/// </summary>
public sealed class Font
{
    private const string DefaultFile = "DejaVuSans.ttf";
    private static Font? _default;

    // The default font is shared by every world, and worlds may run side by side (tests).
    private readonly ConcurrentDictionary<int, int> _glyphOf = [];
    private readonly ushort[] _advances;
    private readonly Func<int, int> _lookUp;

    private Font(string? path, int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Func<int, int> lookUp)
    {
        FilePath = path;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _lookUp = lookUp;
    }

    /// <summary>
    /// The bundled UI font (DejaVu Sans from assets/fonts). When the file cannot be found the error is logged once and a
    /// font of fixed, approximate metrics stands in, so that play goes on.
    /// </summary>
    public static Font Default => _default ??= LoadDefault();

    /// <summary>The file the metrics came from; null for the approximate stand-in.</summary>
    public string? FilePath { get; }

    /// <summary>Font units per em: the scale of every other metric.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    /// <summary>Font units of extra space the font asks for between lines (0 or more).</summary>
    public int LineGap { get; }

    /// <summary>Reads a font file.</summary>
    /// <exception cref="FileNotFoundException">No file at <paramref name="path"/>.</exception>
    /// <exception cref="InvalidDataException">The file is not a TrueType font this reader understands; the message says which table.</exception>
    public static Font Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Parse(File.ReadAllBytes(path), Path.GetFullPath(path));
    }

    /// <summary>Looks for the bundled font beside the program, then in the assets folders above it.</summary>
    public static string? FindBundled()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", DefaultFile);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Scale from font units to the given size.</summary>
    public float ScaleFor(float size) => size / (Ascender - Descender);

    /// <summary>The distance from the top of a line to its baseline at the given size.</summary>
    public float AscentAt(float size) => Ascender * ScaleFor(size);

    /// <summary>The distance from one line's top to the next at the given size (line spacing 1).</summary>
    public float LineAdvanceAt(float size) => (Ascender - Descender + LineGap) * ScaleFor(size);

    /// <summary>True when the font maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    public bool HasGlyph(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>The horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/>; unmapped characters advance as the font's missing glyph.</summary>
    public float AdvanceOf(int codepoint, float size)
    {
        var glyph = GlyphOf(codepoint);
        var units = _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];
        return units * ScaleFor(size);
    }

    /// <summary>The width of a run of text on one line at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += AdvanceOf(c, size);
        }

        return w;
    }

    internal static Font Parse(byte[] data, string? path)
    {
        var tables = ReadTableDirectory(data);
        var head = Table(tables, "head", 54);
        var hhea = Table(tables, "hhea", 36);
        var maxp = Table(tables, "maxp", 6);
        var hmtx = Table(tables, "hmtx", 0);
        var cmap = Table(tables, "cmap", 4);

        var unitsPerEm = U16(data, head.Offset + 18);
        var ascender = (short)U16(data, hhea.Offset + 4);
        var descender = (short)U16(data, hhea.Offset + 6);
        var lineGap = (short)U16(data, hhea.Offset + 8);
        var metrics = U16(data, hhea.Offset + 34);
        var glyphs = U16(data, maxp.Offset + 4);
        if (unitsPerEm == 0 || ascender <= descender || metrics == 0 || hmtx.Length < metrics * 4)
        {
            throw new InvalidDataException($"The font's 'head', 'hhea' or 'hmtx' table is inconsistent{Where(path)}.");
        }

        // Glyphs past the last full metric share its advance.
        var advances = new ushort[Math.Max(glyphs, metrics)];
        for (var i = 0; i < advances.Length; i++)
        {
            advances[i] = U16(data, hmtx.Offset + (Math.Min(i, metrics - 1) * 4));
        }

        return new Font(path, unitsPerEm, ascender, descender, lineGap, advances, CharacterMap(data, cmap, path));
    }

    private static Font LoadDefault()
    {
        var path = FindBundled();
        if (path is not null)
        {
            try
            {
                return Load(path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"The UI font \"{path}\" could not be read ({e.Message}); text is measured with approximate metrics.");
                return Approximate();
            }
        }

        Log.Error($"The UI font assets/fonts/{DefaultFile} was not found beside the program; text is measured with approximate metrics.");
        return Approximate();
    }

    // Every character 0.55 em wide, a space 0.3 em: close enough to keep layouts sensible.
    private static Font Approximate() => new(null, 1000, 800, -200, 0, [550, 300], c => c == ' ' ? 1 : 0);

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(byte[] data)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException("The font file is too short to hold a table directory.");
        }

        var count = U16(data, 4);
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + (16 * i);
            if (at + 16 > data.Length)
            {
                throw new InvalidDataException("The font's table directory runs past the end of the file.");
            }

            var tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 12));
            if (offset < 0 || length < 0 || offset + (long)length > data.Length)
            {
                throw new InvalidDataException($"The font's '{tag}' table lies outside the file.");
            }

            tables[tag] = (offset, length);
        }

        return tables;
    }

    private static (int Offset, int Length) Table(Dictionary<string, (int Offset, int Length)> tables, string tag, int minLength)
    {
        if (!tables.TryGetValue(tag, out var t) || t.Length < minLength)
        {
            throw new InvalidDataException($"The font has no usable '{tag}' table.");
        }

        return t;
    }

    private static Func<int, int> CharacterMap(byte[] data, (int Offset, int Length) cmap, string? path)
    {
        var count = U16(data, cmap.Offset + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap.Offset + 4 + (8 * i);
            var platform = U16(data, rec);
            var encoding = U16(data, rec + 2);
            var sub = cmap.Offset + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            var format = U16(data, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (unicode && format == 12)
            {
                format12 = sub;
            }
            else if (unicode && format == 4 && format4 < 0)
            {
                format4 = sub;
            }
        }

        if (format12 >= 0)
        {
            return c => Format12(data, format12, c);
        }

        if (format4 >= 0)
        {
            return c => Format4(data, format4, c);
        }

        throw new InvalidDataException($"The font has no Unicode character map of format 4 or 12{Where(path)}.");
    }

    private static int Format4(byte[] data, int sub, int c)
    {
        if (c > 0xFFFF)
        {
            return 0;
        }

        var segments = U16(data, sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var ranges = deltas + (segments * 2);
        for (var i = 0; i < segments; i++)
        {
            if (U16(data, ends + (i * 2)) < c)
            {
                continue;
            }

            var start = U16(data, starts + (i * 2));
            if (start > c)
            {
                return 0;
            }

            var delta = U16(data, deltas + (i * 2));
            var rangeAt = ranges + (i * 2);
            var range = U16(data, rangeAt);
            if (range == 0)
            {
                return (c + delta) & 0xFFFF;
            }

            var glyph = U16(data, rangeAt + range + ((c - start) * 2));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static int Format12(byte[] data, int sub, int c)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(sub + 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = sub + 16 + (mid * 12);
            var first = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g));
            var last = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 4));
            if (c < first)
            {
                hi = mid - 1;
            }
            else if (c > last)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 8)) + (uint)(c - first));
            }
        }

        return 0;
    }

    private static ushort U16(byte[] data, int at) =>
        at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw new InvalidDataException("The font file ends inside a table.");

    private static string Where(string? path) => path is null ? string.Empty : $" in \"{path}\"";

    private int GlyphOf(int codepoint)
    {
        if (!_glyphOf.TryGetValue(codepoint, out var glyph))
        {
            glyph = _lookUp(codepoint);
            _glyphOf[codepoint] = glyph;
        }

        return glyph;
    }
}
