using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Kestrix.Navigation.Demo;

namespace Kestrix.Navigation.Tests;

public class ShowcaseTests
{
    [Fact]
    public void ShowcaseDrivenByClicksShowsEveryFeature()
    {
        using var fixture = new WorldFixture();
        var host = fixture.Host;
        var showcase = NavigationShowcase.Compose();
        var popups = Nav.Popup!;
        var overlays = Nav.Overlay!;
        var dimming = host.World.FindObject("Dimming")!;

        // The reward popup queued at start opens over the dimmed menu with the coin counter lifted.
        Assert.True(host.RunUntil(() => popups.ActivePopupView?.CloseButton?.SceneObject.IsActiveSelf == true, 2f));
        Assert.True(popups.CompareActiveContentType(NavigationShowcase.RewardPopup));
        Assert.True(dimming.IsActiveInTree);
        Assert.Same(dimming.Transform, showcase.CoinCounter.Transform.Parent);

        Helper.Click(host, popups.ActivePopupView!.CloseButton!);
        Assert.True(host.RunUntil(() => !dimming.IsActiveSelf, 2f));
        Assert.NotSame(dimming.Transform, showcase.CoinCounter.Transform.Parent);

        // Queue then stack in one click: the stacked notice comes first.
        var opened = new List<string>();
        popups.Opened += opened.Add;
        Helper.Click(host, Button(host, "Queue reward, stack notice"));
        Assert.True(host.RunUntil(() => opened.Count == 1, 2f));
        KeyInput.Raise(Key.Escape);
        Assert.True(host.RunUntil(() => opened.Count == 2, 2f));
        Assert.Equal([NavigationShowcase.NoticePopup, NavigationShowcase.RewardPopup], opened);
        popups.CloseNow();

        // The daily deal times out behind the loading overlay and is never shown.
        host.RunFor(0.2f);
        Helper.Click(host, Button(host, "Daily deal (times out)"));
        Assert.True(host.RunUntil(() => overlays.CompareActiveContentType(CommonContentTypes.LoadingOverlay), 1f));
        Assert.True(host.RunUntil(() => overlays.ActiveView is null, 3f));
        Assert.True(host.RunUntil(() => popups.ActiveView is null, 1f));
        Assert.DoesNotContain(NavigationShowcase.DailyDealPopup, opened);

        // The dimming goes once the popup manager reports that nothing is left to open.
        Assert.True(host.RunUntil(() => !dimming.IsActiveSelf, 1f));
        Helper.Click(host, Button(host, "Info overlay"));
        Assert.True(overlays.CompareActiveContentType(NavigationShowcase.InfoOverlay));
        overlays.Close();
        Assert.True(host.RunUntil(() => overlays.ActiveView is null, 1f));

        // The settings panel holds popups back until the main menu is open again.
        Helper.Click(host, Button(host, "Settings panel"));
        Assert.True(host.RunUntil(() => Nav.Panel!.CompareActiveContentType(NavigationShowcase.SettingsPanel), 1f));
        Helper.Click(host, Button(host, "Queue reward (waits)"));
        host.RunFor(1f);
        Assert.Null(popups.ActiveView);
        KeyInput.Raise(Key.Escape);
        Assert.True(host.RunUntil(() => popups.CompareActiveContentType(NavigationShowcase.RewardPopup), 1f));
        Assert.True(Nav.Panel!.CompareActiveContentType(CommonContentTypes.MainMenuPanel));
    }

    private static Button Button(HeadlessHost host, string name) => host.World.FindObject(name)!.GetComponent<Button>()!;
}

