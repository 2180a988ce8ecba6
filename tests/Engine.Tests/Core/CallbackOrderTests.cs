/*
 * Pins down the order in which the world calls its components, from creation through the phases of
 * a frame to destruction, also when the callbacks themselves create, disable, move or destroy
 * objects. Probe components write label and callback name into a shared journal, and the tests
 * compare it with the exact order expected. A probe on an active object is created and enabled
 * inside AddComponent, before it has its journal, so those two entries are missing; tests that
 * need them build the object inactive, set up its probes and then activate it. Destroy only marks
 * an object, and the removal comes at the end of the frame, while LoadScene removes at once.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class CallbackOrderTests
{
    [Fact]
    public void OneFrameRunsPhasesInDocumentedOrder()
    {
        using var h = new Helper();
        // Gives both frames exactly one physics step, which the expected journal relies on.
        h.World.Time.PhysicsInterval = 1f / 60f;
        var journal = new List<string>();
        h.World.PointerSystem = new PointerJournal(journal);
        var p = new SceneObject("a").AddComponent<Probe>();
        p.Journal = journal;
        p.OnUpdateDo = _ =>
        {
            if (h.World.Time.FrameCount == 1)
            {
                // Made inactive so that journal and label are in place before activation runs its
                // create and enable callbacks.
                var n = new SceneObject("n", active: false).AddComponent<Probe>();
                n.Journal = journal;
                n.Label = "n";
                n.SceneObject.SetActive(true);
            }
        };
        journal.Clear();
        // Starting a routine runs it up to its first yield at once, so its first entry comes
        // before any frame.
        h.World.Routines.Start(Routine(journal));
        h.Frames(2);

        // First-frame callbacks come before physics and pointer events, also for a component made during a frame.
        Assert.Equal(
            [
                "routine.first",
                "p.start", "p.physics", "pointer", "p.update", "n.create", "n.enable", "routine.frame", "p.late", "routine.eof",
                "n.start", "p.physics", "n.physics", "routine.physics", "pointer", "p.update", "n.update", "p.late", "n.late",
            ],
            journal);

        // Passes once through each kind of wait: null resumes after the updates, EndOfFrame after
        // the late callbacks, and PhysicsStep after the physics callbacks of the next step, here
        // in the second frame.
        static IEnumerator Routine(List<string> j)
        {
            j.Add("routine.first");
            yield return null;
            j.Add("routine.frame");
            yield return Wait.EndOfFrame;
            j.Add("routine.eof");
            yield return Wait.PhysicsStep;
            j.Add("routine.physics");
        }
    }

    /// <summary>
    /// Components are destroyed last first, so b goes before a. In the first row nothing was
    /// enabled yet, so no disable appears; in the second only a was, so only a is disabled. In the
    /// last row just b is marked, during a's start: b never starts or updates, is removed after
    /// a.late, and a goes on into the second frame.
    /// </summary>
    public static TheoryData<string, string[]> DestroyedEarly => new()
    {
        { "object in a creation callback", ["a.create", "b.create", "b.destroy", "a.destroy"] },
        { "object in an enable callback", ["a.create", "a.enable", "b.create", "a.disable", "b.destroy", "a.destroy"] },
        { "object in a first-frame callback", ["a.create", "a.enable", "b.create", "b.enable", "a.start", "b.disable", "a.disable", "b.destroy", "a.destroy"] },
        { "sibling in a first-frame callback", ["a.create", "a.enable", "b.create", "b.enable", "a.start", "a.update", "a.late", "b.disable", "b.destroy", "a.update", "a.late"] },
    };

    // Marked for destruction means no further enable, first-frame, every-frame or after-animation callbacks, for the
    // marked object's siblings too; only the disable that pairs an enable already given, and the destroy.
    [Theory]
    [MemberData(nameof(DestroyedEarly))]
    public void MarkedForDestructionGetsNoFurtherCallbacks(string when, string[] expected)
    {
        using var h = new Helper();
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        var a = o.AddComponent<Probe>();
        var b = o.AddComponent<Probe>();
        (a.Journal, a.Label, b.Journal, b.Label) = (journal, "a", journal, "b");
        switch (when)
        {
            case "object in a creation callback":
                a.OnCreateDo = p => p.SceneObject.Destroy();
                break;
            case "object in an enable callback":
                a.OnEnableDo = p => p.SceneObject.Destroy();
                break;
            case "object in a first-frame callback":
                a.OnStartDo = p => p.SceneObject.Destroy();
                break;
            default:
                a.OnStartDo = _ => b.Destroy();
                break;
        }

        o.SetActive(true);
        h.Frames(2);
        // Physics entries are left out, as the number of steps in a frame hangs on the interval,
        // which is not set here.
        Assert.Equal(expected, journal.Where(l => !l.EndsWith(".physics", StringComparison.Ordinal)));
    }

    public static TheoryData<string> SwitchedOffInCreation => ["disables itself", "deactivates its object"];

    [Theory]
    [MemberData(nameof(SwitchedOffInCreation))]
    public void EnableAndDisableComeInPairs(string how)
    {
        using var h = new Helper();
        var journal = new List<string>();
        var o = new SceneObject("o", active: false);
        var a = o.AddComponent<Probe>();
        a.Journal = journal;
        // Both ways switch the probe off between its create and its enable, the one moment when a
        // careless order would give an enable or disable without its partner.
        a.OnCreateDo = how == "disables itself" ? p => p.Enabled = false : p => p.SceneObject.SetActive(false);
        o.SetActive(true);
        h.Frames(1);
        // An enable that never came is not followed by a disable either.
        Assert.Equal(["p.create"], journal);

        a.OnCreateDo = null;
        // Sets both switches, the component's and the object's, since each case turned off just
        // one of them. Create does not run a second time.
        a.Enabled = true;
        o.SetActive(true);
        h.Frames(1);
        o.Destroy();
        h.Frames(1);
        Assert.Equal(
            ["p.create", "p.enable", "p.start", "p.update", "p.late", "p.disable", "p.destroy"],
            journal.Where(l => !l.EndsWith(".physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void CreationEnableAndDestroyFollowActivation()
    {
        using var h = new Helper();
        var journal = new List<string>();
        var parent = new SceneObject("parent", active: false);
        var child = new SceneObject("child", parent.Transform);
        var pp = parent.AddComponent<Probe>();
        pp.Journal = journal;
        pp.Label = "parent";
        var cp = child.AddComponent<Probe>();
        cp.Journal = journal;
        cp.Label = "child";
        Assert.Empty(journal);

        parent.SetActive(true);
        // Activation goes down the tree, and the parent has had both its callbacks before the
        // child gets its first.
        Assert.Equal(["parent.create", "parent.enable", "child.create", "child.enable"], journal);

        journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["parent.disable", "child.disable", "parent.enable", "child.enable"], journal);

        journal.Clear();
        parent.Destroy();
        // Destroy has only marked the tree so far; code later in the same frame can still use it.
        Assert.False(parent.IsDestroyed);
        h.Frames(1);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Destruction goes up the tree, child before parent, the other way round from deactivation
        // above. A parent can thus count on its own state while its children shut down.
        Assert.Equal(["child.disable", "child.destroy", "parent.disable", "parent.destroy"], journal);
        Assert.DoesNotContain(parent, h.World.Objects);
    }

    [Fact]
    public void ObjectsMadeAndDestroyedMidFrameDoNotCorruptTheFrame()
    {
        using var h = new Helper();
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Probe>();
        spawner.Journal = journal;
        spawner.Label = "s";
        Probe? spawned = null;
        spawner.OnUpdateDo = p =>
        {
            if (spawned is null)
            {
                spawned = new SceneObject("new", active: false).AddComponent<Probe>();
                spawned.Journal = journal;
                spawned.Label = "n";
                spawned.SceneObject.SetActive(true);
                // Removes the running object in the very update that made another, so the list of
                // components grows and is due to shrink while the world walks it.
                p.SceneObject.Destroy();
            }
        };
        h.Frames(1);
        // The spawner gets no late callback once marked, and the new object gets nothing beyond
        // create and enable until the next frame.
        Assert.Equal(["s.start", "s.update", "n.create", "n.enable", "s.disable", "s.destroy"], journal);

        journal.Clear();
        h.Frames(1);
        // At the default interval the first frame had no physics step and the second has one,
        // hence the single physics entry.
        Assert.Equal(["n.start", "n.physics", "n.update", "n.late"], journal);
    }

    [Fact]
    public void ComponentEnabledInAnotherStartStartsInTheSamePhase()
    {
        using var h = new Helper();
        var journal = new List<string>();
        var a = new SceneObject("a").AddComponent<Probe>();
        a.Journal = journal;
        a.Label = "a";
        var b = new SceneObject("b").AddComponent<Probe>();
        b.Journal = journal;
        b.Label = "b";
        b.Enabled = false;
        // Component b was switched off before its first frame, so its start is still owed.
        // Enabling it from a's start must pay it in the same phase, or b would update without
        // having started.
        a.OnStartDo = _ => b.Enabled = true;
        // Drops the disable that switching b off has just written.
        journal.Clear();
        h.Frames(1);
        Assert.Equal(["a.start", "b.enable", "b.start", "a.update", "b.update", "a.late", "b.late"], journal);
    }

    [Fact]
    public void PauseFocusAndQuitReachEnabledComponentsOnly()
    {
        using var h = new Helper();
        var journal = new List<string>();
        var on = new SceneObject("on").AddComponent<Probe>();
        on.Journal = journal;
        var off = new SceneObject("off").AddComponent<Probe>();
        off.Journal = journal;
        off.Label = "off";
        off.SceneObject.SetActive(false);
        journal.Clear();

        h.Host.Pause(true);
        h.Host.Focus(false);
        h.Host.Quit();
        // A second quit changes nothing: the quit callback is given once.
        h.Host.Quit();
        Assert.Equal(["p.pause:True", "p.focus:False", "p.quit"], journal);
        Assert.True(h.World.QuitRequested);
    }

    [Fact]
    public void LoadSceneKeepsPersistentRootsOnly()
    {
        using var h = new Helper();
        var keep = new SceneObject("keep");
        keep.MarkPersistent();
        var drop = new SceneObject("drop");
        var built = false;
        // Both the clearing of the old scene and the build callback are done before LoadScene
        // returns, so no frame is run before the checks.
        h.World.LoadScene(() => built = true);
        Assert.True(built);
        Assert.False(keep.IsDestroyed);
        Assert.True(drop.IsDestroyed);
    }

    public static TheoryData<string> Reparentings =>
        ["disable moves a sibling out", "destroy moves a sibling out", "disable moves an outsider in", "destroy moves an outsider in"];

    // Destroying a tree walks its children while their callbacks change that very list of children.
    [Theory]
    [MemberData(nameof(Reparentings))]
    public void DestroyingATreeCopesWithCallbacksThatReparent(string what)
    {
        using var h = new Helper();
        var parent = new SceneObject("parent");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i, parent.Transform).AddComponent<Probe>()).ToArray();
        var outsider = new SceneObject("outsider");
        var elsewhere = new SceneObject("elsewhere");
        // The third child makes the move. Children are destroyed last first, so at that moment c1
        // is still to come, and taking it out or adding another changes the part of the list not
        // yet walked.
        Action<Probe> move = what.EndsWith("out", StringComparison.Ordinal)
            ? _ => kids[1].Transform.SetParent(elsewhere.Transform)
            : _ => outsider.Transform.SetParent(parent.Transform);
        if (what.StartsWith("disable", StringComparison.Ordinal))
        {
            kids[2].OnDisableDo = move;
        }
        else
        {
            kids[2].OnDestroyDo = move;
        }

        parent.Destroy();
        h.Frames(1);
        Assert.True(parent.IsDestroyed);
        Assert.True(kids[0].SceneObject.IsDestroyed && kids[2].SceneObject.IsDestroyed);
        if (what.EndsWith("out", StringComparison.Ordinal))
        {
            // A child moved away in time is spared and keeps its new parent.
            Assert.False(kids[1].SceneObject.IsDestroyed);
            Assert.Same(elsewhere.Transform, kids[1].Transform.Parent);
        }
        else
        {
            Assert.True(kids[1].SceneObject.IsDestroyed);
            // An object moved into the dying tree shares its fate, since it would otherwise be
            // left under a destroyed parent.
            Assert.True(outsider.IsDestroyed);
        }

        Assert.All(h.World.Objects, o => Assert.False(o.IsDestroyed));
    }

    // Destroyed objects leave the world's list together once the destroying is done; callbacks run before that
    // must still find the scene as it is: children last first, then their parent, and what is gone not found.
    [Fact]
    public void DestroyingATreeShowsEachCallbackTheSceneAsItIs()
    {
        using var h = new Helper();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i, parent.Transform).AddComponent<Probe>()).ToArray();
        var pp = parent.AddComponent<Probe>();
        var later = new SceneObject("later");
        // Persistent, so it outlives LoadScene. As the second root it has sibling index 1, which
        // must hold until the parent before it is gone.
        later.MarkPersistent();
        foreach (var p in kids.Append(pp))
        {
            p.Journal = journal;
            p.Label = p.SceneObject.Name;
            // Runs right after the probe's own destroy entry. While c2's callback runs, c2 can
            // still be found by name; by the time c1's runs, it cannot, even though the list is
            // cleaned up later.
            p.OnDestroyDo = p => journal.Add($"{p.Label} sees c2 {(h.World.FindObject("c2") is null ? "gone" : "here")}, later at {later.Transform.GetSiblingIndex()}");
        }

        // With null there is nothing to build, so this just destroys all that is not persistent,
        // at once.
        h.World.LoadScene(null);
        Assert.Equal(
            [
                "c2.disable", "c2.destroy", "c2 sees c2 here, later at 1",
                "c1.disable", "c1.destroy", "c1 sees c2 gone, later at 1",
                "c0.disable", "c0.destroy", "c0 sees c2 gone, later at 1",
                "parent.disable", "parent.destroy", "parent sees c2 gone, later at 1",
            ],
            journal);
        Assert.Equal([later], h.World.Objects);
    }

    /// <summary>
    /// Takes the place of the world's pointer system to mark in the journal when pointer events are
    /// delivered; it delivers none.
    /// </summary>
    private sealed class PointerJournal(List<string> journal) : IPointerSystem
    {
        public void DeliverPointerEvents() => journal.Add("pointer");
    }

    [Fact]
    public void FindFirstSkipsInactiveObjects()
    {
        using var h = new Helper();
        // Made before the shown one, so a search that counted inactive objects would meet it
        // first.
        var hidden = new SceneObject("hidden", active: false).AddComponent<Probe>();
        var shown = new SceneObject("shown").AddComponent<Probe>();
        Assert.Same(shown, h.World.FindFirst<Probe>());
        shown.SceneObject.SetActive(false);
        Assert.Null(h.World.FindFirst<Probe>());
        Assert.NotNull(hidden);
    }
}
