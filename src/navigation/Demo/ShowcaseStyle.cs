using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrix.Navigation.Demo;

/// <summary>Colours and the few element shapes the showcase's screens share, laid out for a 1080 × 1920 reference.</summary>
internal static class ShowcaseStyle
{
    public static readonly Color PanelBackground = new(0.13f, 0.16f, 0.24f);
    public static readonly Color SecondPanelBackground = new(0.16f, 0.22f, 0.18f);
    public static readonly Color Card = new(0.96f, 0.95f, 0.91f);
    public static readonly Color CardText = new(0.12f, 0.12f, 0.16f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.18f);
    public static readonly Color Close = new(0.86f, 0.27f, 0.25f);

    /// <summary>A full-size rounded card in the middle of the view, with a title and a body text; returns the card.</summary>
    public static Image CreateCard(Transform parent, string title, string body, Vector2 size, Color? color = null)
    {
        var card = Ui.CreateImage(parent, "Card", color ?? Card, size);
        card.CornerRadius = 48f;
        var heading = Ui.CreateText(card.Transform, "Title", title, 72f, new Vector2(size.X - 120f, 110f), new Vector2(0f, -100f), new Vector2(0.5f, 1f));
        heading.Color = CardText;
        var text = Ui.CreateText(card.Transform, "Body", body, 46f, new Vector2(size.X - 120f, size.Y - 420f), new Vector2(0f, 20f));
        text.Color = CardText;
        return card;
    }

    /// <summary>A round "X" button in the card's top-right corner.</summary>
    public static Button CreateCloseButton(Transform card)
    {
        var button = Ui.CreateButton(card, "CloseButton", "X", new Vector2(110f, 110f), new Vector2(-30f, -30f), Vector2.One);
        button.GetComponent<Image>()!.Color = Close;
        button.GetComponent<Image>()!.CornerRadius = 55f;
        return button;
    }

    /// <summary>A wide menu button at <paramref name="y"/> from the middle of its parent.</summary>
    public static Button CreateMenuButton(Transform parent, string label, float y, Action onClick)
    {
        var button = Ui.CreateButton(parent, label, label, new Vector2(820f, 130f), new Vector2(0f, y));
        button.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 50f;
        button.Clicked += onClick;
        return button;
    }
}
