using System.Collections;

namespace Engine.Tests.Core;

public class CallbackOrderTests
{
    [Fact]
    public void OneFrameRunsPhasesInDocumentedOrder()
    {
        using var h = new Helper();
        h.World.Time.PhysicsInterval = 1f / 60f;
        var journal = new List<string>();
        var p = new SceneObject("a").AddComponent<Probe>();
        p.Journal = journal;
        journal.Clear();
        h.World.Routines.Start(Routine(journal));
        h.Frames(2);

        Assert.Equal(
            [
                "routine.first",
                "p.start", "p.update", "routine.frame", "p.late", "routine.eof",
                "p.physics", "routine.physics", "p.update", "p.late",
            ],
            journal);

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
        Assert.Equal(["parent.create", "parent.enable", "child.create", "child.enable"], journal);

        journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["parent.disable", "child.disable", "parent.enable", "child.enable"], journal);

        journal.Clear();
        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        h.Frames(1);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(
            ["parent.start", "child.start", "parent.update", "child.update", "parent.late", "child.late",
             "child.disable", "child.destroy", "parent.disable", "parent.destroy"],
            journal);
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
                p.SceneObject.Destroy();
            }
        };
        h.Frames(1);
        Assert.Equal(["s.start", "s.update", "n.create", "n.enable", "s.late", "s.disable", "s.destroy"], journal);

        journal.Clear();
        h.Frames(1);
        Assert.Equal(["n.start", "n.update", "n.late"], journal);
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
        a.OnStartDo = _ => b.Enabled = true;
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
        h.World.LoadScene(() => built = true);
        Assert.True(built);
        Assert.False(keep.IsDestroyed);
        Assert.True(drop.IsDestroyed);
    }

    [Fact]
    public void FindFirstSkipsInactiveObjects()
    {
        using var h = new Helper();
        var hidden = new SceneObject("hidden", active: false).AddComponent<Probe>();
        var shown = new SceneObject("shown").AddComponent<Probe>();
        Assert.Same(shown, h.World.FindFirst<Probe>());
        shown.SceneObject.SetActive(false);
        Assert.Null(h.World.FindFirst<Probe>());
        Assert.NotNull(hidden);
    }
}
