/*
 * Checks the tutorial controller and the praise words on a scene where no level is running. Each
 * test gets its fixture from Idle, starts a tutorial through Play, and ends it with a simulated
 * drag or with StopActiveTutorial. The controller runs one tutorial at a time, and the action
 * passed to Play runs when that tutorial ends, not when it starts.
 */
using Engine;
using Game.Tests.Session;

namespace Game.Tests.Tutorials;

public class TutorialTests
{
    /// <summary>
    /// The shut gate keeps the session from loading a level and starting a tutorial of its own,
    /// which would make the controller refuse the ones played here. The caller disposes the
    /// fixture.
    /// </summary>
    private static SessionFixture Idle()
    {
        var f = new SessionFixture(services: new RecordingServices(openAtOnce: false));
        f.Frames();
        return f;
    }

    [Fact]
    public void TheFirstDragEndsTheDragTutorialAndRunsItsActionOnceASecondDragDoesNothingMore()
    {
        using var f = Idle();
        var controller = TutorialController.Instance!;
        var runs = 0;
        controller.Play(TutorialType.Drag, () => runs++, "Drag to Start", 1f);
        var tutorial = (DragTutorial)controller.ActiveTutorial!;
        Assert.True(tutorial.SceneObject.IsActiveSelf);
        Assert.Equal("Drag to Start", tutorial.Text!.Content);
        f.Drag();
        Assert.Equal(1, runs);
        Assert.False(tutorial.SceneObject.IsActiveSelf);
        Assert.Null(controller.ActiveTutorial);
        f.Drag();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RefusedRequestsWriteTheirLinesAndNeverRunTheirActions()
    {
        using var f = Idle();
        var controller = TutorialController.Instance!;
        // Without its entry the tap request is refused as unknown. The drag request after it is
        // accepted, and the third is refused because that drag is still running.
        controller.Tutorials.Remove(TutorialType.Tap);
        var refused = 0;
        controller.Play(TutorialType.Tap, () => refused++);
        controller.Play(TutorialType.Drag, null, string.Empty);
        controller.Play(TutorialType.Drag, () => refused++);
        Assert.Equal(["There is not a tutorial with type: type", "There is a tutorial which is currently running!"], f.Capture.Messages(LogChannel.Error));

        // An empty text keeps the designed line.
        Assert.Equal("Drag to Start", controller.ActiveTutorial!.Text!.Content);
        // This ends the accepted tutorial, which has no action; a refused action that had been
        // queued would show up now.
        f.Drag();
        Assert.Equal(0, refused);
    }

    [Fact]
    public void StoppingEndsTheTutorialAsADragWouldAndWarnsWhenIdle()
    {
        using var f = Idle();
        var controller = TutorialController.Instance!;
        var runs = 0;
        controller.Play(TutorialType.Drag, () => runs++);
        controller.StopActiveTutorial();
        f.Frames();
        Assert.Equal(1, runs);
        controller.StopActiveTutorial();
        Assert.Contains("There is not an active tutorial!", f.Capture.Messages(LogChannel.Warning));
    }

    [Theory]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void TheSpeedMultiplierSetsTheSwingTime(float multiplier, float seconds)
    {
        using var f = Idle();
        var controller = TutorialController.Instance!;
        controller.Play(TutorialType.Drag, null, "x", multiplier);
        var tutorial = (DragTutorial)controller.ActiveTutorial!;
        // The swing time is half a second divided by the multiplier: 0.5 / 2 = 0.25 and 0.5 / 0.5
        // = 1.
        Assert.Equal(seconds, tutorial.SwingSeconds, 3);
        // Stops just over one frame before the swing ends, when the hand must be close to 120.
        f.Host.RunFor(seconds - 0.02f);
        Assert.InRange(tutorial.HandImage!.AnchoredPosition.X, 110f, 120f);
        controller.StopActiveTutorial();
    }

    [Fact]
    public void TheTapTutorialEndsOnTheFirstTouch()
    {
        using var f = Idle();
        var controller = TutorialController.Instance!;
        var runs = 0;
        controller.Play(TutorialType.Tap, () => runs++, "Tap to Start");
        f.Frames(30);
        f.Drag();
        Assert.Equal(1, runs);
        // Whatever scale the hand had when the touch came, it must be left at its normal size.
        Assert.Equal(System.Numerics.Vector3.One, controller.Tutorials[TutorialType.Tap].HandImage!.Transform.LocalScale);
    }

    [Fact]
    public void APraiseWordGrowsStaysASecondAndIsGoneTwoSecondsAfterTheCall()
    {
        using var f = Idle();
        var words = f.Scene.Hud.SuccessWords;
        var journal = new List<string>();
        words.ShootRandomWord(() => journal.Add("start"), () => journal.Add("first done"));
        f.Host.RunFor(0.3f);
        // The second call comes while the first word is still showing and takes its place, so
        // "first done" must not appear in the journal.
        words.ShootRandomWord(null, () => journal.Add("second done"));
        var word = words._successWord!;
        // Growth starts again from zero instead of going on from the size the first word had
        // reached.
        Assert.Equal(0f, word.Transform.LocalScale.X, 2);
        f.Host.RunFor(1.2f);
        Assert.Equal(1f, word.Transform.LocalScale.X, 2);
        // This is 1.95 seconds after the second call, so the word is still there; the next 0.1
        // seconds carry it past two.
        f.Host.RunFor(0.75f);
        Assert.True(word.SceneObject.IsActiveSelf);
        f.Host.RunFor(0.1f);
        Assert.Equal(["start", "second done"], journal);
        Assert.False(word.SceneObject.IsActiveSelf);
    }
}
