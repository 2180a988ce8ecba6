using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Game;

namespace CrowdRunner.Demos;

/// <summary>
/// The showcase's screen layer: the event system with the game's drag input on a full-screen invisible catcher,
/// a title and key help, a confetti button, a pulsing badge, and the crossfade cover that F plays.
/// </summary>
internal static class ShowcaseUi
{
    /// <summary>Builds the UI in the current world and installs its event system on <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        EventSystem.For(world);
        var canvas = Ui.CreateCanvas("Showcase UI", sortingOrder: 0);

        // First, under everything else on the canvas, so that buttons still get their own presses.
        SceneBasics.CreateInput(canvas.Transform);

        var title = Ui.CreateText(canvas.Transform, "Title", "Crowd Runner", 92f, new Vector2(1000f, 130f), new Vector2(0f, -110f), new Vector2(0.5f, 1f));
        title.Color = Color.White;
        title.OutlineWidth = 4f;
        var help = Ui.CreateText(canvas.Transform, "Help", "Drag to steer  ·  V camera  ·  C confetti  ·  F fade", 38f, new Vector2(1000f, 60f), new Vector2(0f, -200f), new Vector2(0.5f, 1f));
        help.Color = new Color(1f, 1f, 1f, 0.92f);
        help.OutlineWidth = 3f;

        var badge = Ui.CreateImage(canvas.Transform, "Badge", Color.FromHex("#FFB703"), new Vector2(250f, 86f), new Vector2(-370f, 140f), new Vector2(0.5f, 0f));
        badge.CornerRadius = 43f;
        var badgeText = Ui.CreateText(badge.Transform, "Label", "300 runners", 40f, new Vector2(250f, 86f));
        badgeText.Color = Color.FromHex("#3D2A00");
        badge.Transform.ScaleTo(1.12f, 0.6f).WithEase(Easing.InOutSine).WithLoops(-1, LoopMode.Yoyo);

        var confetti = Ui.CreateButton(canvas.Transform, "Confetti Button", "CONFETTI", new Vector2(360f, 120f), new Vector2(300f, 140f), new Vector2(0.5f, 0f));
        confetti.Clicked += ConfettiBehaviour.Launch;

        SceneBasics.CreateCrossfade(new Color(0.05f, 0.06f, 0.1f, 1f), fadeIn: 0.35f, fadeOut: 0.45f);

        KeyInput.Pressed += key =>
        {
            if (key == Key.F && CrossfadeBehaviour.Instance is { } crossfade)
            {
                crossfade.BeginTransition(() => crossfade.EndTransition(null));
            }
        };
    }

    /// <summary>Sets the badge's text to the crowd size.</summary>
    public static void ShowCrowdSize(int figures)
    {
        if (World.Current.FindObject("Badge")?.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label)
        {
            label.Content = figures + " runners";
        }
    }
}
