/*
 * Checks which trigger callbacks colliders deliver, to whom, how often and in what order. The
 * tests place overlapping or moving colliders, run a few frames and look at what the journal
 * components wrote. Where several receivers are watched they append to one list, as
 * "receiver.call:other", so the order of the lines is the order of delivery across objects.
 * TriggerJournal only counts stays, while CallOrder writes them as lines too.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The name doubles as the journal's label, so lines can be matched by object name. The journal
    /// is returned for its Stays count, which the lines do not show.
    /// </summary>
    private static (SceneObject Obj, TriggerJournal Journal) Sphere(string name, Vector3 at, bool trigger, List<string> lines, bool kinematicBody = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (kinematicBody)
        {
            // Kinematic, so that gravity does not pull the sphere off the path the test moves it
            // along.
            o.AddComponent<RigidBody>().IsKinematic = true;
        }

        o.AddComponent<SphereCollider>().IsTrigger = trigger;
        var j = o.AddComponent<TriggerJournal>();
        j.Lines = lines;
        j.Label = name;
        return (o, j);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnterAndExitArriveOncePerContactOnBothSides(bool moverHasKinematicBody)
    {
        using var h = new Helper();
        var lines = new List<string>();
        var (mover, moverJournal) = Sphere("mover", new Vector3(-5f, 0f, 0f), trigger: true, lines, moverHasKinematicBody);
        var (wall, _) = Sphere("wall", Vector3.Zero, trigger: false, lines);

        // Sweep the trigger through the other sphere and out again, a little per frame.
        for (var i = 0; i < 120; i++)
        {
            // 120 moves of 0.1 carry the mover from x = -5 to 7, past the wall at 0 and clear of
            // it again.
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            h.Frames(1);
        }

        // Exact equality also rules out a repeated enter or exit while the spheres overlap. With
        // or without a body on the mover, the lines are the same.
        Assert.Equal(["mover.enter:wall", "wall.enter:mover", "mover.exit:wall", "wall.exit:mover"], lines);
        // Stays come with physics steps and not with frames, so only a lower bound is checked.
        Assert.True(moverJournal.Stays > 5);
        Assert.Equal(0, PhysicsWorld.For(h.World).TriggerPairCount);
    }

    [Fact]
    public void CallbacksAlsoReachTheObjectCarryingTheBody()
    {
        using var h = new Helper();
        var lines = new List<string>();
        var root = new SceneObject("root");
        root.AddComponent<RigidBody>().IsKinematic = true;
        root.AddComponent<TriggerJournal>().Lines = lines;
        // The child has the collider but no body of its own; the body is on its parent, which has
        // no collider.
        var child = new SceneObject("child", root.Transform);
        child.AddComponent<SphereCollider>().IsTrigger = true;
        var cj = child.AddComponent<TriggerJournal>();
        cj.Lines = lines;
        cj.Label = "child";
        var other = new SceneObject("other");
        other.AddComponent<BoxCollider>();

        h.Frames(3);

        // The collider's own object is told first, then the one with the body, whose unlabelled
        // journal writes "j". The other object carries no journal and adds no line.
        Assert.Equal(["child.enter:other", "j.enter:other"], lines);
    }

    [Fact]
    public void DisabledCollidersAndSolidPairsReportNothing()
    {
        using var h = new Helper();
        var lines = new List<string>();
        var (a, _) = Sphere("a", Vector3.Zero, trigger: true, lines);
        // Switched off before the first frame, so no contact of it is ever made. That leaves b and
        // c, which overlap each other but are both solid.
        a.GetComponent<SphereCollider>()!.Enabled = false;
        Sphere("b", new Vector3(0.2f, 0f, 0f), trigger: false, lines);
        Sphere("c", new Vector3(-0.2f, 0f, 0f), trigger: false, lines);
        h.Frames(10);
        Assert.Empty(lines);

        // Switching the trigger on mid-contact reports the contacts it now has, once.
        a.GetComponent<SphereCollider>()!.Enabled = true;
        h.Frames(10);
        // Two pairs, a with b and a with c, each reported to both sides: 2 × 2 = 4. The solid pair
        // b and c adds nothing.
        Assert.Equal(4, lines.Count);
        Assert.Contains("a.enter:b", lines);
        Assert.Contains("c.enter:a", lines);

        // Switching it off ends the pairs silently, and on again starts them afresh.
        lines.Clear();
        a.GetComponent<SphereCollider>()!.Enabled = false;
        h.Frames(5);
        // No exit arrives for a collider that was switched off, so code that counts enters against
        // exits must allow for this.
        Assert.Empty(lines);
        a.GetComponent<SphereCollider>()!.Enabled = true;
        h.Frames(5);
        Assert.Equal(4, lines.Count(l => l.Contains(".enter:")));
    }

    [Fact]
    public void IgnoredLayersDoNotReport()
    {
        using var h = new Helper();
        var characters = Layers.GetOrAdd("Character");
        var lines = new List<string>();
        var (a, _) = Sphere("a", Vector3.Zero, trigger: true, lines);
        // Only 0.3 apart, the spheres overlap, so the silence below comes from the layer rule and
        // not from distance.
        var (b, _) = Sphere("b", new Vector3(0.3f, 0f, 0f), trigger: false, lines);
        a.Layer = characters;
        b.Layer = characters;
        // A layer can be set to ignore itself. The rule belongs to this world's physics and is in
        // place before the first frame.
        PhysicsWorld.For(h.World).IgnoreLayerCollision(characters, characters);
        h.Frames(5);
        Assert.Empty(lines);
        Assert.True(PhysicsWorld.For(h.World).GetIgnoreLayerCollision(characters, characters));
    }

    [Fact]
    public void LayerAndTagAreReadByNameInsideTheCallback()
    {
        using var h = new Helper();
        var characterLayer = Layers.GetOrAdd("Character");
        var obstacle = new SceneObject("obstacle");
        obstacle.AddComponent<BoxCollider>().IsTrigger = true;
        var seen = obstacle.AddComponent<OtherRecorder>();
        var car = new SceneObject("car") { Tag = "NonBreakable" };
        car.Transform.Position = new Vector3(0.5f, 0f, 0f);
        car.AddComponent<BoxCollider>();
        var character = new SceneObject("character") { Layer = characterLayer };
        character.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        // Also a trigger, so this pair shows that two triggers report to each other.
        character.AddComponent<CapsuleCollider>().IsTrigger = true;

        h.Frames(3);

        // Sorted, because the order of arrival is not the point here. "Default" and "Untagged" are
        // what objects report whose layer or tag was not set.
        Assert.Equal(["car:Default:NonBreakable", "character:Character:Untagged"], seen.Others.Order());
        Assert.Equal(characterLayer, Layers.NameToLayer("Character"));
    }

    [Fact]
    public void ContactsOfOneStepArriveInTheOrderTheirCollidersWereMade()
    {
        // One trigger touching a dozen colliders at once, as a crowd meets a group of idle characters: the order of
        // the callbacks decides who joins first, so it must not follow the broad phase's hash table, whose seed
        // changes with every process.
        using var h = new Helper();
        var lines = new List<string>();
        var names = Enumerable.Range(0, 12).Select(i => $"s{i}").ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            // Twelve spheres stand 30 degrees apart on a circle of radius 2; s3, for example, is
            // at 90 degrees, about (0, 0, 2). The crowd's radius of 2.5 reaches them all at once.
            var angle = i * MathF.Tau / names.Length;
            Journal(names[i], new Vector3(2f * MathF.Cos(angle), 0f, 2f * MathF.Sin(angle)), radius: 0.3f, trigger: false, lines);
        }

        // Made last, so in each pair the small sphere is the earlier collider and gets its
        // callback first.
        var crowd = Journal("crowd", Vector3.Zero, radius: 2.5f, trigger: true, lines);
        h.Frames(3);
        Assert.Equal(Expected("enter"), lines.Where(l => l.Contains(".enter:", StringComparison.Ordinal)));
        // Stays repeat with each step, so only the first 2 × 12 = 24 lines, one round of all
        // pairs, are compared.
        Assert.Equal(Expected("stay"), lines.Where(l => l.Contains(".stay:", StringComparison.Ordinal)).Take(2 * names.Length));

        lines.Clear();
        // One jump breaks all twelve contacts together, so the exits too must be put in order
        // within a single step.
        crowd.Transform.Position = new Vector3(50f, 0f, 0f);
        h.Frames(3);
        Assert.Equal(Expected("exit"), lines.Where(l => l.Contains(".exit:", StringComparison.Ordinal)));

        // Gives s0.enter:crowd, crowd.enter:s0, s1.enter:crowd and so on: pairs in the order of
        // creation, both sides of a pair next to each other.
        IEnumerable<string> Expected(string call) => names.SelectMany(n => new[] { $"{n}.{call}:crowd", $"crowd.{call}:{n}" });
    }

    private static SceneObject Journal(string name, Vector3 at, float radius, bool trigger, List<string> lines)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        o.AddComponent<CallOrder>().Lines = lines;
        return o;
    }

    /// <summary>
    /// Writes stays as lines as well, which the order check needs; a count would not show their
    /// sequence.
    /// </summary>
    private sealed class CallOrder : Component
    {
        public List<string> Lines { get; set; } = [];

        protected override void OnTriggerEnter(Collider other) => Lines.Add($"{Name}.enter:{other.Name}");

        protected override void OnTriggerStay(Collider other) => Lines.Add($"{Name}.stay:{other.Name}");

        protected override void OnTriggerExit(Collider other) => Lines.Add($"{Name}.exit:{other.Name}");
    }

    private sealed class OtherRecorder : Component
    {
        public List<string> Others { get; } = [];

        /// <summary>
        /// Layer and tag are looked up during the callback itself, so the test covers what game
        /// code can read at that moment.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) =>
            Others.Add($"{other.Name}:{Layers.LayerToName(other.SceneObject.Layer)}:{other.SceneObject.Tag}");
    }
}
