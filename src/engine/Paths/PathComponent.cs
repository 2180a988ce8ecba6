using System.Numerics;

namespace Engine.Paths;

/// <summary>
/// A smooth path through waypoints (in this object's local space), evaluated by distance along it in world
/// units: a centripetal Catmull-Rom curve through every waypoint, measured with an arc-length table that is
/// rebuilt when the waypoints or the object's pose change. Distances outside [0, <see cref="Length"/>] are
/// clamped to the ends. The path's <see cref="Width"/> is the width of the road along it.
/// </summary>
public sealed class PathComponent : Component
{
    private Vector3[] _waypoints = [Vector3.Zero, Vector3.UnitZ * 10f];
    private float _width = 4f;
    private int _samplesPerSegment = 16;
    private int _builtVersion = -1;

    /// <summary>The longest gap between two measured points of the arc-length table, in local units.</summary>
    public const float MaxSampleSpacing = 0.25f;

    private bool _tableDirty = true;
    private float[] _distances = [];
    private int[] _sampleSegment = [];
    private float[] _sampleU = [];

    /// <summary>The waypoints in local space, in path order (a read-only view). Two points 10 units apart along +z by default.</summary>
    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    /// <summary>Width of the road along the path in world units; 4 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Width
    {
        get => _width;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A path's width is a finite number of units, 0 or more.");
            }

