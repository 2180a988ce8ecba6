/*
 * Runs a crowd along straight test roads and checks forward travel, the sideways limit and
 * steering input. Each test builds its own CrowdLevel, starts it, advances it by frames or
 * simulated seconds, and reads the crowd's Transform. Most tests hand drags straight to
 * Movement.OnDragging; the keyboard test takes the longer path, from KeyInput through
 * KeyboardSteering and InputController to the crowd. That path raises events on the classes
 * themselves, which outlive a level, so handlers added there have to be taken off again.
 */
using System.Numerics;
using Engine;
using Engine.Input;

namespace Game.Tests.Crowd;

public class MovementTests
{
    [Fact]
    public void AtSpeedTenAHundredUnitPathTakesTenSecondsAndCompletesOnce()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(length: 100f, speed: 10f));
        var completions = 0;
        var finishes = 0;
        l.Movement.PathCompleted += () => completions++;
        l.Crowd.Finished += () => finishes++;

        // Nothing moves before the start, however long one waits.
        l.RunFor(2f);
        Assert.Equal(0f, l.Crowd.Transform.Position.Z);

        l.Start();
        // The two idle seconds above have already advanced the clock, so the travel time is
        // measured from here and not from zero.
        var started = l.World.Time.Now;
        // A path of 100 at speed 10 takes 10 s; the limit of 12 s only stops a run that never
        // completes.
        Assert.True(l.Host.RunUntil(() => completions > 0, 12f));
        Assert.Equal(10.0, l.World.Time.Now - started, 0.02);
        var last = l.Crowd.Transform.Position;
        Assert.True(last.Z > 99.5f);
        Assert.False(l.Movement.CanMove);
        // The extra second would expose a second completion, a second finish or any further
        // creeping, since the position is compared exactly below.
        l.RunFor(1f);
        Assert.Equal(1, completions);
        Assert.Equal(1, finishes);
        Assert.Equal(last, l.Crowd.Transform.Position);
    }

    // Path 4 wide: one character reaches ±2, a row of three seats 1 apart (outer ones 2 apart) only ±1.
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 1f)]
    public void TheSidewaysOffsetKeepsTheWidestRowOnTheRoad(int crowd, float reach)
    {
        // The limit is half the width less the outermost seat's distance from the middle: 4 / 2 -
        // 0 = 2 for one character, 4 / 2 - 1 = 1 for a row of three.
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: crowd, width: 4f));
        l.Start();
        l.Frames(1);

        // A positive drag moves the crowd along its negative right axis times the (negative) sensitivity: rightwards.
        l.Movement.OnDragging(Vector2.Zero, new Vector2(100000f, 0f));
        l.Frames(1);
        Assert.Equal(reach, l.Crowd.Transform.Position.X, 3);
        // This drag must cross the whole road from the right limit to the left one; like the first
        // it is far larger than the range, so the limit alone decides where the crowd stops.
        l.Movement.OnDragging(Vector2.Zero, new Vector2(-300000f, 0f));
        l.Frames(1);
        Assert.Equal(-reach, l.Crowd.Transform.Position.X, 3);
    }

    /// <summary>
    /// The range follows the characters still seated, not the number the level began with. Three
    /// seats allow 2 - 1 = 1; two seats 1 apart and centred reach only 0.5 to each side, which
    /// leaves 2 - 0.5 = 1.5.
    /// </summary>
    [Fact]
    public void AfterALossTheSidewaysRangeWidens()
    {
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 3, width: 4f));
        l.Start();
        l.Frames(1);
        l.Movement.OnDragging(Vector2.Zero, new Vector2(100000f, 0f));
        l.Frames(1);
        Assert.Equal(1f, l.Crowd.Transform.Position.X, 3);
        var right = l.Formation.Rows[0].SlotList[2].CharacterInSlot!;
        BaseObstacle.RaiseCollided(right, Vector3.UnitX, 10f);
        // The crowd already stands at the old limit of 1, so it takes another push to show that
        // the limit has moved.
        l.Movement.OnDragging(Vector2.Zero, new Vector2(100000f, 0f));
        l.Frames(1);
        Assert.Equal(1.5f, l.Crowd.Transform.Position.X, 3);
    }

    [Fact]
    public void ADragBeforeTheStartShowsOnlyOnceTheCrowdRuns()
    {
        using var f = new CrowdLevel(CrowdLevel.Straight(crowd: 1, width: 4f));

        // Drags arrive inside frames, scaled by the frame's time.
        f.Frames(1);
        // The drag is accepted now but must not show: X stays exactly 0 for the next five frames.
        // It is kept, and the first frame after the start applies it, held to the limit of 4 / 2 =
        // 2 on the left.
        f.Movement.OnDragging(Vector2.Zero, new Vector2(-20000f, 0f));
        f.Frames(5);
        Assert.Equal(0f, f.Crowd.Transform.Position.X);
        f.Start();
        f.Frames(1);
        Assert.Equal(-2f, f.Crowd.Transform.Position.X, 3);
    }

    [Fact]
    public void TheRightKeySteersThroughTheSameDragInputAsAMouse()
    {
        // A single character on a road 8 wide can go 4 to either side, which leaves room to see
        // movement both ways.
        using var l = new CrowdLevel(CrowdLevel.Straight(crowd: 1, width: 8f));
        var canvas = Engine.UI.Ui.CreateCanvas("Canvas");
        var catcher = Engine.UI.Ui.CreateImage(canvas.Transform, "Catcher", Color.Clear, Vector2.Zero);
        // The catcher has to cover the screen, because the steering reaches the controller as
        // pointer input that lands on this image.
        catcher.RectTransform.StretchToParent();
        catcher.SceneObject.AddComponent<InputController>().RaycastCatcher = catcher;
        var keys = new SceneObject("Keys").AddComponent<KeyboardSteering>();
        var drags = new List<Vector2>();
        // The event belongs to the class, so this handler would go on collecting drags from later
        // tests if the finally block did not remove it.
        InputController.Dragging += OnDrag;
        try
        {
            var started = false;
            LevelBehaviour.Started += OnStarted;

            // The first key steer is the first drag: it starts the level, then moves the crowd right.
            KeyInput.SetDown(Key.Right, true);
            l.Frames(30);
            Assert.True(started);
            Assert.True(keys.IsSteering);
            Assert.True(l.Crowd.Transform.Position.X > 0.5f, $"x = {l.Crowd.Transform.Position.X}");
            // This has to be checked before the A key goes down, because the same list then also
            // receives the leftward drags.
            Assert.All(drags, d => Assert.True(d.X > 0f));

            KeyInput.SetDown(Key.Right, false);
            KeyInput.SetDown(Key.A, true);
            var x = l.Crowd.Transform.Position.X;
            l.Frames(20);
            Assert.True(l.Crowd.Transform.Position.X < x - 0.5f);
            KeyInput.SetDown(Key.A, false);
            l.Frames(2);
            Assert.False(keys.IsSteering);
            // Letting go of the last key must also release the pointer that the steering held
            // down, or the mouse press below would not start from a clean state.
            Assert.False(PointerInput.IsDown);

            // While the mouse holds the pointer, the keys keep out of its way.
            l.Press(100f, 700f);
            l.Frames(1);
            // D goes down while the mouse holds the pointer and stays down. Once the mouse lets
            // go, steering begins from the key still held, with no new key press.
            KeyInput.SetDown(Key.D, true);
            l.Frames(5);
            Assert.False(keys.IsSteering);
            l.Release(100f, 700f);
            l.Frames(2);
            Assert.True(keys.IsSteering);
            LevelBehaviour.Started -= OnStarted;

            void OnStarted() => started = true;
        }
        finally
        {
            InputController.Dragging -= OnDrag;
        }

        void OnDrag(Vector2 position, Vector2 delta) => drags.Add(delta);
    }
}
