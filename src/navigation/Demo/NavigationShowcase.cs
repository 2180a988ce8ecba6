using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrix.Navigation.Demo;

/// <summary>
/// A scene that shows every feature of the navigation framework: a main menu and a settings panel, a queued,
/// a stacked and an asynchronous popup that times out behind the loading overlay, an info overlay, the dimming
/// behind the top popup with the coin counter lifted above it for the reward popup, and the back (Escape) key.
/// A reward popup is queued at start, so the first frames already show a popup over the dimmed menu.
/// </summary>
public sealed class NavigationShowcase
{
    /// <summary>A second panel, which admits no popups: requests made there wait for the main menu.</summary>
    public const string SettingsPanel = "SettingsPanel";

    /// <summary>A queued popup, shown only once at a time, with the coin counter lifted above its dimming.</summary>
    public const string RewardPopup = "RewardPopup";

    /// <summary>A stacked popup, shown only once at a time: it opens before queued ones.</summary>
    public const string NoticePopup = "NoticePopup";

    /// <summary>An asynchronous popup whose content takes longer than <see cref="DailyDealTimeLimit"/>, so it times out behind the loading overlay.</summary>
    public const string DailyDealPopup = "DailyDealPopup";

    /// <summary>An overlay over panels and popups, closed by its own button.</summary>
    public const string InfoOverlay = "InfoOverlay";

    /// <summary>The daily deal gives up after this many seconds; its content would take 5.</summary>
    public const int DailyDealTimeLimit = 2;

    private readonly Text _status;
    private readonly List<string> _events = [];

    private NavigationShowcase(NavigationBuilder builder)
    {
        builder.RootCanvas.ReferenceResolution = new Vector2(1080f, 1920f);

        var menu = builder.CreatePanel<ShowcasePanel>(CommonContentTypes.MainMenuPanel);
        menu.Background.Color = ShowcaseStyle.PanelBackground;
        Title(menu.Transform, "Main Menu");
        CoinCounter = Ui.CreateText(menu.Transform, "CoinCounter", "Coins: 250", 56f, new Vector2(520f, 100f), new Vector2(0f, -260f), new Vector2(0.5f, 1f));
        CoinCounter.Color = ShowcaseStyle.Accent;
        ShowcaseStyle.CreateMenuButton(menu.Transform, "Queue reward, stack notice", 420f, () =>
        {
            Nav.Popup?.Register(RewardPopup, NavigationType.Queue);
            Nav.Popup?.Register(NoticePopup, NavigationType.Stack);
        });
        ShowcaseStyle.CreateMenuButton(menu.Transform, "Queue reward popup", 260f, () => Nav.Popup?.Register(RewardPopup, NavigationType.Queue));
        ShowcaseStyle.CreateMenuButton(menu.Transform, "Stack notice popup", 100f, () => Nav.Popup?.Register(NoticePopup, NavigationType.Stack));
        ShowcaseStyle.CreateMenuButton(menu.Transform, "Daily deal (times out)", -60f, () =>
            Nav.Popup?.Register(new AsyncPopupParams(DailyDealPopup, DailyDealTimeLimit)));
        ShowcaseStyle.CreateMenuButton(menu.Transform, "Info overlay", -220f, () => Nav.Overlay?.Open(InfoOverlay));
        ShowcaseStyle.CreateMenuButton(menu.Transform, "Settings panel", -380f, () => Nav.Panel?.ChangePanel(SettingsPanel));
        _status = Ui.CreateText(menu.Transform, "Status", string.Empty, 34f, new Vector2(980f, 300f), new Vector2(0f, 190f), new Vector2(0.5f, 0f));
        _status.Color = new Color(0.8f, 0.85f, 0.95f);
        var hint = Ui.CreateText(menu.Transform, "Hint", "Escape: close popup / back / quit (twice)", 34f, new Vector2(980f, 60f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));
        hint.Color = new Color(0.6f, 0.65f, 0.75f);

        var settings = builder.CreatePanel<ShowcasePanel>(SettingsPanel);
        settings.Background.Color = ShowcaseStyle.SecondPanelBackground;
        Title(settings.Transform, "Settings");
        var note = Ui.CreateText(settings.Transform, "Note", "This panel admits no popups:\nrequests wait for the main menu.", 46f, new Vector2(900f, 200f), new Vector2(0f, 300f));
        note.Color = Color.White;
        ShowcaseStyle.CreateMenuButton(settings.Transform, "Queue reward (waits)", 60f, () => Nav.Popup?.Register(RewardPopup, NavigationType.Queue));
        ShowcaseStyle.CreateMenuButton(settings.Transform, "Back to main menu", -120f, () => Nav.Panel?.ChangePanel(CommonContentTypes.MainMenuPanel));

        builder.CreatePopup<ShowcasePopup>(RewardPopup).Build("Daily Reward", "You earned 50 coins!\nThe coin counter stays\nabove the dimming.");
        builder.CreatePopup<ShowcasePopup>(NoticePopup).Build("Notice", "Stacked requests open\nbefore queued ones.", new Color(0.88f, 0.93f, 0.99f));
        builder.CreatePopup<ShowcaseAsyncPopup>(DailyDealPopup).Build("Daily Deal", "The deal arrived in time.");
        builder.CreateOverlay<ShowcaseOverlay>(InfoOverlay).Build("Info", "Overlays lie over\npanels and popups.", closable: true);
        builder.CreateOverlay<ShowcaseOverlay>(CommonContentTypes.LoadingOverlay).Build("Loading...", "Preparing the daily deal", closable: false);

        builder.AdmitPopups(SettingsPanel);
        builder.NoDuplicates(RewardPopup, NoticePopup);
        builder.LiftAboveDimming(CoinCounter.Transform, RewardPopup);
        Nav = builder.Build();

        Record(Nav.Popup!, "Popup");
        Record(Nav.Overlay!, "Overlay");
        Record(Nav.Panel!, "Panel");
    }

    /// <summary>The root of the showcase's navigation.</summary>
    public Nav Nav { get; }

    /// <summary>The main menu's coin counter, lifted above the dimming while the reward popup is shown.</summary>
    public Text CoinCounter { get; }

    /// <summary>Builds the showcase in the current world, opens the main menu and queues the reward popup.</summary>
    public static NavigationShowcase Compose()
    {
        EventSystem.For(World.Current);
        var showcase = new NavigationShowcase(new NavigationBuilder("NavigationShowcase"));
        Navigation.Nav.Panel!.Open(CommonContentTypes.MainMenuPanel);
        Navigation.Nav.Popup!.Register(RewardPopup, NavigationType.Queue);
        return showcase;
    }

    private static void Title(Transform panel, string text)
    {
        var title = Ui.CreateText(panel, "Title", text, 96f, new Vector2(900f, 140f), new Vector2(0f, -130f), new Vector2(0.5f, 1f));
        title.Color = Color.White;
        title.OutlineWidth = 3f;
    }

    // The last few manager events, newest first, so the waiting list and the time-out can be watched.
    private void Record(ContentManagerBase manager, string kind)
    {
        manager.Opened += t => Show($"{kind} opened: {t}");
        manager.Closed += t => Show($"{kind} closed: {t}");
    }

    private void Show(string line)
    {
        _events.Insert(0, line);
        if (_events.Count > 4)
        {
            _events.RemoveAt(_events.Count - 1);
        }

        _status.Content = string.Join("\n", _events);
    }
}
