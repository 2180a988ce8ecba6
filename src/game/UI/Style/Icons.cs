using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>
/// The game's icons, drawn from rounded shapes and the font's symbol glyphs so that they stay sharp at any
/// window size and cost no texture: the coin, the pointing hand of the tutorials, stars, a spinner, a download
/// arrow, a no-signal sign and a shield. Each returns its root element, sized <c>size</c> × <c>size</c>.
/// </summary>
public static class Icons
{
    private const char StarGlyph = '\u2605';
    private const char CheckGlyph = '\u2713';
    private const char ArrowGlyph = '\u2192';

    /// <summary>A gold coin with a rim and a star stamped in the middle.</summary>
    public static RectTransform Coin(Transform parent, string name, float size, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Root(parent, name, size, position, anchor);
        GameStyle.Box(root.Transform, "Edge", GameStyle.GoldDark, new Vector2(size), new Vector2(0f, -size * 0.06f));
        var face = GameStyle.Box(root.Transform, "Face", GameStyle.Gold, new Vector2(size));
        face.BorderWidth = size * 0.05f;
        face.BorderColor = GameStyle.GoldDark;
        var inner = GameStyle.Box(root.Transform, "Inner", GameStyle.GoldLight, new Vector2(size * 0.66f));
        inner.BorderWidth = size * 0.04f;
        inner.BorderColor = new Color(0.85f, 0.55f, 0f, 0.7f);
        var star = GameStyle.Label(root.Transform, "Star", StarGlyph.ToString(), size * 0.55f, new Vector2(size), color: GameStyle.GoldDark);
        star.Font = Font.Default;
        GameStyle.Box(root.Transform, "Glint", new Color(1f, 1f, 1f, 0.75f), new Vector2(size * 0.16f, size * 0.16f), new Vector2(-size * 0.22f, size * 0.22f));
        return root;
    }

    /// <summary>A white pointing hand with a dark outline, fingertip at the top centre of its box.</summary>
    public static RectTransform Hand(Transform parent, string name, float size, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Root(parent, name, size, position, anchor);
        var u = size / 10f;
        Part(root, "Index", new Vector2(2.1f * u, 5.6f * u), new Vector2(-0.6f * u, 2.0f * u), 0f);
        Part(root, "Thumb", new Vector2(1.9f * u, 3.6f * u), new Vector2(-2.9f * u, -1.3f * u), 35f);
        Part(root, "Palm", new Vector2(5.4f * u, 5.0f * u), new Vector2(0.5f * u, -2.2f * u), 0f, 1.6f * u);
        Part(root, "Middle", new Vector2(1.9f * u, 2.8f * u), new Vector2(1.2f * u, -0.1f * u), 0f);
        Part(root, "Ring", new Vector2(1.8f * u, 2.5f * u), new Vector2(2.6f * u, -0.5f * u), 0f);
        Part(root, "Cuff", new Vector2(4.6f * u, 1.5f * u), new Vector2(0.6f * u, -4.9f * u), 0f, 0.5f * u).Color = GameStyle.Blue;
        return root;
    }

    /// <summary>A star glyph with an outline.</summary>
    public static Text Star(Transform parent, string name, float size, Color color, Vector2 position = default, Vector2? anchor = null)
    {
        var star = GameStyle.Label(parent, name, StarGlyph.ToString(), size, new Vector2(size * 1.2f), position, anchor, color, size * 0.05f);
        star.Font = Font.Default;
        return star;
    }

    /// <summary>A tick in a round badge.</summary>
    public static RectTransform Check(Transform parent, string name, float size, Color color, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Root(parent, name, size, position, anchor);
        var badge = GameStyle.Box(root.Transform, "Badge", color, new Vector2(size));
        badge.BorderWidth = size * 0.06f;
        badge.BorderColor = Color.White;
        var tick = GameStyle.Label(root.Transform, "Tick", CheckGlyph.ToString(), size * 0.62f, new Vector2(size));
        tick.Font = Font.Default;
        return root;
    }

