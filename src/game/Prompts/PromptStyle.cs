using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The shared look of the service prompts: a white card with a coloured header strip and an icon badge.</summary>
internal static class PromptStyle
{
    /// <summary>A card centred in <paramref name="parent"/>; the returned transform is the card's body, the badge sits on its top edge.</summary>
    public static (Transform Card, Transform Badge) Card(Transform parent, string title, Color accent, Color accentDark, float height = 980f)
    {
        var shade = GameStyle.Box(parent, "Card Shade", GameStyle.CardShade, new Vector2(880f, height), new Vector2(0f, -18f), radius: 64f);
        var card = GameStyle.Box(parent, "Card", GameStyle.Card, new Vector2(880f, height), radius: 64f);
        card.CatchesPointer = true;
        var strip = GameStyle.Box(card.Transform, "Header", accent, new Vector2(880f, 200f), new Vector2(0f, 0f), new Vector2(0.5f, 1f), 64f);
        strip.RectTransform.Pivot = new Vector2(0.5f, 1f);
        GameStyle.Box(strip.Transform, "Header Foot", accent, new Vector2(880f, 70f), new Vector2(0f, 35f), new Vector2(0.5f, 0f), 0f);
        GameStyle.Label(strip.Transform, "Title", title, 76f, new Vector2(820f, 130f), new Vector2(0f, -20f), outline: 5f).OutlineColor = accentDark;
        var badge = Ui.CreateImage(card.Transform, "Badge", accentDark, new Vector2(230f), new Vector2(0f, -300f), new Vector2(0.5f, 1f));
        badge.CornerRadius = 115f;
        badge.CatchesPointer = false;
        badge.BorderWidth = 12f;
        badge.BorderColor = Color.White;
        return (card.Transform, badge.Transform);
    }

    public static Text Body(Transform card, string name, string text, float y, float size = 50f, float height = 220f) =>
        GameStyle.Label(card, name, text, size, new Vector2(760f, height), new Vector2(0f, y), color: GameStyle.Ink);
}
