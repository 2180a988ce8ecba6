/*
 * Checks the rules of SingletonBehaviour through Solo, which counts its OnAwake calls and records
 * its other callbacks. The first copy becomes Instance, a later copy takes its whole object down,
 * and a read of Instance can itself trigger OnAwake. Sibling shows what happens to components
 * beside a duplicate, and Reader reads Instance during its own creation.
 */
using Engine;

namespace Kestrix.Foundation.Tests;

public class SingletonBehaviourTests
{
    [Fact]
    public void FirstCopyBecomesInstanceAndSecondDestroysItsObject()
    {
        using var h = new Helper();
        var first = new SceneObject("first").AddComponent<Solo>();
        var second = new SceneObject("second").AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);
        Assert.Equal(1, first.Awakes);
        // The duplicate is turned away before OnAwake, while its object is checked as destroyed
        // only after a frame.
        Assert.Equal(0, second.Awakes);
        h.Frames(1);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ADuplicateAndItsSiblingsGetNoCallbacksBeforeTheyGo()
    {
        using var h = new Helper();
        var first = new SceneObject("first").AddComponent<Solo>();
        var second = new SceneObject("second").AddComponent<Solo>();
        // Added after the duplicate was already turned away, and it must stay silent as well.
        var sibling = second.SceneObject.AddComponent<Solo.Sibling>();
        h.Frames(2);
        Assert.True(second.SceneObject.IsDestroyed);
        // Enable and start come once, then one update for each of the two frames.
        Assert.Equal(["enable", "start", "update", "update"], first.Calls);
        Assert.Empty(second.Calls);
        Assert.Empty(sibling.Calls);
    }

    [Fact]
    public void ReadingInstanceBeforeCreationRunsOnAwakeOnceAtTheRead()
    {
        using var h = new Helper();
        // Both objects begin inactive so that adding components does not create them yet. The
        // final SetActive on the parent then creates Reader first, whose read finds Solo before
        // its own turn. That read runs OnAwake, and Solo's later turn must not run it again, so
        // the count stays at 1.
        var obj = new SceneObject("solo", active: false);
        var solo = obj.AddComponent<Solo>();
        var reader = new SceneObject("reader", active: false);
        reader.AddComponent<Reader>();

        // Activate the reader's tree first by parenting the singleton under it, after the reader.
        obj.Transform.SetParent(reader.Transform);
        obj.SetActive(true);
        reader.SetActive(true);

        Assert.Same(solo, Reader.Seen);
        Assert.Equal(1, solo.Awakes);
        Assert.Same(solo, Solo.Instance);
        Assert.Equal(1, solo.Awakes);
    }

    [Fact]
    public void MissingInstanceLogsEachReadAndYieldsNone()
    {
        using var h = new Helper();
        // The error has to appear even with the log switch off. Two reads give two lines, so a
        // failed lookup is repeated each time.
        KesLog.IsDebugModeOn = false;
        Assert.Null(Solo.Instance);
        Assert.Null(Solo.Instance);
        var expected = "An instance of " + typeof(Solo).FullName + " is needed in the scene, but there is none.";
        Assert.Equal([expected, expected], h.Capture.Messages(LogChannel.Error));
    }

    [Fact]
    public void DestroyedInstanceIsLookedUpAgain()
    {
        using var h = new Helper();
        var a = new SceneObject("a").AddComponent<Solo>();
        Assert.Same(a, Solo.Instance);
        a.SceneObject.Destroy();
        // The frame lets the destruction complete before "b" is added, so that "b" counts as the
        // first copy and not as a duplicate.
        h.Frames(1);
        var b = new SceneObject("b").AddComponent<Solo>();
        Assert.Same(b, Solo.Instance);
        Assert.Equal(1, b.Awakes);
    }

    internal sealed class Solo : SingletonBehaviour<Solo>
    {
        public int Awakes { get; private set; }

        public List<string> Calls { get; } = [];

        protected override void OnAwake() => Awakes++;

        protected override void OnEnabled() => Calls.Add("enable");

        protected override void OnStart() => Calls.Add("start");

        protected override void OnUpdate() => Calls.Add("update");

        protected override void OnDisabled() => Calls.Add("disable");

        internal sealed class Sibling : Component
        {
            public List<string> Calls { get; } = [];

            protected override void OnEnabled() => Calls.Add("enable");

            protected override void OnStart() => Calls.Add("start");

            protected override void OnUpdate() => Calls.Add("update");

            protected override void OnDisabled() => Calls.Add("disable");
        }
    }

    internal sealed class Reader : Component
    {
        /// <summary>
        /// Static, so the test can see what OnCreate read without keeping the component.
        /// </summary>
        public static Solo? Seen { get; private set; }

        protected override void OnCreate() => Seen = Solo.Instance;
    }
}
