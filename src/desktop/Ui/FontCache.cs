using Raylib_cs;
using RaylibFont = Raylib_cs.Font;

namespace Engine.Desktop.Ui;

/// <summary>
/// Raylib fonts rasterised from a TTF at the pixel sizes the UI needs, in steps so that a text being scaled by a
/// tween does not rasterise a font every frame. Glyphs are drawn scaled down from the next step up. A font is made
/// as raylib's own loader makes it, with its glyphs rasterised in slices side by side on workers: a large size took
/// some 45 ms on one thread, in the first frames, while the loading panel's title pops in.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private const int StepPixels = 4;
    private const int SmallPixels = 32;
    private const float LargeStepFactor = 1.25f;
    private const int MaxPixels = 256;

    // raylib's padding around each glyph of a TTF atlas, as its own loader uses.
    private const int GlyphPadding = 4;
    private const int SliceGlyphs = 24;
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(string Path, int Pixels), RaylibFont> _fonts = [];
    private readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);

    /// <summary>The font to draw <paramref name="path"/> at about <paramref name="pixels"/> pixels; raylib's default font when the file is missing.</summary>
    public RaylibFont Get(string? path, float pixels)
    {
        if (path is null)
        {
            return Raylib.GetFontDefault();
        }

        var step = Step(pixels);
        if (_fonts.TryGetValue((path, step), out var font))
        {
            return font;
        }

        var made = FileOf(path) is { } data ? Rasterise(data, step) : null;
        if (made is null)
        {
            Log.Error($"The UI font \"{path}\" could not be rasterised at {step} px; drawing with the default font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            font = Upload(made, step);
        }

        _fonts[(path, step)] = font;
        return font;
    }

    /// <summary>
    /// Makes the fonts of <paramref name="wanted"/> not made yet side by side and uploads them here, so that a frame
    /// needing several new sizes (the loading panel's title, badge and lines) waits for them together.
    /// </summary>
    public void Prepare(IEnumerable<(string Path, float Pixels)> wanted)
    {
        var missing = new List<(string Path, int Pixels)>();
        foreach (var (path, pixels) in wanted)
        {
            var key = (path, Step(pixels));
            if (!_fonts.ContainsKey(key) && !missing.Contains(key) && FileOf(path) is not null)
            {
                missing.Add(key);
            }
        }

        if (missing.Count < 2)
        {
            return;
        }

        var made = new Rasterised?[missing.Count];
        Parallel.For(0, missing.Count, i => made[i] = Rasterise(FileOf(missing[i].Path)!, missing[i].Pixels));
        for (var i = 0; i < missing.Count; i++)
        {
            if (made[i] is { } r)
            {
                _fonts[missing[i]] = Upload(r, missing[i].Pixels);
            }
        }
    }

    /// <summary>
    /// The size a text of <paramref name="pixels"/> is rasterised at: a few pixels apart while small, where a
    /// glyph scaled down shows, then a quarter apart, so that a text growing across the screen (a popping badge)
    /// costs a handful of rasterisations rather than one per four pixels, each a few milliseconds.
    /// </summary>
    internal static int Step(float pixels)
    {
        if (pixels <= SmallPixels)
        {
            return Math.Max((int)MathF.Ceiling(pixels / StepPixels) * StepPixels, StepPixels * 2);
        }

        var step = (float)SmallPixels;
        while (step < pixels && step < MaxPixels)
        {
            step = MathF.Ceiling(step * LargeStepFactor);
        }

        return Math.Min((int)step, MaxPixels);
    }

    public void Dispose()
    {
        // Once the window is closed its GL context, and the font textures with it, are gone already.
        if (!Raylib.IsWindowReady())
        {
            _fonts.Clear();
            return;
        }

        var fallback = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }

        _fonts.Clear();
    }

    private byte[]? FileOf(string path)
    {
        if (!_files.TryGetValue(path, out var data))
        {
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                data = null;
            }

            _files[path] = data;
        }

        return data;
    }

    // What raylib's loader does before the upload: the glyphs (here slice by slice, each slice on a worker, into one
    // array from raylib's allocator, which frees it with the font), the atlas, and each glyph's image cut from it.
    // Only the file's bytes are read and memory allocated, so slices and sizes may run side by side.
    private static Rasterised? Rasterise(byte[] data, int pixels)
    {
        var count = Codepoints.Length;
        var slices = (count + SliceGlyphs - 1) / SliceGlyphs;
        var parts = new nint[slices];
        Parallel.For(0, slices, s =>
        {
            var first = s * SliceGlyphs;
            fixed (byte* file = data)
            fixed (int* codepoints = &Codepoints[first])
            {
                parts[s] = (nint)Raylib.LoadFontData(file, data.Length, pixels, codepoints, Math.Min(SliceGlyphs, count - first), FontType.Default);
            }
        });

        if (parts.Any(p => p == 0))
        {
            foreach (var (p, s) in parts.Select((p, s) => (p, s)).Where(x => x.p != 0))
            {
                Raylib.UnloadFontData((GlyphInfo*)p, Math.Min(SliceGlyphs, count - (s * SliceGlyphs)));
            }

            return null;
        }

        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (var s = 0; s < slices; s++)
        {
            var n = Math.Min(SliceGlyphs, count - (s * SliceGlyphs));
            Buffer.MemoryCopy((void*)parts[s], glyphs + (s * SliceGlyphs), n * sizeof(GlyphInfo), n * sizeof(GlyphInfo));
            Raylib.MemFree((void*)parts[s]);
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, pixels, GlyphPadding, 0);
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new Rasterised((nint)glyphs, (nint)recs, atlas);
    }

    private static RaylibFont Upload(Rasterised r, int pixels)
    {
        var font = new RaylibFont
        {
            BaseSize = pixels,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
            Recs = (Rectangle*)r.Recs,
            Glyphs = (GlyphInfo*)r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    // Printable ASCII, Latin-1 and the punctuation a game text is likely to use.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713]);
        return [.. list];
    }

    private sealed record Rasterised(nint Glyphs, nint Recs, Image Atlas);
}
