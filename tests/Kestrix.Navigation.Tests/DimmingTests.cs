/*
 * Checks the dimming layer, one transform that moves between the popup root and the overlay root,
 * and the screen elements lifted onto it. As popups and overlays open and close, the layer changes
 * parent or goes off, and a walk over the registered elements lifts them or puts them back.
 * Elements are registered with LiftAboveDimming in the configure callback, before the root is
 * built. The tests compare parents, sibling positions and screen rectangles, and one sends pointer
 * clicks at the dimmed panel.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrix.Navigation.Tests;

public class DimmingTests
{
    private static Transform Layer(Helper h) => h.Builder.DimmingLayer;

    /// <summary>
    /// Returns once the popup is the active one, which is before its opening animation has ended. A
    /// test that needs the finished view must run on, as the click test does.
    /// </summary>
    private static void ShowPopup(Helper h, string type)
    {
        h.Popup.Register(type, NavigationType.Queue);
        h.UntilShown(type);
    }

    /// <summary>Two elements on the game panel: "Coins" lifted for popup A, then "Gems" lifted for overlay O.</summary>
    private static (Transform Coins, Transform Gems, Helper H) WithElements()
    {
        // The callback runs inside the Helper constructor, so both variables are set by the time
        // it returns.
        Transform? coins = null;
        Transform? gems = null;
        var h = new Helper(b =>
        {
            var panel = b.PanelRoot.Find(Helper.Game)!;
            // A child that is never lifted, so the order of the siblings shows where returned
            // elements end up.
            RectTransform.Create("Backdrop", panel);
            coins = Ui.CreateText(panel, "Coins", "120", 40f, new Vector2(200f, 60f)).Transform;
            gems = Ui.CreateText(panel, "Gems", "7", 40f, new Vector2(200f, 60f)).Transform;
            // The order of registration is the order of the walk, and the tests below depend on
            // coins coming before gems.
            b.LiftAboveDimming(coins, "A").LiftAboveDimming(gems, "O");
        });
        h.Panel.Open(Helper.Game);
        return (coins!, gems!, h);
    }

    [Fact]
    public void LayerFollowsThePopupsAndGoesOffWhenTheLastHasClosed()
    {
        using var h = new Helper();
        Assert.False(Layer(h).SceneObject.IsActiveSelf);
        h.Popup.Register("A", NavigationType.Queue);
        h.Popup.Register("B", NavigationType.Queue);
        h.UntilShown("A");
        Assert.True(Layer(h).SceneObject.IsActiveInTree);
        Assert.Same(h.Builder.PopupRoot, Layer(h).Parent);
        // The first sibling is drawn first, which puts the layer behind the popups under the same
        // root.
        Assert.Equal(0, Layer(h).GetSiblingIndex());

        // Between two popups the layer stays on.
        h.Popup.CloseNow();
        Assert.True(Layer(h).SceneObject.IsActiveSelf);
        h.UntilShown("B");
        Assert.True(Layer(h).SceneObject.IsActiveSelf);

        var all = 0;
        h.Popup.AllPopupsClosed += () => all++;
        h.Popup.CloseNow();
        // The layer is judged once AllPopupsClosed has been raised, not straight after CloseNow.
        h.RunUntil(() => all == 1);
        Assert.False(Layer(h).SceneObject.IsActiveSelf);
    }

    [Fact]
    public void LayerMovesUnderTheOverlayAndBackUnderThePopup()
    {
        using var h = new Helper();
        ShowPopup(h, "A");
        h.Overlay.Open("O");
        // The move happens inside Open, as no frame has run since. On the way back the layer waits
        // until the overlay's closing has finished.
        Assert.Same(h.Builder.OverlayRoot, Layer(h).Parent);
        Assert.Equal(0, Layer(h).GetSiblingIndex());

        h.Overlay.Close();
        h.RunUntil(() => h.Overlay.ActiveView is null);
        Assert.Same(h.Builder.PopupRoot, Layer(h).Parent);
        Assert.True(Layer(h).SceneObject.IsActiveSelf);

        // A popup opening while an overlay is shown leaves the layer below the overlays.
        h.Popup.CloseNow();
        h.Overlay.Open("O");
        ShowPopup(h, "B");
        Assert.Same(h.Builder.OverlayRoot, Layer(h).Parent);

        h.Popup.CloseNow();
        h.RunFor(0.2f);
        // No popup is left here, so the overlay alone keeps the layer on.
        Assert.True(Layer(h).SceneObject.IsActiveSelf);
        h.Overlay.Close();
        h.RunUntil(() => h.Overlay.ActiveView is null);
        Assert.False(Layer(h).SceneObject.IsActiveSelf);
    }

    [Fact]
    public void ListedElementIsLiftedWhileItsPopupIsShownAndPutBackFirst()
    {
        var (coins, _, h) = WithElements();
        // A deconstructed variable cannot be declared with using, so a second name takes over
        // disposing of the world when the test ends.
        using var _h = h;
        var panel = coins.Parent!;
        // Taken before the lift: changing the parent must not move the element on screen, neither
        // on the way up nor on the way back.
        var onScreen = coins.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        ShowPopup(h, "A");
        Assert.Same(Layer(h), coins.Parent);
        Assert.Equal(onScreen, coins.SceneObject.GetComponent<RectTransform>()!.ScreenRect);

        // Every element the walk passes goes to the front of its parent, in walk order: coins, then gems.
        h.Popup.CloseNow();
        Assert.Same(panel, coins.Parent);
        // Starting from Backdrop, Coins, Gems, moving coins to the front gives Coins, Backdrop,
        // Gems, and moving gems then gives Gems, Coins, Backdrop.
        Assert.Equal(["Gems", "Coins", "Backdrop"], panel.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(onScreen, coins.SceneObject.GetComponent<RectTransform>()!.ScreenRect);

        // Other popups lift nothing.
        ShowPopup(h, "B");
        Assert.Same(panel, coins.Parent);
    }

    [Fact]
    public void LiftedElementKeepsItsPlaceOnScreenBeforeItWasEverLaidOut()
    {
        Text? lifted = null;
        Text? twin = null;
        var h = new Helper(b =>
        {
            var panel = b.PanelRoot.Find(Helper.Game)!;
            lifted = Ui.CreateText(panel, "Lifted", "250", 40f, new Vector2(260f, 100f), new Vector2(0f, -260f), new Vector2(0.5f, 1f));
            // The twin has the same size, offset and anchor but stays on the panel, so its
            // rectangle is the one the lifted text must keep.
            twin = Ui.CreateText(panel, "Twin", "250", 40f, new Vector2(260f, 100f), new Vector2(0f, -260f), new Vector2(0.5f, 1f));
            b.LiftAboveDimming(lifted.Transform, "A");
        });
        using var _h = h;
        h.Panel.Open(Helper.Game);
        ShowPopup(h, "A");
        Assert.Same(Layer(h), lifted!.Transform.Parent);
        Assert.Equal(twin!.RectTransform.ScreenRect, lifted.RectTransform.ScreenRect);
    }

    [Fact]
    public void FirstApplicableElementIsLiftedAndTheWalkStopsThere()
    {
        var (coins, gems, h) = WithElements();
        using var _h = h;
        ShowPopup(h, "A");
        Assert.Same(Layer(h), coins.Parent);

        h.Overlay.Open("O");
        // The active overlay decides while it is shown: coins, listed for popup A, goes back
        // although A is still open, and gems, listed for O, takes its turn.
        Assert.NotSame(Layer(h), coins.Parent);
        Assert.Same(Layer(h), gems.Parent);

        // With the overlay gone the walk lifts coins again and stops before gems, which stays lifted.
        h.Overlay.Close();
        h.RunUntil(() => h.Overlay.ActiveView is null);
        Assert.Same(Layer(h), coins.Parent);
        Assert.Same(Layer(h), gems.Parent);
    }

    [Fact]
    public void PopupsElementIsNotLiftedWhileAnOverlayIsActive()
    {
        var (coins, _, h) = WithElements();
        using var _h = h;
        // The overlay comes first here, so coins is never lifted, even though its popup becomes
        // the active one.
        h.Overlay.Open("P");
        ShowPopup(h, "A");
        Assert.NotSame(Layer(h), coins.Parent);
        Assert.Same(h.Builder.OverlayRoot, Layer(h).Parent);
    }

    [Fact]
    public void DimmingBlocksClicksOnThePanelButNotOnALiftedButton()
    {
        Button? play = null;
        Button? shop = null;
        var h = new Helper(b =>
        {
            var panel = b.PanelRoot.Find(Helper.Game)!;
            play = Ui.CreateButton(panel, "Play", "Play", new Vector2(300f, 100f), new Vector2(0f, -300f));
            shop = Ui.CreateButton(panel, "Shop", "Shop", new Vector2(300f, 100f), new Vector2(0f, 300f));
            b.LiftAboveDimming(shop.Transform, "D");
        });
        using var _h = h;
        var clicks = new List<string>();
        h.Panel.Open(Helper.Game);
        play!.Clicked += () => clicks.Add("play");
        shop!.Clicked += () => clicks.Add("shop");
        // A click before any dimming shows that the button works, so the missing second "play"
        // below can only come from the layer.
        h.Click(play);
        ShowPopup(h, "D");
        // Outlasts the 0.3 s opening animation, so the clicks meet a popup at rest.
        h.RunFor(0.4f);
        h.Click(play);
        h.Click(shop);
        Assert.Equal(["play", "shop"], clicks);
    }
}
