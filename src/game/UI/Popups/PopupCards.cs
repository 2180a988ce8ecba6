using System.Numerics;
using Engine;
using Engine.UI;
using Kestrix.Navigation;

namespace Game;

/// <summary>The parts the game's own popups share: a card with a title strip, a close cross, and a row of buttons.</summary>
internal static class PopupCards
{
    public const float Width = 880f;

    /// <summary>A pointer blocker over the whole screen and a card of <paramref name="height"/>; returns the card's body.</summary>
    public static Transform Card(Transform parent, string title, Color accent, Color accentDark, float height)
    {
        var block = Ui.CreateImage(parent, "Block", Color.Clear, Vector2.Zero);
        block.RectTransform.StretchToParent();
        GameStyle.Box(parent, "Card Shade", GameStyle.CardShade, new Vector2(Width, height), new Vector2(0f, -18f), radius: 64f);
        var card = GameStyle.Box(parent, "Card", GameStyle.Card, new Vector2(Width, height), radius: 64f);
        card.CatchesPointer = true;
        var strip = GameStyle.Box(card.Transform, "Header", accent, new Vector2(Width, 170f), Vector2.Zero, new Vector2(0.5f, 1f), 64f);
        strip.RectTransform.Pivot = new Vector2(0.5f, 1f);
        GameStyle.Box(strip.Transform, "Header Foot", accent, new Vector2(Width, 60f), new Vector2(0f, 30f), new Vector2(0.5f, 0f), 0f);
        GameStyle.Label(strip.Transform, "Title", title, 76f, new Vector2(700f, 130f), new Vector2(0f, 0f), outline: 5f).OutlineColor = accentDark;
        return card.Transform;
    }

    /// <summary>The round cross in the card's top-right corner, set as the popup's close button (Escape presses it too).</summary>
    public static Button Close(PopupView popup, Transform card)
    {
        var cross = GameStyle.Button(card, "Close Button", "X", GameStyle.Red, GameStyle.RedDark, new Vector2(110f, 110f), new Vector2(-30f, -30f), new Vector2(1f, 1f));
        cross.RectTransform().Pivot = new Vector2(1f, 1f);
        popup.CloseButton = cross;
        return cross;
    }

    /// <summary>A wide button at <paramref name="y"/> from the card's centre.</summary>
    public static Button Wide(Transform card, string name, string label, Color face, Color lip, float y, float width = 600f) =>
        GameStyle.Button(card, name, label, face, lip, new Vector2(width, 150f), new Vector2(0f, y));

    private static RectTransform RectTransform(this Button button) => button.SceneObject.GetComponent<RectTransform>()!;
}
