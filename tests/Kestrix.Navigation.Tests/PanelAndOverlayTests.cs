/*
 * Drives the panel and overlay managers of a world built by Helper and checks the order, timing
 * and result of opening and closing views. Each test makes its own Helper and calls a manager.
 * Where order matters, it first subscribes a list to that manager's events. Work that finishes
 * later is reached by stepping the world with RunFor or RunUntil, and the time RunUntil returns is
 * held against the expected delay.
 */
namespace Kestrix.Navigation.Tests;

public class PanelAndOverlayTests
{
    [Fact]
    public void ChangePanelClosesAtOnceAndOpensOnePhysicsIntervalLater()
    {
        using var h = new Helper();
        var log = h.RecordNames(h.Panel);
        h.Panel.ChangePanel(Helper.Game);
        Assert.True(h.Panel.CompareActiveContentType(Helper.Game));
        // The first opening has filled the log by now; clearing it lets the counts below start
        // from zero.
        log.Clear();

        h.Panel.ChangePanel(Helper.Shop);
        Assert.Equal(["Closing:GamePanel", "Closed:GamePanel"], log);
        Assert.False(h.Panels[Helper.Game].SceneObject.IsActiveSelf);
        Assert.Same(h.Panels[Helper.Game], h.Panel.PreviousPanelView);
        // Two closing entries are already there, so a count of four means both opening entries
        // have arrived.
        var waited = h.RunUntil(() => log.Count == 4);
        Assert.Equal(["Closing:GamePanel", "Closed:GamePanel", "Opening:ShopPanel", "ActiveViewChanged:ShopPanel"], log);
        // The upper bound allows one extra step, because the world advances in steps of that size.
        Assert.InRange(waited, h.World.Time.PhysicsInterval - 1e-6, h.World.Time.PhysicsInterval + h.Step + 1e-6);
        Assert.True(h.Panels[Helper.Shop].SceneObject.IsActiveSelf);
    }

    [Fact]
    public void ChangingToTheShownPanelKeepsItAndItsParameters()
    {
        using var h = new Helper();
        var first = new PanelParams(Helper.Game);
        h.Panel.Open(first);
        h.Panel.ChangePanel(new PanelParams(Helper.Game) { OpenCallback = () => { } });
        // Gives a delayed reopening time to happen, so the count of one below shows that none was
        // scheduled.
        h.RunFor(0.2f);
        Assert.Same(first, h.Panel.ActiveParams);
        Assert.Equal(1, h.Panels[Helper.Game].Opens);
    }

    [Fact]
    public void OpeningASecondPanelIsRefused()
    {
        using var h = new Helper();
        h.Panel.Open(Helper.Game);
        Assert.Null(h.Panel.Open(Helper.Shop));
        Assert.Contains("[PanelManager] : GamePanel is ALREADY opened. Close it or use ChangePanel", h.Errors);
        Assert.True(h.Panel.CompareActiveContentType(Helper.Game));
        var e = Assert.Throws<ArgumentException>(() => h.Panel.GetPanelView("Nowhere"));
        Assert.StartsWith("Content type Nowhere is not defined as a panel!", e.Message);
    }

    [Fact]
    public void PanelParametersAreHandedOutAsACopy()
    {
        using var h = new Helper();
        var p = new ResultParams(Helper.Game) { Score = 10 };
        h.Panel.Open(p);
        // IsType accepts only the exact type, so the copy must keep the derived class and its
        // extra field.
        var copy = Assert.IsType<ResultParams>(h.Panels[Helper.Game].GetParameters());
        Assert.NotSame(p, copy);
        copy.Score = 99;
        Assert.Equal(10, p.Score);
    }

    [Fact]
    public void OneOverlayAtATimeUnlessOpenedWithParameters()
    {
        using var h = new Helper();
        var log = h.Record(h.Overlay);
        h.Overlay.Open("O");
        Assert.Null(h.Overlay.Open("P"));
        Assert.Contains("[ContentManagerBase] : Can NOT open P overlay because O is ALREADY active!", h.Errors);
        Assert.True(h.Overlay.CompareActiveContentType("O"));

        // Entries from Record carry a time after the name, hence the match on the beginning only.
        var waited = h.RunUntil(() => log.Any(l => l.StartsWith("Opened:O", StringComparison.Ordinal)));
        Assert.InRange(waited, 0.3 - 1e-6, 0.3 + h.Step);

        // The parameter form does not check: P becomes active and O stays on.
        Assert.NotNull(h.Overlay.Open(new OverlayParams("P")));
        Assert.True(h.Overlay.CompareActiveContentType("P"));
        Assert.True(h.Overlays["O"].SceneObject.IsActiveSelf);
    }

    [Fact]
    public void OverlayWithoutAnimationOpensAndClosesWithinTheCall()
    {
        using var h = new Helper();
        var log = h.RecordNames(h.Overlay);
        h.Overlay.Open(new OverlayParams("O", animationEnabled: false));
        // No step is run between the call and this check, so the three events must come from
        // inside Open itself.
        Assert.Equal(["Opening:O", "ActiveViewChanged:O", "Opened:O"], log);
        Assert.Equal(1f, h.Overlays["O"].Transform.LocalScale.X);

        h.Overlay.Close();
        Assert.Equal(["Opening:O", "ActiveViewChanged:O", "Opened:O", "Closing:O", "Closed:O"], log);
        Assert.Same(h.Overlays["O"], h.Overlay.PreviousOverlayView);
        Assert.False(h.Overlays["O"].SceneObject.IsActiveSelf);

        h.Overlay.CloseButtonClicked();
        Assert.Contains("[ContentManagerBase] : ActivePopupView is NULL!", h.Errors);
    }

    [Fact]
    public void AnimatedOverlayClosesAfterItsClosingAnimation()
    {
        using var h = new Helper();
        var log = h.RecordNames(h.Overlay);
        h.Overlay.Open("O");
        // Closing starts from a finished opening, so the wait measured below is the closing
        // animation alone.
        h.RunUntil(() => log.Contains("Opened:O"));
        h.Overlay.Close();
        var waited = h.RunUntil(() => log.Contains("Closed:O"));
        Assert.InRange(waited, 0.2 - 1e-6, 0.2 + h.Step);
        // The shrink stops at scale 0.3, not zero, and the view is left at that scale after
        // closing.
        Assert.Equal(0.3f, h.Overlays["O"].Transform.LocalScale.X, 4);
    }

    private sealed class ResultParams(string contentType) : PanelParams(contentType)
    {
        public int Score;
    }
}
