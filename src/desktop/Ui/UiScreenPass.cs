using System.Numerics;
using Engine.Input;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Color;
using Image = Engine.UI.Image;
using RaylibColor = Raylib_cs.Color;
using Text = Engine.UI.Text;

namespace Engine.Desktop.Ui;

/// <summary>
/// Draws the world's canvases over the 3D scene with raylib, in the order the UI toolkit gives (canvases by sorting
/// order, elements in hierarchy order). Each element is drawn in its own frame: its transform (with the canvas's
/// scale, any rotation and scale tweens) is loaded into raylib's matrix, and rectangles and glyphs are drawn in
/// canvas units about its pivot, so text and corners are rasterised at the size they appear.
/// </summary>
public sealed class UiScreenPass : IScreenPass, IDisposable
{
    // Four diagonal copies read as a full outline at the widths the UI uses, at about half the fill of eight:
    // on the software renderer glyph fill is most of the UI's cost.
    private static readonly Vector2[] OutlineDirections =
    [
        new(0.8f, 0.8f), new(-0.8f, 0.8f), new(0.8f, -0.8f), new(-0.8f, -0.8f),
    ];

    private readonly List<UiDrawable> _drawables = [];
    private readonly FontCache _fonts = new();
    private bool _cursorShown = true;

    /// <summary>Elements drawn in the last frame.</summary>
    public int LastDrawnCount { get; private set; }

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Screen.Width != screenWidth || Screen.Height != screenHeight)
        {
            Screen.SetSize(screenWidth, screenHeight);
        }

        ApplyCursor();
        Canvas.CollectDrawOrder(world, _drawables);
        LastDrawnCount = 0;
        Rlgl.DisableBackfaceCulling();
        foreach (var g in _drawables)
        {
            var color = g.DrawColor;
            if (color.A <= 0.001f)
            {
                continue;
            }

            var rect = g.RectTransform.LocalRect;
            if (rect.Width <= 0f || rect.Height <= 0f)
            {
                continue;
            }

            var m = g.Transform.LocalToWorld;
            var pixelsPerUnit = MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(ElementFrame(m, screenHeight));
            switch (g)
            {
                case Image image:
                    DrawImage(image, rect, color, pixelsPerUnit);
                    break;
                case Text text:
                    DrawText(text, rect, color, pixelsPerUnit);
                    break;
            }

            Rlgl.PopMatrix();
            LastDrawnCount++;
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Releases the rasterised fonts; after the window has closed this only forgets them.</summary>
    public void Dispose() => _fonts.Dispose();

    // The cursor belongs with the UI: report where it is for substitute cursors, and show or hide the system one.
    private void ApplyCursor()
    {
        Cursor.Position = Raylib.GetMousePosition();
        if (Cursor.Visible == _cursorShown)
        {
            return;
        }

        _cursorShown = Cursor.Visible;
        if (_cursorShown)
        {
            Raylib.ShowCursor();
        }
        else
        {
            Raylib.HideCursor();
        }
    }

    /// <summary>
    /// The matrix from an element's drawing frame (origin at its pivot, canvas units, y down) to window pixels (y
    /// down), in raylib's layout. Flipping y on both sides keeps glyphs upright while the UI's space points up.
    /// </summary>
    private static Matrix4x4 ElementFrame(Matrix4x4 m, int screenHeight) => new(
        m.M11, -m.M21, 0f, m.M41,
        -m.M12, m.M22, 0f, screenHeight - m.M42,
        0f, 0f, 1f, 0f,
        0f, 0f, 0f, 1f);

    private static RaylibColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static void DrawImage(Image image, UiRect rect, EngineColor color, float pixelsPerUnit)
    {
        var r = new Rectangle(rect.X, -rect.YMax, rect.Width, rect.Height);
        var radius = MathF.Min(image.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var roundness = radius <= 0f ? 0f : radius / (MathF.Min(rect.Width, rect.Height) * 0.5f);
        var segments = Math.Clamp((int)(radius * pixelsPerUnit * 0.5f), 4, 24);
        if (image.Fill)
        {
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRounded(r, roundness, segments, ToRaylib(color));
            }
            else
            {
                Raylib.DrawRectangleRec(r, ToRaylib(color));
            }
        }

        if (image.BorderWidth > 0f)
        {
            var border = ToRaylib(image.BorderColor with { A = image.BorderColor.A * color.A });
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, image.BorderWidth, border);
            }
            else
            {
                Raylib.DrawRectangleLinesEx(r, image.BorderWidth, border);
            }
        }
    }

    private void DrawText(Text text, UiRect rect, EngineColor color, float pixelsPerUnit)
    {
        var layout = text.Layout;
        if (layout.Lines.Count == 0)
        {
            return;
        }

        var engineFont = text.Font;
        var font = _fonts.Get(engineFont.FilePath, text.FontSize * pixelsPerUnit);
        var origin = new Vector2(rect.X, -rect.YMax);
        if (text.OutlineWidth > 0f)
        {
            var outline = ToRaylib(text.OutlineColor with { A = text.OutlineColor.A * color.A });
            foreach (var d in OutlineDirections)
            {
                DrawGlyphs(text, layout, engineFont, font, origin + (d * text.OutlineWidth), outline);
            }
        }

        DrawGlyphs(text, layout, engineFont, font, origin, ToRaylib(color));
    }

    private static void DrawGlyphs(Text text, TextLayout layout, Engine.UI.Font engineFont, Raylib_cs.Font font, Vector2 origin, RaylibColor color)
    {
        var content = text.Content;
        var size = text.FontSize;
        var lines = layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x = origin.X + line.X;
            var y = origin.Y + line.Top;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = content[i];
                if (c != ' ')
                {
                    Raylib.DrawTextCodepoint(font, c, new Vector2(x, y), size, color);
                }

                x += engineFont.AdvanceOf(c, size);
            }
        }
    }
}
