namespace Engine.UI;

/// <summary>
/// Breaks a text into lines and places them in a rectangle. Lines break at line feeds and, with wrapping, at spaces
/// (a word wider than the rectangle is broken between characters). Positions are measured from the rectangle's
/// top-left corner, y downwards; the same numbers serve layout tests and the renderer.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];

    /// <summary>The lines of the last layout, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float Height { get; private set; }

    /// <summary>The distance from a line's top to its baseline.</summary>
    public float Ascent { get; private set; }

    /// <summary>The line height the last layout used, from ascender to descender.</summary>
    public float Size { get; private set; }

    /// <summary>Lays <paramref name="text"/> out again.</summary>
    /// <param name="text">The text; null counts as empty.</param>
    /// <param name="font">The font measured.</param>
    /// <param name="size">The line height from ascender to descender.</param>
    /// <param name="lineSpacing">Multiplies the distance between lines; 1 is the font's own.</param>
    /// <param name="width">The rectangle's width.</param>
    /// <param name="height">The rectangle's height.</param>
    /// <param name="alignment">Where the block of lines sits.</param>
    /// <param name="wrap">Break lines wider than <paramref name="width"/>.</param>
    public void Build(string? text, Font font, float size, float lineSpacing, float width, float height, TextAlignment alignment, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(font);
        text ??= string.Empty;
        _lines.Clear();
        Size = size;
        Ascent = font.AscentAt(size);
        var maxWidth = wrap && width > 0f ? width : float.PositiveInfinity;
        var paragraphStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                BreakParagraph(text, paragraphStart, i, font, size, maxWidth);
                paragraphStart = i + 1;
            }
        }

        var advance = font.LineAdvanceAt(size) * lineSpacing;
        Height = _lines.Count == 0 ? 0f : ((_lines.Count - 1) * advance) + size;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (height - Height) * 0.5f,
            _ => height - Height,
        };
        Width = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var x = column switch
            {
                0 => 0f,
                1 => (width - line.Width) * 0.5f,
                _ => width - line.Width,
            };
            _lines[i] = line with { X = x, Top = top + (i * advance) };
            Width = MathF.Max(Width, line.Width);
        }
    }

    private void BreakParagraph(string text, int start, int end, Font font, float size, float maxWidth)
    {
        var lineStart = start;
        var lineEnd = start;
        var lineWidth = 0f;
        var i = start;
        while (i < end)
        {
            // The next word and the spaces before it.
            var wordStart = i;
            while (wordStart < end && text[wordStart] == ' ')
            {
                wordStart++;
            }

            var wordEnd = wordStart;
            while (wordEnd < end && text[wordEnd] != ' ')
            {
                wordEnd++;
            }

            var gap = font.Measure(text.AsSpan(i, wordStart - i), size);
            var word = font.Measure(text.AsSpan(wordStart, wordEnd - wordStart), size);
            if (lineEnd > lineStart && lineWidth + gap + word > maxWidth)
            {
                _lines.Add(new TextLine(lineStart, lineEnd - lineStart, 0f, 0f, lineWidth));
                lineStart = wordStart;
                lineEnd = wordStart;
                lineWidth = 0f;
                gap = 0f;
            }

            if (word > maxWidth && lineEnd == lineStart)
            {
                // A word wider than the line on its own: break it between characters.
                for (var c = wordStart; c < wordEnd; c++)
                {
                    var w = font.AdvanceOf(text[c], size);
                    if (lineEnd > lineStart && lineWidth + w > maxWidth)
                    {
                        _lines.Add(new TextLine(lineStart, lineEnd - lineStart, 0f, 0f, lineWidth));
                        lineStart = c;
                        lineWidth = 0f;
                    }

                    lineWidth += w;
                    lineEnd = c + 1;
                }
            }
            else if (wordEnd > wordStart)
            {
                lineWidth += gap + word;
                lineEnd = wordEnd;
            }

            i = wordEnd;
        }

        _lines.Add(new TextLine(lineStart, lineEnd - lineStart, 0f, 0f, lineWidth));
    }
}
