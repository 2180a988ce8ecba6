using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Raw pointer reports queued by the host (or a test) between frames; the pointer system of the world drains
/// them in its phase of the frame.
/// </summary>
public static class PointerInput
{
    private static readonly Queue<PointerSample> Pending = new();

    /// <summary>True while the pointer is pressed (as of the last report queued).</summary>
    public static bool IsDown { get; private set; }

    /// <summary>The last reported position.</summary>
    public static Vector2 Position { get; private set; }

    public static int PendingCount => Pending.Count;

    public static void Enqueue(PointerPhase phase, Vector2 position)
    {
        Pending.Enqueue(new PointerSample(phase, position));
        Position = position;
        IsDown = phase switch
        {
            PointerPhase.Down => true,
            PointerPhase.Up => false,
            _ => IsDown,
        };
    }

    public static bool TryDequeue(out PointerSample sample) => Pending.TryDequeue(out sample);

    /// <summary>Drops queued reports and the pressed state (tests, scene changes).</summary>
    public static void Reset()
    {
        Pending.Clear();
        IsDown = false;
    }

    internal static void ResetAll()
    {
        Reset();
        Position = Vector2.Zero;
    }
}
