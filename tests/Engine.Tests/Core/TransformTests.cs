/*
 * Checks scene transforms against poses worked out by hand: Euler conventions, parenting, template
 * instantiation, and how a change spreads to cached world poses. The tests that build scene
 * objects first open a Helper, whose world lives until the test ends. Vector results are compared
 * through AssertNear, while the threaded test compares whole matrices through Near. That last test
 * drives eight reader threads through a barrier, whose callback checks one round and prepares the
 * next, so scene changes and pose reads never overlap.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Each row gives angles in degrees and the unit forward vector they must produce from +Z. A
    /// yaw of 90 carries +Z to +X, a pitch of 90 tips it down to -Y, and a roll of 90 leaves it
    /// alone because it turns about +Z itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void EulerAnglesTurnForwardAsInALeftHandedYUpSpace(float x, float y, float z, float fx, float fy, float fz)
    {
        using var h = new Helper();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// The rows stay within 0 to 360, with x no more than 90 away from level, so the same triple
    /// can be demanded back. The 350 row also fixes the range: an answer of -10 is the same
    /// rotation but would fail the second assertion.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 300f)]
    [InlineData(350f, 0f, 45f)]
    [InlineData(0f, 0f, 0f)]
    public void EulerAnglesReadBackAsWritten(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);
        // Comparing rotations first separates a wrong rotation from a right one that is merely
        // expressed by other angles.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(back)) < 0.01f, $"{back} does not rebuild the rotation");
        AssertNear(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // z = 90 rolls up onto -x; the y turn of 90 then carries -x onto +z.
        var q = MathUtil.Euler(0f, 90f, 90f);
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void ParentingKeepsOrResetsTheWorldPose()
    {
        using var h = new Helper();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);

        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(0f, 1f, 5f);
        // With the world pose kept, the local pose must absorb the parent's offset, quarter turn
        // and doubled scale, so position and forward read as they did before the call.
        child.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(0f, 1f, 5f), child.Position);
        AssertNear(Vector3.UnitZ, child.Forward);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(0f, 0f, 1f);
        other.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(0f, 0f, 1f), other.LocalPosition);
        // The local pose is kept here, so the world pose moves: (0, 0, 1) is doubled to (0, 0, 2),
        // turned by the yaw of 90 to (2, 0, 0), then shifted by 10 to (12, 0, 0).
        AssertNear(new Vector3(12f, 0f, 0f), other.Position);
        AssertNear(Vector3.UnitX, other.Forward);

        // Only the parent's offset goes away; its turn and scale still act on the child, which
        // leaves (2, 0, 0).
        parent.Position = new Vector3(0f, 0f, 0f);
        AssertNear(new Vector3(2f, 0f, 0f), other.Position);
    }

    [Fact]
    public void PointAndDirectionTransformsInvertEachOther()
    {
        using var h = new Helper();
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1f, 2f, 3f);
        t.EulerAngles = new Vector3(20f, 40f, 60f);
        // The scale differs per axis so that an inverse applying scale and rotation in the wrong
        // order cannot pass, as it could with a uniform scale.
        t.LocalScale = new Vector3(1f, 2f, 3f);
        var p = new Vector3(-4f, 5f, 0.5f);
        AssertNear(p, t.ToLocalPoint(t.ToWorldPoint(p)));
        AssertNear(p, t.ToLocalDirection(t.ToWorldDirection(p)));
        // Up cross forward gives right, which ties the three axes to one handedness and shows that
        // the uneven scale does not stretch or skew them.
        AssertNear(t.Right, Vector3.Cross(t.Up, t.Forward));
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        using var h = new Helper();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        // Accepting this would close a loop, since b already hangs under a. The lookups after it
        // show that the refusal left the tree as it was, and that a path with a missing last step
        // gives null.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(b, a.Find("b"));
        Assert.Null(a.Find("b/c"));
    }

    [Fact]
    public void TemplatesBuildFreshTreesWithCreationAfterConfiguration()
    {
        using var h = new Helper();
        var journal = new List<string>();
        // The builder sets Journal and Label only after AddComponent has returned. Had the create
        // callback run inside AddComponent, the entries could not carry the label or reach the
        // journal.
        Templates.Register("Things/Box", () =>
        {
            var root = new SceneObject("box");
            var probe = root.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Label = "box";
            // No label is set on this probe, so its entries carry the default one, "p".
            new SceneObject("lid", root.Transform).AddComponent<Probe>().Journal = journal;
            return root;
        });
        var parent = new SceneObject("shelf").Transform;
        var a = Templates.Load("Things/Box").Instantiate(parent);
        var b = Templates.Load("Things/Box").Instantiate<Probe>();
        Assert.NotSame(a, b.SceneObject);
        Assert.Same(parent, a.Transform.Parent);
        // Within each instance the root is created and enabled before its child, and the two
        // instances append the same four entries one after the other.
        Assert.Equal(["box.create", "box.enable", "p.create", "p.enable", "box.create", "box.enable", "p.create", "p.enable"], journal);
        // Whatever holds an instance while it is being configured must not remain among the
        // world's objects.
        Assert.DoesNotContain(h.World.Objects, o => o.Name.StartsWith("_staging", StringComparison.Ordinal));

        var e = Assert.Throws<KeyNotFoundException>(() => Templates.Load("Levels/Level_99"));
        Assert.Contains("Levels/Level_99", e.Message);
    }

    [Fact]
    public void AChangeReachesEveryDescendantAndOnlyThem()
    {
        using var h = new Helper();
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a", root).Transform;
        var b = new SceneObject("b", root).Transform;
        // The chain is root, a, then five bones, each one unit above its parent, so the last bone
        // sits five up from a.
        var deep = a;
        for (var i = 0; i < 5; i++)
        {
            deep = new SceneObject("bone", deep).Transform;
            deep.LocalPosition = new Vector3(0f, 1f, 0f);
        }

        a.LocalPosition = new Vector3(1f, 0f, 0f);
        b.LocalPosition = new Vector3(-1f, 0f, 0f);
        // Versions are sampled after the setup changes, so the assertions below count only what
        // happens from here on.
        var (deepV, bV) = (deep.Version, b.Version);

        // The root moves: every pose below it is recomputed once, when read.
        root.Position = new Vector3(0f, 0f, 10f);
        // One across from a, five up through the bones, and ten forward from the root.
        AssertNear(new Vector3(1f, 5f, 10f), deep.Position);
        Assert.Equal(deepV + 1, deep.Version);
        // Asking twice shows that reading the version does not advance it.
        Assert.Equal(deepV + 1, deep.Version);
        AssertNear(new Vector3(-1f, 0f, 10f), b.Position);
        Assert.Equal(bV + 1, b.Version);

        // A branch turns: its descendants follow, its sibling keeps its pose and version.
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The quarter turn about z sends +Y to -X, so the five units up become five to the left: 1
        // - 5 = -4. Height falls to 0 and z stays at 10.
        AssertNear(new Vector3(-4f, 0f, 10f), deep.Position);
        Assert.Equal(bV + 1, b.Version);

        // Moved under another parent with its world pose kept, then that parent moves.
        deep.SetParent(b, worldPositionStays: true);
        AssertNear(new Vector3(-4f, 0f, 10f), deep.Position);
        // b has no rotation or scale of its own, so raising it by 2 raises the adopted bone by
        // exactly 2.
        b.LocalPosition = new Vector3(-1f, 2f, 0f);
        AssertNear(new Vector3(-4f, 2f, 10f), deep.Position);
    }

    [Fact]
    public void ABranchMovedBetweenHierarchiesFollowsItsNewRootOnly()
    {
        // The branch's hierarchy counts one change more than the other, which the move itself makes up: what the
        // branch confirmed under the one must not pass for current under the other.
        using var h = new Helper();
        Transform Build(string name, float z)
        {
            var root = new SceneObject(name).Transform;
            var arm = new SceneObject("arm", root).Transform;
            new SceneObject("hand", arm).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            root.LocalPosition = new Vector3(0f, 0f, z);
            return arm;
        }

        var left = Build("left", 0f);
        var right = Build("right", 10f);
        var hand = left.GetChild(0);
        // The value is the one it already had; the assignment matters as the extra change that the
        // comment above counts on.
        left.LocalRotation = Quaternion.Identity;
        // These two reads bring both hands up to date before the move; without them there would be
        // no confirmed pose that could wrongly be kept.
        AssertNear(new Vector3(0f, 1f, 0f), hand.Position);
        AssertNear(new Vector3(0f, 1f, 10f), right.GetChild(0).Position);

        // Taken before the move, because afterwards left.Root answers with the new root.
        var oldRoot = left.Root;
        // The arm keeps its local pose, so its hand must jump from z = 0 to the other root's z =
        // 10.
        left.SetParent(right.Root, worldPositionStays: false);
        Assert.Same(right.Root, hand.Root);
        AssertNear(new Vector3(0f, 1f, 10f), hand.Position);

        // The old root's changes no longer reach the branch; the new root's do.
        var version = hand.Version;
        oldRoot.LocalPosition = Vector3.One;
        Assert.Equal(version, hand.Version);
        right.Root.LocalPosition = new Vector3(0f, 0f, 20f);
        AssertNear(new Vector3(0f, 1f, 20f), hand.Position);

        // Taken out on its own, it is a root again.
        left.SetParent(null, worldPositionStays: true);
        Assert.Same(left, hand.Root);
        right.Root.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(0f, 1f, 20f), hand.Position);
        left.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(0f, 1f, 0f), hand.Position);
    }

    [Fact]
    public void PosesReadFromSeveralThreadsAtOnceMatchTheirLocalPosesComposed()
    {
        // As the renderer gathers: after the frame's changes, several threads read poses of one hierarchy together,
        // meeting in the shared ancestors, which all of them find stale at once. Threads of the test's own, so that
        // a busy thread pool cannot hold a round back.
        const int Readers = 8;
        const int Rounds = 150;
        using var h = new Helper();
        // A fixed seed makes the sequence of changes the same on each run.
        var random = new Random(7);
        var root = new SceneObject("root").Transform;
        var crowd = new SceneObject("crowd", root).Transform;
        var all = new List<Transform>();
        var leaves = new List<Transform>();
        // Forty chains of seven transforms share root and crowd, giving 280 to pick changes from
        // and 40 leaves whose poses each depend on all their ancestors.
        for (var c = 0; c < 40; c++)
        {
            var t = new SceneObject("hips", crowd).Transform;
            all.Add(t);
            for (var d = 0; d < 6; d++)
            {
                t = new SceneObject("bone", t).Transform;
                t.LocalPosition = new Vector3(0f, 0.3f, 0.1f);
                all.Add(t);
            }

            leaves.Add(t);
        }

        // The reference result: it multiplies local poses up to the root and never touches
        // LocalToWorld. With row vectors the order is scale, rotation, translation, then the
        // parent's matrix on the right.
        static Matrix4x4 Composed(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent is { } p ? local * Composed(p) : local;
        }

        // Turning crowd affects all chains, and the thirty random picks, which may repeat, vary
        // the rest.
        void Change(int round)
        {
            root.Position = new Vector3(0f, 0f, round * 0.5f);
            crowd.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, round * 0.1f);
            for (var k = 0; k < 30; k++)
            {
                all[random.Next(all.Count)].LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle(), random.NextSingle(), random.NextSingle());
            }
        }

        // One row per reader, created by that reader before it first signals the barrier. Each
        // thread writes only its own row, and Check reads them while all are waiting.
        var read = new Matrix4x4[Readers][];
        string? Check(int round)
        {
            for (var i = 0; i < leaves.Count; i++)
            {
                var expected = Composed(leaves[i]);
                foreach (var mine in read)
                {
                    if (!Near(expected, mine[i]))
                    {
                        return $"round {round}, leaf {i}: {mine[i]} instead of {expected}";
                    }
                }
            }

            return null;
        }

        // Between rounds, while every reader waits, the last to arrive checks what they read and makes the next
        // round's changes.
        var round = -1;
        var ready = 0;
        string? failure = null;
        // Barrier runs this callback before releasing anyone, so round and failure need no lock. A
        // mismatch sets round to Rounds, the same value that ends a full run, so the readers all
        // leave together.
        using var turn = new Barrier(Readers, _ =>
        {
            failure = round >= 0 ? Check(round) : null;
            round = failure is null ? round + 1 : Rounds;
            if (round < Rounds)
            {
                Change(round);
            }
        });
        var threads = Enumerable.Range(0, Readers).Select(w => new Thread(() =>
        {
            var order = Enumerable.Range(0, leaves.Count).ToArray();
            read[w] = new Matrix4x4[leaves.Count];
            while (true)
            {
                turn.SignalAndWait();
                if (round == Rounds)
                {
                    return;
                }

                // Every other round all in one order, walking into the same poses together; else each its own.
                new Random(round % 2 == 0 ? round : w + (round * Readers)).Shuffle(order);

                // The barrier wakes the threads one after another: they set off together from here.
                Interlocked.Increment(ref ready);
                for (var n = 1; Volatile.Read(ref ready) < Readers * (round + 1); n++)
                {
                    if (n % 4096 == 0)
                    {
                        Thread.Yield();
                    }
                }

                foreach (var j in order)
                {
                    // The read under test: it may have to refresh stale ancestors while other
                    // threads are doing the same.
                    read[w][j] = leaves[j].LocalToWorld;
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.True(failure is null, failure);
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        var d = a - b;
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (MathF.Abs(d[r, c]) > Eps)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Compares by distance rather than per component. The bound is strict, so a NaN in either
    /// vector fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
