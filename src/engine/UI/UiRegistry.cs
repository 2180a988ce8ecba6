using System.Numerics;

namespace Engine.UI;

/// <summary>The enabled canvases of one world and the draw order of their elements, shared by the renderer and the event system so both agree on what is on top.</summary>
internal sealed class UiRegistry
{
    private static long _stamps;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawRoots = [];

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static UiRegistry For(World world) => world.UiRegistrySlot ??= new UiRegistry();

    public static long NextStamp() => Interlocked.Increment(ref _stamps);

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Fits root canvases to the screen, brings every rectangle up to date, and fills <paramref name="drawRoots"/> with
    /// the canvases that start a draw batch (in drawing order) and <paramref name="drawables"/> with the enabled drawables
    /// in drawing order (bottom first).
    /// </summary>
    public void Collect(List<UiDrawable> drawables, List<Canvas>? drawRoots = null)
    {
        drawables.Clear();
        drawRoots?.Clear();
        _drawRoots.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsLive)
            {
                continue;
            }

            if (c.IsRoot)
            {
                c.ApplyScreen();
                SyncTree(c.Transform);
            }

            if (c.IsDrawRoot)
            {
                InsertSorted(c);
            }
        }

        foreach (var root in _drawRoots)
        {
            drawRoots?.Add(root);
            CollectTree(root.Transform, root, drawables);
        }
    }

    /// <summary>The top-most ray-cast target under the screen point (pixels, y up) that no canvas group lets through; null when none.</summary>
    public UiDrawable? TopTargetAt(Vector2 screenPoint, List<UiDrawable> scratch)
    {
        Collect(scratch);
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (g.CatchesPointer && CanvasGroup.Combined(g.SceneObject).BlocksRaycasts && g.RectTransform.ContainsScreenPoint(screenPoint))
            {
                return g;
            }
        }

        return null;
    }

    private static void SyncTree(Transform t)
    {
        if (!t.SceneObject.IsActiveInTree)
        {
            return;
        }

        t.SceneObject.GetComponent<RectTransform>()?.Sync();
        for (var i = 0; i < t.ChildCount; i++)
        {
            SyncTree(t.GetChild(i));
        }
    }

    private static void CollectTree(Transform t, Canvas root, List<UiDrawable> drawables)
    {
        var o = t.SceneObject;
        if (!o.IsActiveInTree || o.IsDestroying)
        {
            return;
        }

        if (o.GetComponent<Canvas>() is { IsLive: true, IsDrawRoot: true } nested && nested != root)
        {
            return;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiDrawable { IsLive: true } g)
            {
                drawables.Add(g);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectTree(t.GetChild(i), root, drawables);
        }
    }

    // Stable: equal orders keep the order in which the canvases were enabled.
    private void InsertSorted(Canvas c)
    {
        var order = c.EffectiveSortingOrder;
        var i = _drawRoots.Count;
        while (i > 0 && (_drawRoots[i - 1].EffectiveSortingOrder > order
                         || (_drawRoots[i - 1].EffectiveSortingOrder == order && _drawRoots[i - 1].EnableStamp > c.EnableStamp)))
        {
            i--;
        }

        _drawRoots.Insert(i, c);
    }
}
