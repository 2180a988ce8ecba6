using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle by anchors, a pivot, an anchored position and a
/// size difference, in canvas units with y up. The element's <see cref="Transform"/> stays the truth for its pose:
/// its local position is the pivot's place in the parent, so moving, rotating and scaling the transform (by code,
/// tweens or re-parenting) moves the rectangle, and the anchored position is read back from it. When the parent's
/// rectangle changes size the element is moved so that its anchored position stays the same.
/// </summary>
public sealed class RectTransform : Component, ITweenTargetAlias
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Transform? _referenceParent;
    private Vector2 _referencePoint;
    private bool _referenced;

    /// <summary>The lower-left anchor as fractions of the parent's rectangle; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Relayout(() => _anchorMin = value);
    }

    /// <summary>The upper-right anchor as fractions of the parent's rectangle; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Relayout(() => _anchorMax = value);
    }

    /// <summary>The point of the rectangle that the position names and that rotation and scale turn about, as fractions of its size; (0.5, 0.5) by default.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Relayout(() => _pivot = value);
    }

    /// <summary>The size beyond the anchors' span: the size itself for point anchors; (100, 100) by default.</summary>
    public Vector2 SizeOffset { get; set; } = new(100f);

    /// <summary>The pivot's offset from the anchors' reference point in the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = Transform.LocalPosition;
            return new Vector2(p.X - _referencePoint.X, p.Y - _referencePoint.Y);
        }

        set
        {
            Sync();
            var z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(value.X + _referencePoint.X, value.Y + _referencePoint.Y, z);
        }
    }

    /// <summary>The rectangle's size: the parent's size across the anchors plus <see cref="SizeOffset"/>.</summary>
    public Vector2 Size => (ParentSize() * (_anchorMax - _anchorMin)) + SizeOffset;

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public UiRect LocalRect
    {
        get
        {
            var size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The smallest screen-space rectangle (pixels, origin bottom-left, y up) around the element as drawn.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    object ITweenTargetAlias.TweenTarget => Transform;

    /// <summary>Creates a scene object with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent) =>
        new SceneObject(name, parent).AddComponent<RectTransform>();

    /// <summary>Stretches the rectangle over its parent's: anchors at the corners, no size difference, centred.</summary>
    public RectTransform StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeOffset = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Writes the four corners in screen space (lower-left, upper-left, upper-right, lower-right) into <paramref name="corners"/>.</summary>
    /// <exception cref="ArgumentException">The span holds fewer than four elements.</exception>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners need a span of four.", nameof(corners));
        }

        PrepareChain();
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Project(new Vector2(r.X, r.Y), m);
        corners[1] = Project(new Vector2(r.X, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>True when the screen point (pixels, y up) falls inside the element as drawn (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        PrepareChain();
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse))
        {
            return false;
        }

        var local = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        return LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Moves the element when its parent's rectangle or its own anchors changed since the last time, keeping its anchored position.</summary>
    internal void Sync()
    {
        if (GetComponent<Canvas>() is { IsRoot: true })
        {
            return;
        }

        var parent = Transform.Parent;
        var reference = ReferencePoint();
        if (!_referenced || parent != _referenceParent)
        {
            // New, or re-parented: the transform already holds the pose to keep.
            _referenced = true;
            _referenceParent = parent;
            _referencePoint = reference;
            return;
        }

        if (reference != _referencePoint)
        {
            var shift = reference - _referencePoint;
            _referencePoint = reference;
            Transform.LocalPosition += new Vector3(shift, 0f);
        }
    }

    /// <summary>Brings the root canvas and every rectangle from it down to this one up to date.</summary>
    internal void PrepareChain()
    {
        if (Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent)
        {
            parent.PrepareChain();
        }
        else
        {
            GetComponent<Canvas>()?.ApplyScreen();
        }

        Sync();
    }

    /// <summary>Places the element in its parent's rectangle as soon as it joins the scene.</summary>
    protected override void OnCreate() => Sync();

    private static Vector2 Project(Vector2 local, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    private Vector2 ParentSize() =>
        Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;

    /// <summary>The point in the parent's local space that the anchored position is measured from.</summary>
    private Vector2 ReferencePoint()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var pr = parent.LocalRect;
        var min = pr.Min + (pr.Size * _anchorMin);
        var max = pr.Min + (pr.Size * _anchorMax);
        return min + ((max - min) * _pivot);
    }

    private void Relayout(Action change)
    {
        Sync();
        change();
        Sync();
    }
}
