using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A surface of UI elements drawn over the 3D scene. A root canvas (one with no canvas above it) covers the screen:
/// its rectangle is the screen measured in canvas units, scaled so that <see cref="ReferenceResolution"/> fits the
/// window, and its transform maps canvas units to screen pixels (origin bottom-left, y up). Canvases are drawn in
/// ascending <see cref="SortingOrder"/> (equal orders in the order they were enabled), their elements in hierarchy
/// order, parents before children. A nested canvas draws with its parent unless <see cref="UsesOwnSortingOrder"/> gives it
/// a place of its own.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match = 0.5f;

    /// <summary>Where the canvas is drawn among the others: higher orders over lower; 0 by default.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw by its own <see cref="SortingOrder"/> instead of with its parent. Root canvases always do.</summary>
    public bool UsesOwnSortingOrder { get; set; }

    /// <summary>The screen size the layout was designed for, in canvas units; 1080 × 1920 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A component is not positive.</exception>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            }

            _referenceResolution = value;
        }
    }

    /// <summary>How the scale follows the window: 0 matches its width, 1 its height, between blends the two; 0.5 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside [0, 1].</exception>
    public float HeightWeight
    {
        get => _match;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The match must lie between 0 (width) and 1 (height).");
            }

            _match = value;
        }
    }

    /// <summary>Screen pixels per canvas unit, from the root canvas's reference resolution and the screen size.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var root = Root;
            var w = MathF.Log2(Input.Screen.Width / root._referenceResolution.X);
            var h = MathF.Log2(Input.Screen.Height / root._referenceResolution.Y);
            return MathF.Pow(2f, w + ((h - w) * root._match));
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot => ParentCanvas is null;

    /// <summary>The topmost canvas above this one; this canvas when it is a root.</summary>
    public Canvas Root
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>The order it is drawn by: its own for a root or overriding canvas, its parent's otherwise.</summary>
    public int EffectiveSortingOrder => IsDrawRoot ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>The canvas's rectangle; added to its object when it has none.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    internal bool IsDrawRoot => UsesOwnSortingOrder || IsRoot;

    internal long EnableStamp { get; private set; }

    private Canvas? ParentCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// Fills <paramref name="drawables"/> with the enabled drawables of the world's canvases in drawing order (bottom first),
    /// after fitting root canvases to the screen and bringing every rectangle up to date. Renderers draw this list.
    /// </summary>
    public static void CollectDrawOrder(World world, List<UiDrawable> drawables)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(drawables);
        UiRegistry.For(world).Collect(drawables);
    }

    /// <summary>Fits a root canvas to the screen; a nested canvas is laid out like any element.</summary>
    internal void ApplyScreen()
    {
        if (!IsRoot)
        {
            return;
        }

        var s = PixelsPerUnit;
        var rect = RectTransform;
        var size = new Vector2(Input.Screen.Width / s, Input.Screen.Height / s);
        if (rect.SizeOffset != size || rect.AnchorMin != rect.AnchorMax || rect.Pivot != new Vector2(0.5f))
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
            rect.SizeOffset = size;
        }

        // Only write what changed: each write re-dirties the whole UI tree below.
        var t = Transform;
        var position = new Vector3(Input.Screen.Width * 0.5f, Input.Screen.Height * 0.5f, 0f);
        if (t.Position != position)
        {
            t.Position = position;
        }

        if (t.Rotation != Quaternion.Identity)
        {
            t.Rotation = Quaternion.Identity;
        }

        var scale = new Vector3(s, s, 1f);
        if (t.LocalScale != scale)
        {
            t.LocalScale = scale;
        }
    }

    /// <summary>Makes sure the object has its rectangle before any child lays out against it.</summary>
    protected override void OnCreate() => _ = RectTransform;

    /// <summary>Joins the world's canvases, after those enabled before it among equal sorting orders.</summary>
    protected override void OnEnabled()
    {
        EnableStamp = UiRegistry.NextStamp();
        UiRegistry.For(World).Add(this);
    }

    /// <summary>Leaves the world's canvases: it is no longer drawn nor hit by the pointer.</summary>
    protected override void OnDisabled() => UiRegistry.For(World).Remove(this);
}
