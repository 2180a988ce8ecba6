using System.Collections;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Kestrix.Foundation;
using static System.FormattableString;

namespace Kestrix.Navigation.Tests;

/// <summary>
/// A fresh world at 60 fps (physics every 0.02 s) with logging on and captured, and a navigation root with a
/// standard set of screens: panels "MainMenuPanel", "GamePanel", "ShopPanel"; popups "A", "B", "C", "D", "X",
/// "Y", "Async" (all with a close button but "D"); overlays "LoadingOverlay", "O" (with a close button), "P".
/// Pointer input goes through the UI event system on a 540 × 960 screen.
/// </summary>
internal sealed class Helper : WorldFixture
{
    public const string Game = "GamePanel";
    public const string Shop = "ShopPanel";

    public Helper(Action<NavigationBuilder>? configure = null)
    {
        KesLog.IsDebugModeOn = true;
        EventSystem.For(World);

        Builder = new NavigationBuilder();
        foreach (var panel in new[] { CommonContentTypes.MainMenuPanel, Game, Shop })
        {
            Panels[panel] = Builder.CreatePanel<TestPanel>(panel);
        }

        foreach (var popup in new[] { "A", "B", "C", "D", "X", "Y" })
        {
            Popups[popup] = Builder.CreatePopup<TestPopup>(popup);
            if (popup != "D")
            {
                Popups[popup].CloseButton = CloseButtonOn(Popups[popup]);
            }
        }

        AsyncPopup = Builder.CreatePopup<TestAsyncPopup>("Async");
        AsyncPopup.CloseButton = CloseButtonOn(AsyncPopup);
        foreach (var overlay in new[] { CommonContentTypes.LoadingOverlay, "O", "P" })
        {
            Overlays[overlay] = Builder.CreateOverlay<TestOverlay>(overlay);
        }

        Overlays["O"].CloseButton = CloseButtonOn(Overlays["O"]);

        configure?.Invoke(Builder);
        Builder.Build();
    }

    public NavigationBuilder Builder { get; }

    public Dictionary<string, TestPanel> Panels { get; } = [];

    public Dictionary<string, TestPopup> Popups { get; } = [];

    public Dictionary<string, TestOverlay> Overlays { get; } = [];

    public TestAsyncPopup AsyncPopup { get; }

    public PopupManager Popup => Nav.Popup!;

    public PanelManager Panel => Nav.Panel!;

    public OverlayManager Overlay => Nav.Overlay!;

    /// <summary>Real seconds since the world started.</summary>
    public double Now => World.Time.RealNow;

    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/> as drawn, then runs a frame.</summary>
    public void Click(Button button) => Click(Host, button);

    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/> as drawn, then runs a frame of <paramref name="host"/>.</summary>
    public static void Click(HeadlessHost host, Button button)
    {
        var ui = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var at = new Vector2(ui.X, Screen.Height - ui.Y);
        PointerInput.Enqueue(PointerPhase.Down, at);
        PointerInput.Enqueue(PointerPhase.Up, at);
        host.Frames(1);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (at most 10 s) and returns the real time it took.</summary>
    public double RunUntil(Func<bool> condition)
    {
        var start = Now;
        Assert.True(Host.RunUntil(condition, 10f), "The condition did not come true within 10 s.");
        return Now - start;
    }

    /// <summary>Records a manager's events as "Event:type@seconds", the seconds of real time when raised.</summary>
    public List<string> Record(ContentManagerBase manager)
    {
        var log = new List<string>();
        manager.Opening += t => log.Add(Invariant($"Opening:{t}@{Now:0.###}"));
        manager.ActiveViewChanged += t => log.Add(Invariant($"ActiveViewChanged:{t}@{Now:0.###}"));
        manager.Opened += t => log.Add(Invariant($"Opened:{t}@{Now:0.###}"));
        manager.Closing += t => log.Add(Invariant($"Closing:{t}@{Now:0.###}"));
        manager.Closed += t => log.Add(Invariant($"Closed:{t}@{Now:0.###}"));
        return log;
    }

    /// <summary>Records the manager's events by name only.</summary>
    public List<string> RecordNames(ContentManagerBase manager)
    {
        var log = new List<string>();
        manager.Opening += t => log.Add("Opening:" + t);
        manager.ActiveViewChanged += t => log.Add("ActiveViewChanged:" + t);
        manager.Opened += t => log.Add("Opened:" + t);
        manager.Closing += t => log.Add("Closing:" + t);
        manager.Closed += t => log.Add("Closed:" + t);
        return log;
    }

    /// <summary>Runs until the popup of <paramref name="contentType"/> is the shown one.</summary>
    public void UntilShown(string contentType) => RunUntil(() => Popup.CompareActiveContentType(contentType));

    // A small button in the view's top-right corner, hidden until the view has fully opened.
    private static Button CloseButtonOn(ContentBase view) =>
        Ui.CreateButton(view.Transform, "Close", "X", new Vector2(120f, 120f), new Vector2(-90f, -90f), Vector2.One);

    protected override void TearDown() => KesLog.IsDebugModeOn = false;
}

internal sealed class TestPanel : PanelView
{
    public int Opens { get; private set; }

    /// <summary>Reports opened from <see cref="Open(PanelParams)"/>, as a panel that popups may wait for must.</summary>
    public bool ReportsOpened { get; set; }

    public void ReportOpened() => OnOpened();

    protected internal override void Open(PanelParams panelParams)
    {
        Opens++;
        base.Open(panelParams);
        if (ReportsOpened)
        {
            OnOpened();
        }
    }
}

/// <summary>A panel with its own animations, which popups wait for.</summary>
internal sealed class AnimatedPanel : PanelView, IPanelAnimationsHandler
{
    public event Action<bool>? AllAnimationsFinished;

    public bool Finished { get; set; }

    public bool IsAnimationsFinished() => Finished;

    public void Finish(bool skipped = false)
    {
        Finished = true;
        AllAnimationsFinished?.Invoke(skipped);
    }
}

internal sealed class TestPopup : PopupView
{
    public int Opens { get; private set; }

    public List<object?> Restores { get; } = [];

    public bool Success
    {
        get => IsSuccess;
        set => IsSuccess = value;
    }

    public void ReportOpened() => OnOpened();

    public void ReportClosed() => OnClosed();

    protected override void Open(PopupParams popupParams)
    {
        Opens++;
        base.Open(popupParams);
    }

    protected override void Restore(object? info)
    {
        Restores.Add(info);
        base.Restore(info);
    }
}

internal sealed class TestOverlay : OverlayView
{
}

/// <summary>An asynchronous popup whose preparation takes <see cref="PreparationSeconds"/> of real time.</summary>
internal sealed class TestAsyncPopup : AsyncPopupView
{
    public float PreparationSeconds { get; set; } = 1f;

    public bool Allowed { get; set; } = true;

    public List<AsyncPopupParams?> Checked { get; } = [];

    public bool PreparationEnded { get; private set; }

    public bool IsOpened { get; private set; }

    protected internal override void OnOpened()
    {
        base.OnOpened();
        IsOpened = true;
    }

    protected override bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams)
    {
        Checked.Add(asyncPopupParams);
        return Allowed;
    }

    protected override IEnumerator InitializeContent()
    {
        PreparationEnded = false;
        yield return Wait.RealSeconds(PreparationSeconds);
        PreparationEnded = true;
    }
}
