/*
 * Builds the two start tutorials in code, each as a stretched root that carries its tutorial
 * component and holds the text and the hand. Both methods hand the component its text and hand
 * image, then return it with the root switched off, so nothing shows until that root is activated.
 * GameScene registers the results with the TutorialController under their tutorial types.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game;

/// <summary>The looks of the two tutorials: a hand over a sideways track for dragging, a pulsing hand with a ring for tapping.</summary>
internal static class TutorialLayouts
{
    public static DragTutorial Drag(Transform parent)
    {
        var root = GameStyle.Stretch(parent, "Drag Tutorial");
        var tutorial = root.SceneObject.AddComponent<DragTutorial>();
        // Under the hand, at the bottom edge: the crowd runs just above the track, where the text would cover it.
        tutorial.Text = GameStyle.Label(root.Transform, "Text", "Drag to Start", 90f, new Vector2(1000f, 130f), new Vector2(0f, -820f), outline: 7f);
        var track = GameStyle.Box(root.Transform, "Track", new Color(1f, 1f, 1f, 0.45f), new Vector2(560f, 30f), new Vector2(0f, -520f));
        track.BorderWidth = 4f;
        track.BorderColor = new Color(0.12f, 0.14f, 0.3f, 0.5f);
        // The arrows centre 60 units beyond the track's ends: 340 from its middle, against half
        // its 560 width.
        GameStyle.Label(track.Transform, "Left", "\u2190", 90f, new Vector2(120f, 120f), new Vector2(-340f, 4f), outline: 5f).Font = Font.Default;
        GameStyle.Label(track.Transform, "Right", "\u2192", 90f, new Vector2(120f, 120f), new Vector2(340f, 4f), outline: 5f).Font = Font.Default;
        // The hand is placed relative to this lane, whose centre lies 100 units below the track's
        // (-620 against -520).
        var lane = RectTransform.Create("Hand Lane", root.Transform);
        lane.SizeOffset = new Vector2(10f);
        lane.AnchoredPosition = new Vector2(0f, -620f);
        tutorial.HandImage = Icons.Hand(lane.Transform, "Hand", 220f);
        root.SceneObject.SetActive(false);
        return tutorial;
    }

    public static TapTutorial Tap(Transform parent)
    {
        var root = GameStyle.Stretch(parent, "Tap Tutorial");
        var tutorial = root.SceneObject.AddComponent<TapTutorial>();
        tutorial.Text = GameStyle.Label(root.Transform, "Text", "Tap to Start", 96f, new Vector2(1000f, 140f), new Vector2(0f, -330f), outline: 7f);
        var ring = GameStyle.Box(root.Transform, "Ring", new Color(1f, 1f, 1f, 0.25f), new Vector2(200f), new Vector2(0f, -520f));
        ring.BorderWidth = 8f;
        ring.BorderColor = Color.White;
        // Each yoyo leg takes 0.8 seconds: the 200-unit ring swells to 250, then shrinks back.
        ring.Transform.ScaleTo(1.25f, 0.8f).WithEase(Easing.InOutSine).WithLoops(-1, LoopMode.Yoyo);
        // Created after the ring, so that the hand lies over it.
        tutorial.HandImage = Icons.Hand(root.Transform, "Hand", 220f, new Vector2(20f, -600f));
        root.SceneObject.SetActive(false);
        return tutorial;
    }
}
