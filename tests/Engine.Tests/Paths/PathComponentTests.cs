/*
 * Checks that a path through waypoints can be addressed by distance travelled: length, position,
 * heading and sideways offset. Each test creates the fixture first, then builds a path with Make
 * and compares the answers with shapes whose geometry is known, such as straight lines and a
 * quarter circle. Distances and results are in world space, so the object's pose and scale count,
 * and distances beyond the ends are clamped.
 */
using System.Numerics;
using Engine.Paths;

namespace Engine.Tests.Paths;

public class PathComponentTests
{
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(10f, 10f)]
    [InlineData(99f, 10f)]
    public void StraightPathIsMeasuredExactlyAndClampedToItsEnds(float distance, float z)
    {
        using var h = new Helper();
        // The segments are 4 and 6 long, so an even split of the parameter between them would put
        // 2.5 in the wrong place.
        var path = Make([Vector3.Zero, new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 10f)]);
        Assert.Equal(10f, path.Length, 4);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, z), path.GetPositionAtDistance(distance)) < 1e-3f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, path.GetRotationAtDistance(distance)) < 0.01f);
    }

    [Fact]
    public void CurvedPathGoesThroughEveryWaypointAndMeasuresItsArc()
    {
        using var h = new Helper();
        const float radius = 20f;
        var arc = Enumerable.Range(0, 7).Select(i =>
        {
            // Seven points from 0° to 90° in steps of 15°, on a circle of radius 20 around (20, 0,
            // 0), starting at the origin and heading along +Z.
            var a = i / 6f * MathF.PI / 2f;
            return new Vector3(radius - (radius * MathF.Cos(a)), 0f, radius * MathF.Sin(a));
        }).ToArray();
        var path = Make(arc);

        // The third argument is a tolerance: 1% of an arc of about 31.4.
        Assert.Equal(MathF.PI * radius / 2f, path.Length, 0.01f * path.Length);
        foreach (var w in arc)
        {
            // The 2001 samples lie about 0.016 apart, so sampling alone adds at most about 0.008
            // to the distance, well within the 0.03 allowed.
            var nearest = Enumerable.Range(0, 2001).Min(i => Vector3.Distance(w, path.GetPositionAtDistance(path.Length * i / 2000f)));
            Assert.True(nearest < 0.03f, $"The path misses waypoint {w} by {nearest}.");
        }

        // Halfway along a quarter circle the heading has turned by 45°, to the right (+x).
        var tangent = path.GetTangentAtDistance(path.Length / 2f);
        Assert.Equal(MathF.Sqrt(0.5f), tangent.X, 2);
        Assert.Equal(MathF.Sqrt(0.5f), tangent.Z, 2);
    }

    [Fact]
    public void EqualStepsOfDistanceAreEqualStepsAlongTheCurve()
    {
        using var h = new Helper();
        // The segments differ widely in length, so stepping the curve's own parameter evenly would
        // give very uneven gaps.
        var path = Make([Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(30f, 0f, 8f), new Vector3(31f, 0f, 40f)]);
        var step = path.Length / 200f;
        for (var i = 0; i < 200; i++)
        {
            var gap = Vector3.Distance(path.GetPositionAtDistance(i * step), path.GetPositionAtDistance((i + 1) * step));
            // A gap is a straight chord, shorter than its arc where the path bends, so the range
            // allows more below the step than above it.
            Assert.InRange(gap, step * 0.98f, step * 1.005f);
        }
    }

    [Fact]
    public void OrientationFollowsTheDirectionOfTravelWithRightAcross()
    {
        using var h = new Helper();
        var path = Make([Vector3.Zero, new Vector3(10f, 0f, 0f)]);
        var rotation = path.GetRotationAtDistance(5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-4f);
        // Travelling along +X with Y up, right is -Z; the same must hold for the rotation's X
        // axis.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, path.GetRightAtDistance(5f)) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, rotation)) < 1e-4f);
    }

    [Fact]
    public void WorldPoseOfTheObjectMovesTurnsAndScalesThePath()
    {
        using var h = new Helper();
        var path = Make([Vector3.Zero, new Vector3(0f, 0f, 10f)]);
        // Reading the length before the object moves shows that the later value follows the new
        // pose and does not stick at 10.
        Assert.Equal(10f, path.Length, 4);

        path.Transform.SetPositionAndRotation(new Vector3(5f, 1f, 0f), MathUtil.Euler(0f, 90f, 0f));
        path.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Assert.Equal(20f, path.Length, 3);
        // The local end (0, 0, 10) is doubled to 20, turned onto +X and shifted by (5, 1, 0),
        // giving (25, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(25f, 1f, 0f), path.GetPositionAtDistance(20f)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, path.GetTangentAtDistance(3f)) < 1e-4f);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(5f, 0f, 2f)]
    [InlineData(-5f, 0f, -2f)]
    [InlineData(5f, 1.5f, 0.5f)]
    [InlineData(-5f, 1.5f, -0.5f)]
    [InlineData(1f, 3f, 0f)]
    public void SideOffsetsStayWithinHalfTheWidth(float offset, float margin, float expected)
    {
        using var h = new Helper();
        var path = Make([Vector3.Zero, new Vector3(0f, 0f, 10f)]);
        path.Width = 4f;
        // The limit is half the width less the margin: 4/2 - 1.5 = 0.5. A margin of 3 exceeds the
        // half width, and the limit becomes 0, not negative.
        Assert.Equal(expected, path.ClampSideOffset(offset, margin), 5);
        // This overload takes no margin, so its result matches the expected offset only in the
        // rows where the margin is 0.
        if (margin == 0f)
        {
            Assert.True(Vector3.Distance(new Vector3(expected, 0f, 5f), path.GetPositionAtDistance(5f, offset)) < 1e-4f);
        }
    }

    [Fact]
    public void BadWaypointsAndWidthsAreRefused()
    {
        using var h = new Helper();
        var path = new SceneObject("path").AddComponent<PathComponent>();
        Assert.Throws<ArgumentException>(() => path.SetWaypoints([Vector3.Zero]));
        // Two neighbouring waypoints that coincide are refused, even with a valid one after them.
        Assert.Throws<ArgumentException>(() => path.SetWaypoints([Vector3.Zero, Vector3.Zero, Vector3.One]));
        Assert.Throws<ArgumentException>(() => path.SetWaypoints([Vector3.Zero, new Vector3(float.NaN, 0f, 0f)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.Width = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => path.SamplesPerSegment = 0);
        // A new component already has a path of length 10, and none of the refused calls may have
        // altered it.
        Assert.Equal(10f, path.Length, 4);
    }

    /// <summary>
    /// A Helper has to exist before this is called, as the path object is created without naming a
    /// world.
    /// </summary>
    private static PathComponent Make(Vector3[] waypoints)
    {
        var path = new SceneObject("path").AddComponent<PathComponent>();
        path.SetWaypoints(waypoints);
        return path;
    }
}
