namespace Engine.Physics;

/// <summary>Two colliders in a stable order (lower instance id first), so a pair is found whichever way it was met.</summary>
internal readonly record struct ColliderPair
{
    public ColliderPair(Collider a, Collider b)
    {
        (A, B) = a.InstanceId < b.InstanceId ? (a, b) : (b, a);
    }

    public Collider A { get; }

    public Collider B { get; }

    /// <summary>Pairs by the lower instance id, then the higher: an order that is the same in every process.</summary>
    /// <remarks>A comparison rather than a comparer: sorting a span with it allocates nothing, every step.</remarks>
    public static Comparison<ColliderPair> Order { get; } = static (x, y) =>
        x.A.InstanceId != y.A.InstanceId ? x.A.InstanceId.CompareTo(y.A.InstanceId) : x.B.InstanceId.CompareTo(y.B.InstanceId);
}
