using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Raw pointer reports queued by the host (or a test) between frames; the pointer system of the world drains
/// them in its phase of the frame. The current engine context's (see <see cref="PointerQueue"/>).
/// </summary>
public static class PointerInput
{
    private static PointerQueue Queue => Hosting.EngineContext.Current.Pointer;

    /// <summary>True while the pointer is pressed (as of the last report queued).</summary>
    public static bool IsDown => Queue.IsDown;

    /// <summary>The last reported position.</summary>
    public static Vector2 Position => Queue.Position;

    /// <summary>Reports queued and not yet delivered.</summary>
    public static int PendingCount => Queue.PendingCount;

    /// <summary>The host (or a test) reports the pointer at <paramref name="position"/> (screen pixels, origin top left); also updates <see cref="IsDown"/> and <see cref="Position"/> at once.</summary>
    public static void Enqueue(PointerPhase phase, Vector2 position) => Queue.Enqueue(phase, position);

    /// <summary>Takes the oldest queued report; false when none is left (the pointer system drains the queue).</summary>
    public static bool TryDequeue(out PointerSample sample) => Queue.TryDequeue(out sample);

    /// <summary>Drops queued reports and the pressed state (tests, scene changes).</summary>
    public static void Reset() => Queue.Reset();
}
