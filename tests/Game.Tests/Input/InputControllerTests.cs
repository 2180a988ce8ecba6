/*
 * Checks which events InputController raises, in which order and with which numbers, for its input
 * types. Simulated presses and moves go in with y counted from the top of the 960-high screen,
 * while the events report y from the bottom, so a press at 100,100 appears as 100,860.
 * InputJournal writes the events down as text, and the tests compare whole lists, so a missing,
 * extra or reordered event fails. In joystick mode a coroutine waits for the drag threshold before
 * DragBegin.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kestrix.Foundation;

namespace Game.Tests.Input;

public class InputControllerTests
{
    // Builds the catcher the game uses: a full-screen transparent image with the controller on it.
    private static InputController Catcher(InputType type, bool catcherIsSet = true)
    {
        var canvas = Ui.CreateCanvas("Canvas");
        var image = Ui.CreateImage(canvas.Transform, "InputCatcher", Color.Clear, Vector2.Zero);
        image.RectTransform.StretchToParent();
        var controller = image.SceneObject.AddComponent<InputController>();
        controller.InputType = type;
        // Both tests that call Toggle leave the catcher unset and still expect presses to arrive
        // while the controller is switched off.
        if (catcherIsSet)
        {
            controller.RaycastCatcher = image;
        }

        return controller;
    }

    [Fact]
    public void OnA400DpiScreenTheDragBeginsPastTwoPixelsWithThePressPosition()
    {
        using var f = new GameFixture(dpi: 400f);
        using var journal = new InputJournal();
        var controller = Catcher(InputType.LocalJoystick);
        f.Frames();

        f.Press(100, 100);
        f.Move(101, 100);
        // The finger is now exactly two pixels away, which is not yet enough: only the press is
        // reported and the coroutine goes on waiting.
        f.Move(102, 100);
        f.Frames(3);
        Assert.Equal(["PointerDown 100,860", "Pressed True"], journal.Entries);
        Assert.True(InputController.IsPressed);
        Assert.True(CoroutineController.IsCoroutineRunning(controller.WaitJoystickRoutineKey));

        // The waiting routine sees the threshold passed in the routine phase of the same frame.
        f.Move(103, 101);
        f.Frames();
        Assert.Equal(["Dragging 103,859 1,-1", "DragInProgress 3,0,-1 3,-1,0", "DragBegin 100,860,0"], journal.Entries.Skip(2));
        Assert.False(controller.Idle);

        f.Release(103, 101);
        f.Frames();
        Assert.Equal(["DragEnd", "PointerUp", "Pressed False"], journal.Entries.TakeLast(3));
        Assert.True(controller.Idle);
        Assert.False(InputController.IsPressed);
    }

    [Fact]
    public void ScreenSpaceDragsFromTheFirstStepTurnedByTheCameraYaw()
    {
        using var f = new GameFixture(dpi: 400f);
        using var journal = new InputJournal();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // The pitch of 20 must have no effect: the ground direction expected below has no height
        // and keeps its full length. Only the yaw of 90 turns it, so right on the screen becomes
        // -z.
        camera.Transform.EulerAngles = new Vector3(20, 90, 0);
        Catcher(InputType.ScreenSpace);
        f.Frames();

        f.Press(270, 480);
        // From the press at the centre this is an offset of 1,10, and the finger is reported at y
        // = 960 - 470 = 490. Turned by the yaw, 10 up becomes x = 10 and 1 right becomes z = -1.
        f.Move(271, 470);
        f.Frames();

        // One pixel right and ten up from the centre: up the screen is the camera's forward, +x at a yaw of 90.
        Assert.Equal(["PointerDown 270,480", "Pressed True", "Dragging 271,490 1,10", "DragInProgress 10,0,-1 1,10,0"], journal.Entries);
        f.Release(271, 470);
        f.Frames(2);
        // This mode has no waiting phase, so not even a finished drag raises DragBegin.
        Assert.Empty(journal.Named("DragBegin"));
    }

    [Fact]
    public void ScaledScreenSpaceReportsFractionsOnlyAndAlsoWhenSwitchedOff()
    {
        using var f = new GameFixture(dpi: 400f);
        using var journal = new InputJournal();
        var controller = Catcher(InputType.ScaledScreenSpace, catcherIsSet: false);
        f.Frames();
        controller.Toggle(false);

        f.Press(100, 100);
        // The position is given as a fraction of the 540 × 960 screen: 135 / 540 = 0.25 and (960 -
        // 96) / 960 = 0.9. One move gives one event, although three frames follow.
        f.Move(135, 96);
        f.Frames(3);
        f.Release(135, 96);
        f.Frames(2);
        Assert.Equal(["Pressed True", "ScaledDragging 0.25,0.9,0", "Pressed False"], journal.Entries);
    }

    [Fact]
    public void ReleasingBeforeTheThresholdStopsTheWaitAndNoDragBeginFollows()
    {
        using var f = new GameFixture(dpi: 400f);
        using var journal = new InputJournal();
        var controller = Catcher(InputType.LocalJoystick);
        f.Frames();

        f.Press(100, 100);
        f.Move(101, 100);
        f.Frames();
        // Only one pixel was covered, so the coroutine is still waiting and the release has to
        // stop it. DragEnd is raised all the same, so a listener can receive an end without a
        // begin.
        f.Release(101, 100);
        f.Frames();
        Assert.False(CoroutineController.IsCoroutineRunning(controller.WaitJoystickRoutineKey));
        f.Frames(5);
        Assert.Equal(["PointerDown 100,860", "Pressed True", "DragEnd", "PointerUp", "Pressed False"], journal.Entries);
    }

    [Fact]
    public void ASecondBeginDragReplacesTheWaitOfTheFirst()
    {
        using var f = new GameFixture(dpi: 400f);
        using var journal = new InputJournal();
        var controller = Catcher(InputType.LocalJoystick);
        f.Frames();

        // These events go straight to the controller without passing through the screen, so their
        // coordinates come out unflipped.
        var first = new PointerEvent { PressPosition = new Vector2(10, 10), Position = new Vector2(10, 10) };
        var second = new PointerEvent { PressPosition = new Vector2(50, 50), Position = new Vector2(50, 50) };
        controller.OnBeginDrag(first);
        f.Frames();
        controller.OnBeginDrag(second);
        // Only the second pointer moves past the threshold. The single DragBegin at 50,50 shows
        // that its wait took the place of the first one and did not run beside it.
        second.Position = new Vector2(60, 50);
        controller.OnDrag(second);
        f.Frames(3);
        Assert.Equal(["DragBegin 50,50,0"], journal.Named("DragBegin"));
    }

    [Fact]
    public void SwitchedOffOnlyThePressStateFollowsTheFingerAndSwitchingOnResumesWithADragBegin()
    {
        using var f = new GameFixture(dpi: 400f);
        using var journal = new InputJournal();
        var controller = Catcher(InputType.LocalJoystick, catcherIsSet: false);
        f.Frames();
        controller.Toggle(false);

        f.Press(100, 100);
        f.Move(110, 100);
        f.Frames(3);
        Assert.Equal(["Pressed True"], journal.Entries);
        Assert.True(InputController.IsPressed);

        // Switched on mid-press: the next step raises the begin first, then drags as usual.
        controller.Toggle(true);
        f.Move(120, 100);
        f.Frames();
        Assert.Equal(["DragBegin 100,860,0", "Dragging 120,860 10,0", "DragInProgress 20,0,0 20,0,0"], journal.Entries.Skip(1));

        // Switched off again, the release changes only the press state: neither DragEnd nor
        // PointerUp follows the drag that was begun.
        controller.Toggle(false);
        f.Release(120, 100);
        f.Frames();
        Assert.Equal(["Pressed True", "DragBegin 100,860,0", "Dragging 120,860 10,0", "DragInProgress 20,0,0 20,0,0", "Pressed False"], journal.Entries);
        Assert.False(InputController.IsPressed);
    }
}
