using Engine.Desktop.Ui;

namespace Engine.Desktop.Tests.Ui;

public class FontCacheTests
{
    // A glyph is only ever drawn scaled down, and never by more than a quarter (or four pixels while small).
    [Fact]
    public void EverySizeIsDrawnFromAStepAtOrAboveItAndNotFarAbove()
    {
        for (var tenths = 1; tenths <= 2560; tenths++)
        {
            var pixels = tenths / 10f;
            var step = FontCache.Step(pixels);
            Assert.InRange(step, Math.Max(pixels, 8), Math.Max(Math.Max(pixels * 1.25f + 1, pixels + 4), 8));
        }

        Assert.Equal(256, FontCache.Step(1000));
    }

    // A text popping from 32 to 100 px rasterised seventeen fonts with steps of four pixels.
    [Fact]
    public void ATextGrowingAcrossTheScreenNeedsAHandfulOfSizes()
    {
        var sizes = Enumerable.Range(32, 69).Select(p => FontCache.Step(p)).Distinct().ToList();
        Assert.InRange(sizes.Count, 2, 7);
    }
}
