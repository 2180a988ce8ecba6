/*
 * Builds the popup's content in code, with the text and button as children of the card.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrix.Navigation;

/// <summary>A popup with a message and an OK button that closes it.</summary>
internal sealed class MessagePopup : PopupView
{
    public void Build(string message)
    {
        var card = Ui.CreateImage(Transform, "Card", new Color(0.96f, 0.95f, 0.91f), new Vector2(820f, 600f));
        var text = Ui.CreateText(card.Transform, "Message", message, 56f, new Vector2(760f, 300f), new Vector2(0f, 80f));
        text.Color = new Color(0.12f, 0.12f, 0.16f);
        var ok = Ui.CreateButton(card.Transform, "OK", "OK", new Vector2(320f, 120f), new Vector2(0f, -180f));
        // Nav.Popup is read at the click, so Build can run before it is set.
        ok.Clicked += () => Nav.Popup?.Close(ContentType);
    }
}
