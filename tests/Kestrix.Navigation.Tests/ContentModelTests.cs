/*
 * Pins down the life cycle shared by the content managers: which events they raise, in what order
 * and at what time, and how views, definitions and variations feed into it. Most of the tests
 * subscribe to a manager first, act, and compare the recorded lines with the expected ones. Popups
 * pass through a registration routine and need frames to appear, whereas panels open and close
 * inside the call, so the panel tests read the log straight after it.
 */
using Engine;
using static System.FormattableString;

namespace Kestrix.Navigation.Tests;

public class ContentModelTests
{
    [Fact]
    public void OpenCloseCycleRaisesEventsInOrderAtTheAnimationTimes()
    {
        using var h = new Helper();
        var log = h.Record(h.Popup);
        var view = h.Popups["A"];
        var registered = h.Now;
        h.Popup.Register("A", NavigationType.Queue);

        // Register only queues the request; no event is raised inside the call.
        Assert.Empty(log);

        // The routine's first step comes in the frame after the registration and waits for that frame's end.
        h.Frames(1);
        Assert.True(view.SceneObject.IsActiveSelf);
        var shown = h.Now;
        Assert.Equal([Invariant($"Opening:A@{shown:0.###}"), Invariant($"ActiveViewChanged:A@{shown:0.###}")], log);
        Assert.Equal(h.Step, shown - registered, 5);

        var opened = h.RunUntil(() => log.Count == 3);
        Assert.StartsWith("Opened:A", log[2]);
        // RunUntil looks once per frame, so the 0.3 s animation is seen to end up to one step
        // late, at 0.317 s at most. The 1e-6 absorbs rounding.
        Assert.InRange(opened, 0.3 - 1e-6, 0.3 + h.Step);
        Assert.Equal(1f, view.Transform.LocalScale.X, 4);

        h.Popup.Close();
        // Closing is raised inside Close, before any frame runs; Closed follows only when the 0.2
        // s animation is over.
        Assert.StartsWith("Closing:A", log[3]);
        Assert.True(view.SceneObject.IsActiveSelf);
        var closed = h.RunUntil(() => log.Count == 5);
        Assert.StartsWith("Closed:A", log[4]);
        Assert.InRange(closed, 0.2 - 1e-6, 0.2 + h.Step);
        Assert.False(view.SceneObject.IsActiveSelf);
        Assert.Null(h.Popup.ActiveView);
        Assert.Null(h.Popup.ActiveParams);
        Assert.False(h.Popup.CompareActiveContentType("A"));
    }

    [Fact]
    public void InitializeFailuresLogAndRaiseNothing()
    {
        using var h = new Helper();
        var log = h.RecordNames(h.Panel);
        // The lookup fails before any event is raised, so listeners see nothing and the caller
        // gets null.
        Assert.Null(h.Panel.Open("Nowhere"));
        Assert.Contains("[ContentManagerBase] : Content Definition could NOT be found!", h.Errors);
        Assert.Empty(log);
        Assert.Null(h.Panel.ActiveView);
    }

    [Fact]
    public void ViewReportingTwiceOrWithoutActiveViewReachesTheManagerOnce()
    {
        using var h = new Helper();
        var log = h.RecordNames(h.Panel);
        var panel = h.Panels[Helper.Game];
        h.Panel.Open(Helper.Game);
        Assert.True(panel.SceneObject.IsActiveSelf);
        panel.ReportOpened();
        // The repeated report is swallowed, which keeps Opened to one per showing.
        panel.ReportOpened();
        Assert.Equal(["Opening:GamePanel", "ActiveViewChanged:GamePanel", "Opened:GamePanel"], log);

        // A stray notification after the close: the manager no longer listens.
        h.Panel.Close();
        panel.ReportOpened();
        Assert.Equal(["Opening:GamePanel", "ActiveViewChanged:GamePanel", "Opened:GamePanel", "Closing:GamePanel", "Closed:GamePanel"], log);
        // This error would show that the late report had reached a manager with no active view;
        // its absence shows that the report was cut off earlier.
        Assert.DoesNotContain("[ContentManagerBase] : ActiveView is NULL!", h.Errors);

        // A view that closed before it reported opened cannot report for the view shown after it.
        var shop = h.Panels[Helper.Shop];
        h.Panel.Open(Helper.Shop);
        h.Panel.Close();
        h.Panel.Open(Helper.Game);
        // Cleared so that only the report of the closed shop panel could put a line in the log
        // while the game panel is active.
        log.Clear();
        shop.ReportOpened();
        Assert.Empty(log);
    }