            _width = value;
        }
    }

    /// <summary>
    /// Fewest points measured per span between waypoints for the arc-length table; 16 by default. Long spans get
    /// more, one at least every <see cref="MaxSampleSpacing"/> units, so that speed along the path stays even.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _samplesPerSegment = value;
            _tableDirty = true;
        }
    }

    /// <summary>Length along the path in world units.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _distances[^1];
        }
    }

    /// <summary>Sets the waypoints (local space).</summary>
    /// <exception cref="ArgumentException">Fewer than two points, a point that is not finite, or two neighbours at the same place.</exception>
    public void SetWaypoints(IEnumerable<Vector3> waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        var points = waypoints.ToArray();
        if (points.Length < 2)
        {
            throw new ArgumentException($"A path needs at least two waypoints; {points.Length} given.", nameof(waypoints));
        }

        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                throw new ArgumentException($"Waypoint {i} is not a finite point: {p}.", nameof(waypoints));
            }

            if (i > 0 && Vector3.DistanceSquared(points[i - 1], p) < 1e-10f)
            {
                throw new ArgumentException($"Waypoints {i - 1} and {i} are at the same place ({p}).", nameof(waypoints));
            }
        }

        _waypoints = points;
        _tableDirty = true;
    }

    /// <summary>The world position at <paramref name="distance"/> along the path.</summary>
    public Vector3 GetPositionAtDistance(float distance)
    {
        var (segment, t) = Locate(distance);
        return Transform.ToWorldPoint(Evaluate(segment, t));
    }

    /// <summary>
    /// The world position at <paramref name="distance"/> along the path, moved <paramref name="sideOffset"/> units
    /// to the right (negative: left), kept within half the width.
    /// </summary>
    public Vector3 GetPositionAtDistance(float distance, float sideOffset)
    {
        var (segment, t) = Locate(distance);
        var position = Transform.ToWorldPoint(Evaluate(segment, t));
        return position + (RightAt(segment, t) * ClampSideOffset(sideOffset));
    }

    /// <summary>The unit direction of travel at <paramref name="distance"/>, in world space.</summary>
    public Vector3 GetTangentAtDistance(float distance)
    {
        var (segment, t) = Locate(distance);
        return TangentAt(segment, t);
    }

    /// <summary>The rotation at <paramref name="distance"/>: forward along the path, up towards the object's up.</summary>
    public Quaternion GetRotationAtDistance(float distance)
    {
        var (segment, t) = Locate(distance);
        return MathUtil.LookRotation(TangentAt(segment, t), Transform.Up);
    }

    /// <summary>The unit vector to the right of the direction of travel at <paramref name="distance"/>, across the road.</summary>
    public Vector3 GetRightAtDistance(float distance)
    {
        var (segment, t) = Locate(distance);
        return RightAt(segment, t);
    }

    /// <summary>Clamps a sideways offset so that something <paramref name="margin"/> wide either side of it stays on the road.</summary>
    /// <returns>The offset within ±(<see cref="Width"/>/2 − <paramref name="margin"/>); 0 when the margin is wider than half the road.</returns>
    public float ClampSideOffset(float sideOffset, float margin = 0f)
    {
        var limit = (_width * 0.5f) - MathF.Max(0f, margin);
        return limit <= 0f ? 0f : Math.Clamp(sideOffset, -limit, limit);
    }

    // Centripetal parameterisation keeps the curve from looping or overshooting where waypoints bunch up.
    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private Vector3 Point(int i)
    {
        var n = _waypoints.Length;
        if (i < 0)
        {
            return (2f * _waypoints[0]) - _waypoints[1];
        }

        if (i >= n)
        {
            return (2f * _waypoints[n - 1]) - _waypoints[n - 2];
        }

        return _waypoints[i];
    }

    /// <summary>The local-space point at parameter <paramref name="u"/> in [0, 1] of the span from waypoint <paramref name="segment"/>.</summary>
    private Vector3 Evaluate(int segment, float u)
    {
        var p0 = Point(segment - 1);
        var p1 = Point(segment);
        var p2 = Point(segment + 1);
        var p3 = Point(segment + 2);
        var t1 = Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        var t = t1 + ((t2 - t1) * u);
        var a1 = (((t1 - t) * p0) + (t * p1)) / t1;
        var a2 = (((t2 - t) * p1) + ((t - t1) * p2)) / (t2 - t1);
        var a3 = (((t3 - t) * p2) + ((t - t2) * p3)) / (t3 - t2);
        var b1 = (((t2 - t) * a1) + (t * a2)) / t2;
        var b2 = (((t3 - t) * a2) + ((t - t1) * a3)) / (t3 - t1);
        return (((t2 - t) * b1) + ((t - t1) * b2)) / (t2 - t1);
    }

    private Vector3 TangentAt(int segment, float u)
    {
        // A central difference over a small parameter step; the ends fall back to a one-sided one.
        const float h = 1e-3f;
        var a = Evaluate(segment, MathF.Max(0f, u - h));
        var b = Evaluate(segment, MathF.Min(1f, u + h));
        var d = Transform.ToWorldVector(b - a);
        return d.LengthSquared() > 1e-14f ? Vector3.Normalize(d) : Transform.Forward;
    }

    private Vector3 RightAt(int segment, float u)
    {
        var right = Vector3.Cross(Transform.Up, TangentAt(segment, u));
        return right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Transform.Right;
    }

    /// <summary>The span and parameter at a distance along the path, through the arc-length table.</summary>
    private (int Segment, float U) Locate(float distance)
    {
        EnsureTable();
        var total = _distances[^1];
        var d = float.IsNaN(distance) ? 0f : Math.Clamp(distance, 0f, total);
        var index = Array.BinarySearch(_distances, d);
        if (index < 0)
        {
            index = ~index - 1;
        }

        index = Math.Clamp(index, 0, _distances.Length - 2);
        var span = _distances[index + 1] - _distances[index];
        var f = span > 0f ? (d - _distances[index]) / span : 0f;
        var segment = _sampleSegment[index];
        var from = _sampleU[index];
        var to = _sampleSegment[index + 1] == segment ? _sampleU[index + 1] : 1f;
        return (segment, Math.Clamp(from + ((to - from) * f), 0f, 1f));
    }

    private void EnsureTable()
    {
        var version = SceneObject.Transform.Version;
        if (!_tableDirty && version == _builtVersion)
        {
            return;
        }

        var segments = _waypoints.Length - 1;
        var counts = new int[segments];
        var count = 1;
        for (var s = 0; s < segments; s++)
        {
            var chord = Vector3.Distance(_waypoints[s], _waypoints[s + 1]);
            counts[s] = Math.Max(_samplesPerSegment, (int)MathF.Ceiling(chord / MaxSampleSpacing));
            count += counts[s];
        }

        if (_distances.Length != count)
        {
            _distances = new float[count];
            _sampleSegment = new int[count];
            _sampleU = new float[count];
        }

        var transform = Transform;
        var total = 0f;
        var previous = Vector3.Zero;
        var i = 0;
        for (var s = 0; s < segments; s++)
        {
            var last = s == segments - 1 ? counts[s] : counts[s] - 1;
            for (var k = 0; k <= last; k++, i++)
            {
                var u = k / (float)counts[s];
                var point = transform.ToWorldPoint(Evaluate(s, u));
                if (i > 0)
                {
                    total += Vector3.Distance(previous, point);
                }

                previous = point;
                _distances[i] = total;
                _sampleSegment[i] = s;
                _sampleU[i] = u;
            }
        }

        _builtVersion = version;
        _tableDirty = false;
    }
}
