using System.Numerics;
using Engine;
using Kestrix.Navigation;

namespace Game;

/// <summary>The overlay that asynchronous popups show while they prepare: a spinner on a dark veil.</summary>
public sealed class LoadingOverlay : OverlayView
{
    /// <summary>Builds the veil and the spinner.</summary>
    internal void Compose()
    {
        var veil = Engine.UI.Ui.CreateImage(Transform, "Veil", new Color(0.05f, 0.06f, 0.15f, 0.5f), Vector2.Zero);
        veil.RectTransform.StretchToParent();
        var pill = GameStyle.Box(Transform, "Pill", GameStyle.Purple, new Vector2(420f, 150f), radius: 75f);
        pill.BorderWidth = 6f;
        pill.BorderColor = Color.White;
        Icons.Spinner(pill.Transform, "Spinner", 90f, Color.White, new Vector2(-130f, 0f));
        GameStyle.Label(pill.Transform, "Text", "LOADING", 56f, new Vector2(260f, 100f), new Vector2(50f, 0f), outline: 3f).OutlineColor = GameStyle.Ink;
    }
}
