/*
 * Checks how pointer reports turn into events on UI objects: which target is hit, which events it
 * gets in which order, and when a button clicks. Tests queue reports through UiFixture and then
 * run a frame, after which a PointerRecorder journal or the button's state shows the outcome.
 * Reports have y down and events have y up on a 540 by 960 screen, and canvas units cover half a
 * pixel there.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void ADragOnTheCatcherDeliversTheWholeSequenceWithDeltas()
    {
        using var f = new UiFixture();
        var canvas = Ui.CreateCanvas("Canvas");
        var catcher = Ui.CreateImage(canvas.Transform, "Catcher", Color.Clear, Vector2.Zero);
        catcher.RectTransform.StretchToParent();
        var rec = catcher.SceneObject.AddComponent<PointerRecorder>();

        // A reported y of 100 becomes 960 - 100 = 860, and moving from 100 to 95 gives a delta of
        // +5.
        f.Press(100, 100);
        f.Move(110, 100);
        f.Move(120, 95);
        // One frame handles all three reports in order. The first move both begins the drag and
        // counts as its first step, so its delta appears twice.
        f.Helper.Frames(1);
        Assert.Equal(["down", "begin 10,0", "drag 10,0", "drag 10,5"], rec.Journal);
        Assert.Equal(new Vector2(100, 860), f.Events.CurrentPress!.PressPosition);
        Assert.Equal(new Vector2(120, 865), f.Events.CurrentPress.Position);

        // A move to the same place has no delta and leaves no entry. The release lies 10 further
        // on, so it first yields a drag, then end, up and click; having dragged does not suppress
        // the click while the release is still on the pressed target.
        f.Move(120, 95);
        f.Release(130, 95);
        f.Helper.Frames(1);
        Assert.Equal(["down", "begin 10,0", "drag 10,0", "drag 10,5", "drag 10,0", "end", "up", "click"], rec.Journal);
        Assert.Null(f.Events.CurrentPress);
    }

    [Fact]
    public void AReleaseWithoutAPressThisWorldSawDeliversNothing()
    {
        using var f = new UiFixture();
        var canvas = Ui.CreateCanvas("Canvas");
        var catcher = Ui.CreateImage(canvas.Transform, "Catcher", Color.Clear, Vector2.Zero);
        catcher.RectTransform.StretchToParent();
        var rec = catcher.SceneObject.AddComponent<PointerRecorder>();

        // The stray release must leave no state behind, so that the press after it yields an
        // ordinary down, up and click.
        f.Release(130, 95);
        f.Helper.Frames(1);
        f.Press(100, 100);
        f.Release(100, 100);
        f.Helper.Frames(1);

        Assert.Equal(["down", "up", "click"], rec.Journal);
    }

    [Fact]
    public void APressOnNoTargetDeliversNothing()
    {
        using var f = new UiFixture();
        var canvas = Ui.CreateCanvas("Canvas");
        var small = Ui.CreateImage(canvas.Transform, "Small", Color.White, new Vector2(100, 100));
        var rec = small.SceneObject.AddComponent<PointerRecorder>();
        var root = canvas.SceneObject.AddComponent<PointerRecorder>();

        // The image covers 50 by 50 pixels around (270, 480), so the press misses it. The target
        // is settled at the press: releasing over the image delivers nothing, and the recorder on
        // the canvas object hears nothing either.
        f.Press(10, 10);
        f.Move(40, 40);
        f.Release(270, 480);
        f.Helper.Frames(1);
        Assert.Empty(rec.Journal);
        Assert.Empty(root.Journal);
    }

    [Fact]
    public void TheTopMostTargetWinsBySortingOrderHierarchyAndGroups()
    {
        using var f = new UiFixture();
        var low = Ui.CreateCanvas("Low", sortingOrder: 0);
        var high = Ui.CreateCanvas("High", sortingOrder: 5);
        var under = Ui.CreateImage(high.Transform, "Under", Color.White, new Vector2(200, 200));
        var below = Ui.CreateImage(low.Transform, "Below", Color.White, new Vector2(200, 200));
        var centre = new Vector2(270, 480);
        // Below was created last, yet Under wins because its canvas has the higher sorting order.
        Assert.Same(under, f.Events.TopTargetAt(centre));

        // A nested canvas draws with its parent unless it overrides the order.
        var nested = Ui.CreateCanvas("Nested", sortingOrder: 10, parent: low.Transform);
        var onTop = Ui.CreateImage(nested.Transform, "OnTop", Color.Clear, new Vector2(50, 50));
        Assert.Same(under, f.Events.TopTargetAt(centre));
        // Only now does the order 10 count, beating High's 5. OnTop is fully transparent and is
        // hit all the same, as colour plays no part in targeting.
        nested.UsesOwnSortingOrder = true;
        Assert.Same(onTop, f.Events.TopTargetAt(centre));

        // Children draw over their parents; a group that does not block lets the pointer through.
        var sibling = Ui.CreateImage(under.Transform, "Child", Color.White, new Vector2(50, 50));
        nested.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Same(sibling, f.Events.TopTargetAt(centre));
        sibling.CatchesPointer = false;
        // Deactivating the canvas removes Under and Child together, leaving the image on the low
        // canvas.
        high.SceneObject.SetActive(false);
        Assert.Same(below, f.Events.TopTargetAt(centre));
        Assert.Null(f.Events.TopTargetAt(new Vector2(5, 5)));
    }

    [Fact]
    public void ButtonsClickThroughTheirLabelAndOnlyWhenInteractable()
    {
        using var f = new UiFixture();
        var canvas = Ui.CreateCanvas("Canvas");
        var button = Ui.CreateButton(canvas.Transform, "Play", "PLAY", new Vector2(300, 120));
        // The label lies over the button and now takes the hit itself, so the press has to pass
        // from it up to the button.
        button.GetComponentInChildren<Text>()!.CatchesPointer = true;
        var clicks = 0;
        button.Clicked += () => clicks++;

        f.Press(270, 480);
        // A frame between press and release is needed to see the pressed state. The tint
        // multiplies the image's own colour, so dividing that out gives back PressedTint.
        f.Helper.Frames(1);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint.R, button.TintTarget!.DrawColor.R / button.TintTarget.Color.R, 4);
        f.Release(270, 480);
        f.Helper.Frames(1);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Released away from the button: no click.
        f.Press(270, 480);
        f.Release(10, 10);
        f.Helper.Frames(1);
        Assert.Equal(1, clicks);

        // Two separate locks are tried: the button's own flag, then a CanvasGroup above it with
        // the flag restored. Calling Click directly must respect the group as well.
        button.Interactable = false;
        f.Tap(270, 480);
        button.Interactable = true;
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Tap(270, 480);
        button.Click();
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledTint.A, button.TintTarget.DrawColor.A, 4);
    }

    [Fact]
    public void UiTweensShareTheTransformAsTarget()
    {
        using var f = new UiFixture();
        var canvas = Ui.CreateCanvas("Canvas");
        var hand = Ui.CreateImage(canvas.Transform, "Hand", Color.White, new Vector2(50, 50));
        hand.RectTransform.AnchoredMoveXTo(120f, 0.5f).WithEase(Easing.Linear).WithLoops(2, LoopMode.Yoyo);
        hand.Transform.ScaleTo(0.6f, 0.4f).WithLoops(-1, LoopMode.Yoyo);
        hand.AlphaTo(0f, 1f);
        // Halfway through the first linear loop, 120 * 0.5 = 60.
        f.Helper.Host.RunFor(0.25f);
        Assert.Equal(60f, hand.RectTransform.AnchoredPosition.X, 3);

        Assert.True(Tweens.HasTweens(hand.SceneObject));
        // The move was started on the RectTransform and the scale on the Transform, yet one call
        // stops both. Completing a two-loop yoyo ends where it began, at 0, not at 120. The fade
        // targets the image itself, so it survives, and a query by SceneObject does not see it.
        Assert.Equal(2, Tweens.StopTweensOf(hand.RectTransform, complete: true));
        Assert.Equal(0f, hand.RectTransform.AnchoredPosition.X, 3);
        Assert.True(Tweens.HasTweens(hand));
        Assert.False(Tweens.HasTweens(hand.Transform));
        Assert.False(Tweens.HasTweens(hand.SceneObject));
    }
}
