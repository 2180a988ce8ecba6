/*
 * Checks where UI rectangles land on screen and how text is measured, wrapped and aligned. Layout
 * values are in canvas units, which the canvas multiplies by its ScaleFactor to get pixels with y
 * up; text layouts stay in canvas units and count Top downwards. Results are read straight after a
 * property is set, without running a frame, so the properties must reflect changes at once.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void ReferenceResolutionScalesToTheWindowAndAnchorsHoldOnResize()
    {
        using var f = new UiFixture();
        var canvas = Ui.CreateCanvas("Canvas");
        // The 540 by 960 screen is half the reference size of 1080 by 1920 on both axes.
        Assert.Equal(0.5f, canvas.ScaleFactor, 5);

        // Top-centre anchor, pivot on the top edge, 100 units below the top.
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.SizeDelta = new Vector2(400, 200);
        panel.AnchoredPosition = new Vector2(0, -100);
        var inset = RectTransform.Create("Inset", panel.Transform).StretchToParent();
        inset.SizeDelta = new Vector2(-20, -20);

        // The anchor sits at (270, 960). The top edge is 100 * 0.5 below it at 910, and 200 by 100
        // pixels hang from there, giving the corner (170, 810). The inset loses 20 units, or 10
        // pixels, per axis, shared between both sides.
        Assert.Equal(new UiRect(170, 810, 200, 100), panel.ScreenRect);
        Assert.Equal(new UiRect(175, 815, 190, 90), inset.ScreenRect);

        Screen.SetSize(540, 1080);
        // Width now scales by 540 / 1080 = 0.5 and height by 1080 / 1920 = 0.5625; the factor is
        // their geometric mean, about 0.530.
        var s = MathF.Sqrt(0.5f * 0.5625f);
        Assert.Equal(s, canvas.ScaleFactor, 5);
        var r = panel.ScreenRect;
        Assert.Equal(1080f - (100f * s), r.YMax, 3);
        Assert.Equal(270f, r.Center.X, 3);
        Assert.Equal(400f * s, r.Width, 3);
        Assert.Equal(new Vector2(0, -100), panel.AnchoredPosition);
    }

    [Fact]
    public void TransformPoseMovesTheRectangleAndTheAnchoredPositionFollows()
    {
        using var f = new UiFixture();
        var canvas = Ui.CreateCanvas("Canvas");
        var a = Ui.CreateImage(canvas.Transform, "A", Color.White, new Vector2(100, 100));
        a.Transform.LocalPosition = new Vector3(40, 0, 0);
        Assert.Equal(new Vector2(40, 0), a.RectTransform.AnchoredPosition);

        a.Transform.LocalScale = new Vector3(2, 2, 1);
        // 100 units * scale 2 * factor 0.5 make 100 pixels, centred at 270 + 40 * 0.5 = 290, so
        // the left edge is at 240.
        Assert.Equal(new UiRect(240, 430, 100, 100), a.RectTransform.ScreenRect);

        // Re-parenting keeps the world pose; the anchored position is measured in the new parent.
        var b = Ui.CreateImage(canvas.Transform, "B", Color.White, new Vector2(200, 200), new Vector2(-300, 0));
        a.Transform.SetParent(b.Transform, worldPositionStays: true);
        Assert.Equal(new UiRect(240, 430, 100, 100), a.RectTransform.ScreenRect);
        // Measured from B at -300, the same place at 40 is 340.
        Assert.Equal(new Vector2(340, 0), a.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void TextIsMeasuredFromTheBundledFont()
    {
        var font = Font.Default;
        Assert.NotNull(font.FilePath);
        Assert.Equal((1901, -483), (font.Ascender, font.Descender));

        // At a size of ascender minus descender, font units are canvas units.
        Assert.Equal(1540 + 1260 + 569 + 569 + 1253, font.Measure("Hello", 2384f), 2);
        Assert.True(font.HasGlyph('€'));
        Assert.False(font.HasGlyph(0x10FFFD));
    }

    [Fact]
    public void TextWrapsAndAlignsInItsRectangle()
    {
        using var f = new UiFixture();
        var canvas = Ui.CreateCanvas("Canvas");
        var text = Ui.CreateText(canvas.Transform, "T", "Hello world", 23.84f, new Vector2(100, 100));
        // Size 23.84 is a hundredth of 2384, so "Hello" is 51.91 wide. The whole text needs 114.81
        // and wraps at 100. Each line is as high as the font size, and the block is centred both
        // ways.
        var layout = text.Layout;
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("Hello", text.Content.Substring(layout.Lines[0].Start, layout.Lines[0].Length));
        Assert.Equal("world", text.Content.Substring(layout.Lines[1].Start, layout.Lines[1].Length));
        Assert.Equal((100f - 51.91f) / 2f, layout.Lines[0].X, 3);
        Assert.Equal((100f - 56.39f) / 2f, layout.Lines[1].X, 3);
        Assert.Equal((100f - 47.68f) / 2f, layout.Lines[0].Top, 3);
        Assert.Equal(layout.Lines[0].Top + 23.84f, layout.Lines[1].Top, 3);

        text.RectTransform.SizeDelta = new Vector2(200, 100);
        text.Alignment = TextAlignment.LowerRight;
        Assert.Single(text.Layout.Lines);
        Assert.Equal(200f - 114.81f, text.Layout.Lines[0].X, 3);
        Assert.Equal(100f - 23.84f, text.Layout.Lines[0].Top, 3);
        Assert.Equal(114.81f, text.PreferredSize.Width, 3);

        text.Content = "Wonderful\nX";
        text.RectTransform.SizeDelta = new Vector2(40, 100);
        // No part of "Wonderful" has a space to break at, so it is split between letters wherever
        // 40 units are full. The newline forces a break and belongs to no line.
        Assert.Equal(["Wo", "nde", "rful", "X"], text.Layout.Lines.Select(l => text.Content.Substring(l.Start, l.Length)));
    }
}
