using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrix.Navigation.Demo;

/// <summary>A dialog of the showcase: a card with a title, a text, an OK button and a close button.</summary>
internal sealed class ShowcasePopup : PopupView
{
    /// <summary>Builds the card; OK closes the popup through the popup manager as a success.</summary>
    public void Build(string title, string body, Color? color = null)
    {
        var card = ShowcaseStyle.CreateCard(Transform, title, body, new Vector2(860f, 900f), color);
        CloseButton = ShowcaseStyle.CreateCloseButton(card.Transform);
        var ok = Ui.CreateButton(card.Transform, "OK", "OK", new Vector2(360f, 120f), new Vector2(0f, 110f), new Vector2(0.5f, 0f));
        ok.Clicked += () =>
        {
            IsSuccess = true;
            Nav.Popup?.Close(ContentType);
        };
    }

    protected override void Open(PopupParams popupParams)
    {
        IsSuccess = false;
        base.Open(popupParams);
    }
}
