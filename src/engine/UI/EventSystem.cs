using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The world's pointer system: in the pointer phase of each frame it drains <see cref="PointerInput"/>, ray-casts each
/// press into the top-most ray-cast target (see <see cref="UiDrawable.CatchesPointer"/>) and delivers the press's events
/// to the handlers found from the hit object upwards through its parents: pointer down on press; begin drag once the
/// pointer has moved more than <see cref="DragThreshold"/> from the press, then drag for every move (with the step in
/// the event's delta); on release end drag (if dragging), pointer up, and click when the release lands over the same
/// click handler. A press on no target delivers nothing. Handlers run on the main thread; one that throws is logged
/// and the others still run.
/// </summary>
public sealed class EventSystem : IPointerSystem
{
    private readonly List<UiDrawable> _scratch = [];
    private Press? _press;

    private EventSystem(World world) => World = world;

    /// <summary>The world whose pointer events this system delivers.</summary>
    public World World { get; }

    /// <summary>How far in pixels the pointer must move from the press before a drag begins; 0 (any movement) by default, so that a game applies its own threshold.</summary>
    public float DragThreshold { get; set; }

    /// <summary>The current press's event, or null when the pointer is up.</summary>
    public PointerEvent? CurrentPress => _press?.Event;

    /// <summary>The event system of <paramref name="world"/>, created and installed as its pointer system on first use.</summary>
    /// <exception cref="InvalidOperationException">The world's pointer system is something else.</exception>
    public static EventSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        switch (world.PointerSystem)
        {
            case EventSystem existing:
                return existing;
            case null:
                var created = new EventSystem(world);
                world.PointerSystem = created;
                return created;
            default:
                throw new InvalidOperationException($"The world's pointer system is a {world.PointerSystem.GetType().Name}, not an event system.");
        }
    }

    /// <summary>Converts a host's pointer position (origin top-left, y down) to UI space (origin bottom-left, y up).</summary>
    public static Vector2 ToUiSpace(Vector2 hostPosition) => new(hostPosition.X, Screen.Height - hostPosition.Y);

    /// <summary>The top-most ray-cast target under a screen point (UI space); null when none.</summary>
    public UiDrawable? TopTargetAt(Vector2 screenPoint) => UiRegistry.For(World).TopTargetAt(screenPoint, _scratch);

    /// <inheritdoc/>
    public void DeliverPointerEvents()
    {
        while (PointerInput.TryDequeue(out var sample))
        {
            var p = ToUiSpace(sample.Position);
            switch (sample.Phase)
            {
                case PointerPhase.Down:
                    if (_press is not null)
                    {
                        Release(p);
                    }

                    PressAt(p);
                    break;
                case PointerPhase.Move:
                    MoveTo(p);
                    break;
                case PointerPhase.Up:
                    // A release whose press this world never saw (pressed before it loaded) ends nothing.
                    if (_press is not null)
                    {
                        MoveTo(p);
                        Release(p);
                    }

                    break;
            }
        }
    }

    private static T? FindHandler<T>(SceneObject? from)
        where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler and Component { IsLive: true })
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static bool IsLive(object? handler) => handler is Component { IsLive: true };

    private void PressAt(Vector2 p)
    {
        var hit = TopTargetAt(p)?.SceneObject;
        var e = new PointerEvent { Position = p, PressPosition = p, PressTarget = hit };
        _press = new Press(
            e,
            FindHandler<IPointerReleaseHandler>(hit),
            FindHandler<IClickHandler>(hit),
            FindHandler<IDragStartHandler>(hit),
            FindHandler<IDragMoveHandler>(hit),
            FindHandler<IDragEndHandler>(hit));
        if (FindHandler<IPointerPressHandler>(hit) is { } down)
        {
            Deliver(down, static (h, ev) => h.OnPointerDown(ev), e);
        }
    }

    private void MoveTo(Vector2 p)
    {
        if (_press is not { } press)
        {
            return;
        }

        var e = press.Event;
        var delta = p - e.Position;
        if (delta == Vector2.Zero)
        {
            return;
        }

        e.Position = p;
        e.Delta = delta;
        if (!e.IsDragging && (press.DragStart is not null || press.Drag is not null || press.DragEnd is not null)
            && Vector2.Distance(p, e.PressPosition) > DragThreshold)
        {
            e.IsDragging = true;
            if (IsLive(press.DragStart))
            {
                Deliver(press.DragStart!, static (h, ev) => h.OnBeginDrag(ev), e);
            }
        }

        if (e.IsDragging && IsLive(press.Drag))
        {
            Deliver(press.Drag!, static (h, ev) => h.OnDrag(ev), e);
        }
    }

    private void Release(Vector2 p)
    {
        var press = _press!;
        _press = null;
        var e = press.Event;
        e.Delta = Vector2.Zero;
        if (e.IsDragging)
        {
            e.IsDragging = false;
            if (IsLive(press.DragEnd))
            {
                Deliver(press.DragEnd!, static (h, ev) => h.OnEndDrag(ev), e);
            }
        }

        if (IsLive(press.Up))
        {
            Deliver(press.Up!, static (h, ev) => h.OnPointerUp(ev), e);
        }

        if (press.Click is not null && IsLive(press.Click) && FindHandler<IClickHandler>(TopTargetAt(p)?.SceneObject) == press.Click)
        {
            Deliver(press.Click, static (h, ev) => h.OnClick(ev), e);
        }
    }

    private void Deliver<T>(T handler, Action<T, PointerEvent> call, PointerEvent e)
    {
        try
        {
            call(handler, e);
        }
        catch (Exception ex) when (World.Handled(ex, handler))
        {
        }
    }

    private sealed record Press(
        PointerEvent Event,
        IPointerReleaseHandler? Up,
        IClickHandler? Click,
        IDragStartHandler? DragStart,
        IDragMoveHandler? Drag,
        IDragEndHandler? DragEnd);
}
