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
    private readonly List<(string Path, float Pixels)> _wantedFonts = [];
    private readonly List<UiCommand> _recorded = [];
    private bool _cursorShown = true;

    private enum CommandKind
    {
        Push,
        Pop,
        Rectangle,
        RectangleLines,
        Rounded,
        RoundedLines,
        Glyph,
    }

    /// <summary>
    /// Whether each frame's raylib calls are kept so that <see cref="ReplayLastFrame"/> can issue them again; off by
    /// default (the benchmarks turn it on to time the UI's draws apart from the work that chose them).
    /// </summary>
    internal bool RecordForReplay { get; set; }

    /// <summary>Elements drawn in the last frame.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>Draws the world's canvases; the UI's screen size follows the window's first.</summary>
    /// <inheritdoc/>
    public void Draw(World world, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Screen.Width != screenWidth || Screen.Height != screenHeight)
        {
            Screen.SetSize(screenWidth, screenHeight);
        }

        ApplyCursor();
        Canvas.CollectDrawOrder(world, _drawables);
        PrepareFonts();
        _recorded.Clear();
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
            var frame = ElementFrame(m, screenHeight);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(frame);
            if (RecordForReplay)
            {
                _recorded.Add(new UiCommand { Kind = CommandKind.Push, Frame = frame });
            }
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
            if (RecordForReplay)
            {
                _recorded.Add(new UiCommand { Kind = CommandKind.Pop });
            }
            LastDrawnCount++;
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Issues the raylib calls of the last <see cref="Draw"/> again, exactly as they were, with none of the work that chose them.</summary>
    internal void ReplayLastFrame()
    {
        Rlgl.DisableBackfaceCulling();
        foreach (var c in _recorded)
        {
            switch (c.Kind)
            {
                case CommandKind.Push:
                    Rlgl.PushMatrix();
                    Rlgl.MultMatrixf(c.Frame);
                    break;
                case CommandKind.Pop:
                    Rlgl.PopMatrix();
                    break;
                case CommandKind.Rectangle:
                    Raylib.DrawRectangleRec(c.Rect, c.Color);
                    break;
                case CommandKind.RectangleLines:
                    Raylib.DrawRectangleLinesEx(c.Rect, c.Value, c.Color);
                    break;
                case CommandKind.Rounded:
                    Raylib.DrawRectangleRounded(c.Rect, c.Value, c.Segments, c.Color);
                    break;
                case CommandKind.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.Value, c.Segments, c.Width, c.Color);
                    break;
                case CommandKind.Glyph:
                    Raylib.DrawTextCodepoint(c.Font, c.Codepoint, c.Position, c.Value, c.Color);
                    break;
            }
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

    private void DrawImage(Image image, UiRect rect, EngineColor color, float pixelsPerUnit)
    {
        var r = new Rectangle(rect.X, -rect.YMax, rect.Width, rect.Height);
        var radius = MathF.Min(image.CornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var roundness = radius <= 0f ? 0f : radius / (MathF.Min(rect.Width, rect.Height) * 0.5f);
        var segments = Math.Clamp((int)(radius * pixelsPerUnit * 0.5f), 4, 24);
        if (image.Fill)
        {
            var fill = ToRaylib(color);
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRounded(r, roundness, segments, fill);
                if (RecordForReplay)
                {
                    _recorded.Add(new UiCommand { Kind = CommandKind.Rounded, Rect = r, Value = roundness, Segments = segments, Color = fill });
                }
            }
            else
            {
                Raylib.DrawRectangleRec(r, fill);
                if (RecordForReplay)
                {
                    _recorded.Add(new UiCommand { Kind = CommandKind.Rectangle, Rect = r, Color = fill });
                }
            }
        }

        if (image.BorderWidth > 0f)
        {
            var border = ToRaylib(image.BorderColor with { A = image.BorderColor.A * color.A });
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, image.BorderWidth, border);
                if (RecordForReplay)
                {
                    _recorded.Add(new UiCommand { Kind = CommandKind.RoundedLines, Rect = r, Value = roundness, Segments = segments, Width = image.BorderWidth, Color = border });
                }
            }
            else
            {
                Raylib.DrawRectangleLinesEx(r, image.BorderWidth, border);
                if (RecordForReplay)
                {
                    _recorded.Add(new UiCommand { Kind = CommandKind.RectangleLines, Rect = r, Value = image.BorderWidth, Color = border });
                }
            }
        }
    }

    // The sizes this frame's texts need, made together when several are new (see FontCache.Prepare).
    private void PrepareFonts()
    {
        _wantedFonts.Clear();
        foreach (var g in _drawables)
        {
            if (g is Text { Font.FilePath: { } path } text && g.DrawColor.A > 0.001f && text.Layout.Lines.Count > 0)
            {
                var m = g.Transform.LocalToWorld;
                _wantedFonts.Add((path, text.FontSize * MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)))));
            }
        }

        _fonts.Prepare(_wantedFonts);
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

    private void DrawGlyphs(Text text, TextLayout layout, Engine.UI.Font engineFont, Raylib_cs.Font font, Vector2 origin, RaylibColor color)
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
                    if (RecordForReplay)
                    {
                        _recorded.Add(new UiCommand { Kind = CommandKind.Glyph, Font = font, Codepoint = c, Position = new Vector2(x, y), Value = size, Color = color });
                    }
                }

                x += engineFont.AdvanceOf(c, size);
            }
        }
    }

    private struct UiCommand
    {
        public CommandKind Kind;
        public Matrix4x4 Frame;
        public Rectangle Rect;
        public float Value;
        public float Width;
        public int Segments;
        public RaylibColor Color;
        public Raylib_cs.Font Font;
        public int Codepoint;
        public Vector2 Position;
    }
}