    /// <summary>Eight dots round a ring, fading in turn as the ring turns (on real time, so it spins while the game waits).</summary>
    public static RectTransform Spinner(Transform parent, string name, float size, Color color, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Root(parent, name, size, position, anchor);
        var dot = size * 0.2f;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8f;
            var at = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * (size * 0.5f - dot * 0.5f);
            GameStyle.Box(root.Transform, "Dot" + i, color with { A = 1f - (i * 0.11f) }, new Vector2(dot * (1f - (i * 0.06f))), at);
        }

        root.Transform.LocalRotateTo(new Vector3(0f, 0f, -360f), 1.1f, RotationPath.Euler).WithEase(Easing.Linear).WithLoops(-1).UseRealTime();
        return root;
    }

    /// <summary>An arrow pointing down onto a tray: "get the new version".</summary>
    public static RectTransform Download(Transform parent, string name, float size, Color color, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Root(parent, name, size, position, anchor);
        var arrow = GameStyle.Label(root.Transform, "Arrow", ArrowGlyph.ToString(), size * 0.9f, new Vector2(size), new Vector2(0f, size * 0.08f), color: color);
        arrow.Font = Font.Default;
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        GameStyle.Box(root.Transform, "Tray", color, new Vector2(size * 0.8f, size * 0.12f), new Vector2(0f, -size * 0.4f));
        return root;
    }

    /// <summary>Signal bars struck through: no connection.</summary>
    public static RectTransform NoSignal(Transform parent, string name, float size, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Root(parent, name, size, position, anchor);
        var bar = size * 0.17f;
        for (var i = 0; i < 4; i++)
        {
            var h = size * (0.3f + (i * 0.22f));
            var b = GameStyle.Box(root.Transform, "Bar" + i, Color.White, new Vector2(bar, h), new Vector2((i - 1.5f) * bar * 1.45f, (h - size) * 0.5f), radius: bar * 0.3f);
            b.Color = i < 2 ? Color.White : new Color(1f, 1f, 1f, 0.35f);
        }

        var strike = GameStyle.Box(root.Transform, "Strike", GameStyle.Red, new Vector2(size * 1.15f, size * 0.12f));
        strike.BorderWidth = size * 0.025f;
        strike.BorderColor = Color.White;
        strike.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        return root;
    }

    /// <summary>A shield with a tick: privacy.</summary>
    public static RectTransform Shield(Transform parent, string name, float size, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Root(parent, name, size, position, anchor);
        var lower = GameStyle.Box(root.Transform, "Point", GameStyle.BlueDark, new Vector2(size * 0.56f), new Vector2(0f, -size * 0.16f), radius: size * 0.08f);
        lower.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        GameStyle.Box(root.Transform, "Body", GameStyle.BlueDark, new Vector2(size * 0.8f, size * 0.62f), new Vector2(0f, size * 0.12f), radius: size * 0.12f);
        var tick = GameStyle.Label(root.Transform, "Tick", CheckGlyph.ToString(), size * 0.5f, new Vector2(size), new Vector2(0f, size * 0.04f));
        tick.Font = Font.Default;
        return root;
    }

    /// <summary>A little runner: a round head over a pill body, in the crowd's colour.</summary>
    public static RectTransform Runner(Transform parent, string name, float size, Color color, Vector2 position = default, Vector2? anchor = null)
    {
        var root = Root(parent, name, size, position, anchor);
        GameStyle.Box(root.Transform, "Body", color, new Vector2(size * 0.5f, size * 0.56f), new Vector2(0f, -size * 0.2f), radius: size * 0.2f);
        GameStyle.Box(root.Transform, "Head", color, new Vector2(size * 0.36f), new Vector2(0f, size * 0.3f));
        return root;
    }

    private static RectTransform Root(Transform parent, string name, float size, Vector2 position, Vector2? anchor)
    {
        var image = Ui.CreateImage(parent, name, Color.Clear, new Vector2(size), position, anchor);
        image.CatchesPointer = false;
        return image.RectTransform;
    }

    private static Image Part(RectTransform root, string name, Vector2 size, Vector2 position, float degrees, float radius = -1f)
    {
        var part = GameStyle.Box(root.Transform, name, Color.White, size, position, radius: radius);
        part.BorderWidth = root.SizeOffset.X * 0.045f;
        part.BorderColor = GameStyle.Ink;
        part.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        return part;
    }
}
