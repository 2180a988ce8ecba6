/*
 * Checks MathUtil's shortest-turn rotation and its flattening of vectors to the ground plane,
 * including opposite directions, where the turning axis is ambiguous, and a zero start vector.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public class MathUtilTests
{
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0f, 0f, 3f), new Vector3(-2f, 0f, 0f) },
        { Vector3.UnitZ, -Vector3.UnitZ },
        { Vector3.UnitY, -Vector3.UnitY },
        { new Vector3(1f, 2f, 3f), new Vector3(-1f, -2f, -3f) },
        { Vector3.UnitX, Vector3.UnitX },
        { Vector3.Zero, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void FromToRotationTurnsOneDirectionOntoTheOther(Vector3 from, Vector3 to)
    {
        var q = MathUtil.FromToRotation(from, to);
        // A zero start counts as facing +Z, and normalising it would give NaN.
        var f = from == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(from);
        var turned = Vector3.Transform(f, q);
        Assert.Equal(Vector3.Normalize(to), turned, new VectorComparer(1e-5f));
        Assert.Equal(1f, q.Length(), 5);
    }

    [Fact]
    public void HalfATurnOnTheGroundTurnsAboutUp()
    {
        // Flattening drops y, which leaves +Z and -Z. A half turn about X would also map one onto
        // the other but would flip up to down, so the test requires up to stay put.
        var q = MathUtil.FromToRotation(MathUtil.Flat(new Vector3(0f, 5f, 1f)), MathUtil.Flat(new Vector3(0f, -4f, -1f)));
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), new VectorComparer(1e-5f));
        Assert.Equal(new Vector3(2f, 0f, -3f), MathUtil.Flat(new Vector3(2f, 7f, -3f)));
    }
}
