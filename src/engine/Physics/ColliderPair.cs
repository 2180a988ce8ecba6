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
}
