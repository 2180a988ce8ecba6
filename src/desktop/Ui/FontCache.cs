using Raylib_cs;
using RaylibFont = Raylib_cs.Font;

namespace Engine.Desktop.Ui;

/// <summary>
/// Raylib fonts rasterised from a TTF at the pixel sizes the UI needs, in steps so that a text being scaled by a
/// tween does not rasterise a font every frame. Glyphs are drawn scaled down from the next step up.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int StepPixels = 4;
    private const int SmallPixels = 32;
    private const float LargeStepFactor = 1.25f;
    private const int MaxPixels = 256;
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(string Path, int Pixels), RaylibFont> _fonts = [];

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

        font = Raylib.LoadFontEx(path, step, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            Log.Error($"The UI font \"{path}\" could not be rasterised at {step} px; drawing with the default font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        _fonts[(path, step)] = font;
        return font;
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
}
