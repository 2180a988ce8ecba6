namespace Engine.UI;

/// <summary>
/// Text in the bundled font (or another), laid out in the element's rectangle. Not a ray-cast target by default, so a
/// label does not take the pointer from the button it sits on.
/// </summary>
public sealed class Text : UiDrawable
{
    private readonly TextLayout _layout = new();
    private string _content = string.Empty;
    private Font? _font;
    private float _fontSize = 36f;
    private float _lineSpacing = 1f;
    private float _outlineWidth;
    private TextAlignment _alignment = TextAlignment.Center;
    private bool _wordWrap = true;
    private bool _dirty = true;
    private float _laidOutWidth = float.NaN;
    private float _laidOutHeight = float.NaN;

    /// <summary>Makes a label that lets the pointer through (see <see cref="UiDrawable.CatchesPointer"/>).</summary>
    public Text() => CatchesPointer = false;

    /// <summary>The text shown; empty by default, null reads as empty.</summary>
    public string Content
    {
        get => _content;
        set => Change(ref _content, value ?? string.Empty);
    }

    /// <summary>The font; <see cref="UI.Font.Default"/> unless set.</summary>
    public Font Font
    {
        get => _font ??= Font.Default;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _font = value;
            _dirty = true;
        }
    }

    /// <summary>The line height from ascender to descender, in canvas units; 36 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be a positive number of canvas units.");
            }

            Change(ref _fontSize, value);
        }
    }

    /// <summary>Multiplies the distance between lines; 1 by default.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value);
    }

    /// <summary>Where the lines sit; centred by default.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    /// <summary>Break lines wider than the rectangle; true by default.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Change(ref _wordWrap, value);
    }

    /// <summary>The outline's colour; its alpha follows the text's alpha. Black by default.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The outline's width in canvas units, for reading over the scene; 0 (none) by default.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = MathF.Max(0f, value);
    }

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Size;
            if (_dirty || size.X != _laidOutWidth || size.Y != _laidOutHeight)
            {
                _layout.Build(_content, Font, _fontSize, _lineSpacing, size.X, size.Y, _alignment, _wordWrap);
                _laidOutWidth = size.X;
                _laidOutHeight = size.Y;
                _dirty = false;
            }

            return _layout;
        }
    }

    /// <summary>The size the text needs on one line per paragraph, without wrapping.</summary>
    public (float Width, float Height) PreferredSize
    {
        get
        {
            var layout = new TextLayout();
            layout.Build(_content, Font, _fontSize, _lineSpacing, 0f, 0f, TextAlignment.TopLeft, wrap: false);
            return (layout.Width, layout.Height);
        }
    }

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