    [Fact]
    public void SuccessFlagReachesViewEventAndCallbackButNotTheManager()
    {
        using var h = new Helper();
        var results = new List<string>();
        var view = h.Popups["A"];
        view.Closed += s => results.Add("event:" + s);
        h.Popup.Register(new PopupParams("A") { CloseCallback = s => results.Add("callback:" + s) });
        h.UntilShown("A");
        h.Popup.CloseNow();
        // The view's event comes before the callback, and both get False because nothing has set
        // the success flag.
        Assert.Equal(["event:False", "callback:False"], results);

        h.RunFor(0.1f);
        h.Popup.Register(new PopupParams("A") { CloseCallback = s => results.Add("callback:" + s) });
        h.UntilShown("A");
        // The flag is read during the close, so it has to be set before CloseNow.
        view.Success = true;
        h.Popup.CloseNow();
        Assert.Equal(["event:False", "callback:False", "event:True", "callback:True"], results);
    }

    [Fact]
    public void CloseAndDoRunsOnePhysicsIntervalAfterClosed()
    {
        using var h = new Helper();
        var ran = new List<string>();
        // With no popup active there is nothing to wait for, and the action runs inside the call.
        h.Popup.CloseAndDo(() => ran.Add("at once"));
        Assert.Equal(["at once"], ran);

        h.Popup.Register("A", NavigationType.Queue);
        // Full scale marks the end of the opening animation, so the close below starts from a
        // fully shown popup.
        h.RunUntil(() => h.Popup.ActiveView is not null && h.Popups["A"].Transform.LocalScale.X >= 1f);
        double closedAt = 0;
        h.Popup.Closed += t => closedAt = h.Now;
        // Checked from within the Closed event: the list still holds only "at once", so the action
        // must come after the event and not during it.
        h.Popup.Closed += t => Assert.Single(ran);
        h.Popup.CloseAndDo(() => ran.Add("after " + (h.Now - closedAt)));
        h.RunUntil(() => closedAt > 0);
        Assert.Single(ran);
        var waited = h.RunUntil(() => ran.Count == 2);
        var delay = h.Now - closedAt;
        // One physics interval of 0.02 s, seen at most one frame late: 0.02 to about 0.037 s.
        Assert.InRange(delay, h.World.Time.PhysicsInterval - 1e-6, h.World.Time.PhysicsInterval + h.Step);
        Assert.True(waited > 0);
    }

    [Fact]
    public void AddDefinitionAddsVariationsAndKeepsTheFirstDefinition()
    {
        using var h = new Helper();
        var first = h.Panels[Helper.Game];
        var other = h.Panels[Helper.Shop];
        // A variation that is not known yet is created with a warning, and the view goes into it
        // alone, not into the default definitions.
        h.Panel.AddDefinition("Extra", other, "Winter");
        Assert.Contains("[ContentManagerBase] : Variation Winter does not exist. Adding new.", h.Capture.Messages(LogChannel.Warning));
        Assert.Same(other, h.Panel.Variations["Winter"]["Extra"]);
        Assert.False(h.Panel.Definitions.ContainsKey("Extra"));

        // A second view under a taken name is refused with an error, so a definition cannot be
        // swapped this way.
        h.Panel.AddDefinition(Helper.Game, other);
        Assert.Contains("[ContentManagerBase] : GamePanel alreadys EXISTS in definitions!", h.Errors);
        Assert.Same(first, h.Panel.Definitions[Helper.Game]);
    }

    [Fact]
    public void GetDefinitionFindsTheViewByClassFromTheFirstFrame()
    {
        using var h = new Helper(b => b.CreatePanel<AnimatedPanel>("Animated"));
        h.Frames(1);
        Assert.Same(h.Panel.Definitions["Animated"], h.Panel.GetDefinition<AnimatedPanel>());
        Assert.Same(h.AsyncPopup, h.Popup.GetDefinition<TestAsyncPopup>());
        // Each manager indexes its own views: AnimatedPanel is known to the panel manager, so
        // asking the popup manager for it throws.
        Assert.Throws<KeyNotFoundException>(() => h.Popup.GetDefinition<AnimatedPanel>());

        // Three panels share one class: the index keeps the first and says so.
        Assert.Contains(h.Errors, e => e.StartsWith("[ContentManagerBase] : TestPanel is defined for both MainMenuPanel and ", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingDefaultVariationIsAnErrorAndNothingOpens()
    {
        using var h = new Helper();
        // With Default removed, the fallback has nowhere to go. The lookup logs the missing
        // variation, then the missing definition, and returns null instead of throwing.
        h.Panel.Variations.Remove(ContentManagerBase.DefaultVariation);
        Assert.Null(h.Panel.Open(Helper.Game));
        Assert.Contains("[ContentManagerBase] : Variation Default definitions does not exist. Fallback to Default.", h.Errors);
        Assert.Contains("[ContentManagerBase] : Content Definition could NOT be found!", h.Errors);
    }
}
