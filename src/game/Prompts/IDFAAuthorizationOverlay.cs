/*
 * Runs one overlay from build to decision. Compose creates the widgets and wires both buttons;
 * Open then stores the parameters, counts the showing, listens for an authorization status change,
 * fills in the texts and starts the glow. Allow reports the choice and asks for authorization,
 * leaving the overlay up until the status event closes it, while Later reports, closes and runs
 * the controller's callback itself. Close and OnDestroyed both drop the static event's
 * subscription, and StopGlow leaves the glow ready for the next opening.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Kestrix.Foundation;
using Kestrix.Navigation;
using Kestrix.Social;
using KestrixGM;

namespace Game;

/// <summary>
/// The pre-prompt shown before the platform's own tracking prompt: a header and a description (remote texts with
/// defaults), a pulsing glow behind the allow button, and a later button. Each opening counts in the preference
/// store; each decision is reported to the social SDK once the service client is initialised.
/// </summary>
public sealed partial class IDFAAuthorizationOverlay : OverlayView
{
    /// <summary>
    /// Names the stored counter, so changing it makes the count start again from 0.
    /// </summary>
    internal const string _totalShowCountKey = "attOverlayTotalShowCountKey";
    internal Text? _headerText;
    internal Text? _descriptionText;
    internal Image? _glowImage;
    private RemoteString? _headerString;
    private RemoteString? _descriptionString;
    /// <summary>
    /// Replaced on every opening; null when the parameters passed in are of another type, in which
    /// case both flags count as false.
    /// </summary>
    private IDFAAuthorizationOverlayParams? _params;
    private Tween? _glowTween;
    /// <summary>
    /// Kept so that StopGlow can put the colour back after the fade has changed the image's alpha;
    /// white when no image is set at creation.
    /// </summary>
    private Color _initialGlowColor;

    private KesLog Log { get; } = new(nameof(IDFAAuthorizationOverlay), DebugLevels.Debug);

    private static int _totalShowCount
    {
        get => Preferences.GetInt(_totalShowCountKey, 0);
        // Saves on each write. A missing key reads as 0, so the first opening stores 1.
        set
        {
            Preferences.SetInt(_totalShowCountKey, value);
            Preferences.Save();
        }
    }

    /// <summary>
    /// Does not close the overlay: that happens in OnAuthorizationStatusChanged, once the
    /// controller raises its event.
    /// </summary>
    public void AllowClicked()
    {
        StopGlow();
        ReportDecision("Allow");
        KesGmIDFAController.RequestAuthorization(_params?.OpenedAtStart ?? false, _params?.IsInitial ?? false);
    }

    /// <summary>
    /// No authorization is requested here, so no status event is awaited: the overlay closes
    /// directly, and only then does the controller's callback run.
    /// </summary>
    public void LaterClicked()
    {
        ReportDecision("Later");
        CloseOverlay();
        KesGmIDFAController.ExecuteCallback();
    }

    protected override void OnCreate()
    {
        _headerString = new RemoteString("idfaAuthorizationHeader", "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!");
        _descriptionString = new RemoteString("idfaAuthorizationDesc", "97% of users want to see tailored ads.");
        _initialGlowColor = _glowImage?.Color ?? Color.White;
    }

    protected override void Open(OverlayParams overlayParams)
    {
        _params = overlayParams as IDFAAuthorizationOverlayParams;
        // Raised before either button can be used, so a decision's report includes the opening it
        // was made in.
        _totalShowCount = _totalShowCount + 1;
        KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        base.Open(overlayParams);
        if (_headerText is { } header && _headerString is not null)
        {
            // Converted at each opening, replacing the placeholder words set by Compose.
            header.Content = Plain(_headerString);
        }

        if (_descriptionText is { } description && _descriptionString is not null)
        {
            description.Content = Plain(_descriptionString);
        }

        if (_glowImage is { } glow)
        {
            // Fades from the current alpha to 0 in 0.6 seconds and back in another 0.6, without
            // end, so something must stop it: StopGlow does.
            _glowTween = glow.ColorTo(glow.Color with { A = 0f }, 0.6f).WithLoops(-1, LoopMode.Yoyo);
        }
    }

    protected override void Close()
    {
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        base.Close();
        StopGlow();
    }

    /// <summary>
    /// Covers destruction without a Close; removing a handler that is no longer subscribed does
    /// nothing.
    /// </summary>
    protected override void OnDestroyed() => KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus authorizationStatus) => CloseOverlay();

    /// <summary>
    /// Can run twice for one opening, from AllowClicked and again from Close; the second call finds
    /// no tween and just sets the same colour.
    /// </summary>
    private void StopGlow()
    {
        _glowTween?.Stop();
        _glowTween = null;
        if (_glowImage is { } glow)
        {
            // Full alpha matters because Open fades from whatever colour the image has; left at 0,
            // the next pulse would be invisible.
            glow.Color = _initialGlowColor with { A = 1f };
        }
    }

    private void ReportDecision(string decision)
    {
        // The callback may run after another opening has replaced _params, so this opening's
        // parameters are captured now. The show count, by contrast, is read when the callback
        // runs.
        var opened = _params;
        KesGm.DoAfterInitialized(() =>
        {
            var config = KesGm.Config;
            var count = _totalShowCount;
            // The ?? binds tighter than the ?:, so this reads as (flag or false) ? "True" :
            // "False", and missing parameters give "False".
            var atStart = opened?.OpenedAtStart ?? false ? "True" : "False";
            var initial = opened?.IsInitial ?? false ? "True" : "False";
            Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Facebook - ATTCustomOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nShowCount: {5}", config?.AbTestId, config?.AbTestGroup, decision, atStart, initial, count));
            var parameters = new Dictionary<string, object?>
            {
                ["AbTestId"] = config?.AbTestId ?? 0,
                ["AbTestGroup"] = config?.AbTestGroup ?? 0,
                ["Result"] = decision,
                ["AtStart"] = atStart,
                ["IsInitial"] = initial,
                ["Count"] = count,
            };
            KesFacebookController.Report("ATTCustomOverlay", null, parameters);
        });
    }

    // The UI toolkit draws plain text: the remote texts' bold and colour tags are dropped, their words kept.
    private static string Plain(string rich) => RichTag().Replace(rich, string.Empty);

    /// <summary>
    /// Matches "&lt;", one or more characters other than "&gt;", then "&gt;". "&lt;b&gt;Allow
    /// now&lt;/b&gt;, so" becomes "Allow now, so", while a lone "&lt;" with no later "&gt;" stays.
    /// </summary>
    [GeneratedRegex("<[^>]+>")]
    private static partial Regex RichTag();

    /// <summary>Builds the card: a shield badge, header and description, the glowing allow button and the later link.</summary>
    internal void Compose()
    {
        var block = Ui.CreateImage(Transform, "Block", Color.Clear, Vector2.Zero);
        block.RectTransform.StretchToParent();
        var (card, badge) = PromptStyle.Card(Transform, "YOUR PRIVACY", GameStyle.Blue, GameStyle.BlueDark, 1080f);
        Icons.Shield(badge, "Icon", 150f);
        _headerText = PromptStyle.Body(card, "Header", "Allow now", -30f, 52f);
        _headerText.Color = Color.FromHex("#02A847");
        _descriptionText = PromptStyle.Body(card, "Description", "97% of users want to see tailored ads.", -200f, 44f, 120f);
        // Shares the button's position and anchor but is 640 by 210 against 580 by 160, so it
        // shows 30 units at each side and 25 above and below. Created first to lie behind it.
        _glowImage = GameStyle.Box(card, "Glow", GameStyle.GoldLight, new Vector2(640f, 210f), new Vector2(0f, 260f), new Vector2(0.5f, 0f));
        var allow = GameStyle.Button(card, "Allow Button", "ALLOW", GameStyle.Green, GameStyle.GreenDark, new Vector2(580f, 160f), new Vector2(0f, 260f), new Vector2(0.5f, 0f));
        allow.Clicked += AllowClicked;
        var later = Ui.CreateText(card, "Later", "Later", 46f, new Vector2(300f, 90f), new Vector2(0f, 100f), new Vector2(0.5f, 0f));
        later.Color = new Color(0.5f, 0.55f, 0.7f);
        // The link is a bare text, so it has to catch the pointer itself for the Button added to
        // it to be clicked.
        later.CatchesPointer = true;
        later.SceneObject.AddComponent<Button>().Clicked += LaterClicked;
    }
}
