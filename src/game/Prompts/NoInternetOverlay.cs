/*
 * Ties an overlay's lifetime to the connection: Open subscribes to the controller's static status
 * event, and a report of a working connection calls CloseOverlay. Close and OnDestroyed both
 * unsubscribe, so the event does not hold on to a view that is gone. Compose only builds the card,
 * which has no button of its own.
 */
using System.Numerics;
using Engine;
using Kestrix.Navigation;
using KestrixGM;

namespace Game;

/// <summary>Says that the connection is gone and closes itself as soon as it is back.</summary>
public sealed class NoInternetOverlay : OverlayView
{
    protected override void Open(OverlayParams overlayParams)
    {
        base.Open(overlayParams);
        InternetConnectionController.StatusChanged += OnInternetStatusChanged;
    }

    protected override void Close()
    {
        base.Close();
        InternetConnectionController.StatusChanged -= OnInternetStatusChanged;
    }

    /// <summary>
    /// Needed when the view is destroyed while still open; after a normal Close the removal does
    /// nothing.
    /// </summary>
    protected override void OnDestroyed() => InternetConnectionController.StatusChanged -= OnInternetStatusChanged;

    /// <summary>Builds the card: the struck-through signal and the reason.</summary>
    internal void Compose()
    {
        var dim = Engine.UI.Ui.CreateImage(Transform, "Block", Color.Clear, Vector2.Zero);
        dim.RectTransform.StretchToParent();
        var (card, badge) = PromptStyle.Card(Transform, "NO INTERNET", GameStyle.Red, GameStyle.RedDark, 760f);
        Icons.NoSignal(badge, "Icon", 130f);
        PromptStyle.Body(card, "Body", "Check your connection. The game goes on by itself once you are back online.", -60f, 46f);
        Icons.Spinner(card, "Waiting", 80f, GameStyle.RedDark, new Vector2(0f, 110f), new Vector2(0.5f, 0f));
    }

    private void OnInternetStatusChanged(bool hasConnection)
    {
        // A report of no connection leaves the card as it is.
        if (hasConnection)
        {
            CloseOverlay();
        }
    }
}
