using System.Numerics;
using Engine;
using Kestrix.Navigation;
using KestrixGM;

namespace Game;

/// <summary>The popup that asks the player to install the new version; its button opens the store page.</summary>
public sealed class UpdateRequiredPopup : PopupView
{
    public void OnOkButtonClicked() => KesGm.OpenStorePage();

    /// <summary>Builds the card: a download badge, the reason and the update button.</summary>
    internal void Compose()
    {
        var dim = Engine.UI.Ui.CreateImage(Transform, "Block", Color.Clear, Vector2.Zero);
        dim.RectTransform.StretchToParent();
        var (card, badge) = PromptStyle.Card(Transform, "UPDATE REQUIRED", GameStyle.Blue, GameStyle.BlueDark, 900f);
        Icons.Download(badge, "Icon", 150f, Color.White);
        PromptStyle.Body(card, "Body", "A new version of Crowd Runner is out. Update now to keep playing!", -90f);
        var ok = GameStyle.Button(card, "Update Button", "UPDATE", GameStyle.Green, GameStyle.GreenDark, new Vector2(560f, 160f), new Vector2(0f, 140f), new Vector2(0.5f, 0f));
        ok.Clicked += OnOkButtonClicked;
        GameStyle.Breathe(ok.Transform, 1.05f, 0.6f);
    }
}
