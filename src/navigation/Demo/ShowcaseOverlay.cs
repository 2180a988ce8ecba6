using System.Numerics;
using Engine.UI;

namespace Kestrix.Navigation.Demo;

/// <summary>An overlay of the showcase: a banner card that lies over panels and popups, with an optional close button.</summary>
internal sealed class ShowcaseOverlay : OverlayView
{
    public void Build(string title, string body, bool closable)
    {
        var card = ShowcaseStyle.CreateCard(Transform, title, body, new Vector2(760f, 560f), ShowcaseStyle.Accent);
        if (closable)
        {
            CloseButton = ShowcaseStyle.CreateCloseButton(card.Transform);
        }
    }
}
