/*
 * Checks the full-screen fade that covers and uncovers a scene change. BeginTransition shows the
 * object and fades it in, EndTransition fades it out and hides it, and each calls its callback
 * once its fade is over. Cover builds the image and its component, and the tests then read the
 * image's alpha, the object's active state and the times of the callbacks.
 * CrossfadeBehaviour.Instance is shared by the whole class and keeps pointing to the first
 * crossfade created.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Effects;

public class CrossfadeBehaviourTests
{
    /// <summary>
    /// The alpha is the image's own opacity before the component is added, and so how dark the
    /// screen is when covered. The component hides the object at once, without a frame having to
    /// run.
    /// </summary>
    private static CrossfadeBehaviour Cover(float fadeIn, float fadeOut, float alpha = 1f)
    {
        var canvas = Ui.CreateCanvas("Top", sortingOrder: 100);
        var image = Ui.CreateImage(canvas.Transform, "Crossfade", Color.Black.WithAlpha(alpha), Vector2.Zero);
        image.RectTransform.StretchToParent();
        var fade = image.SceneObject.AddComponent<CrossfadeBehaviour>();
        fade.CrossfadeIn = fadeIn;
        fade.CrossfadeOut = fadeOut;
        return fade;
    }

    [Fact]
    public void CoversInRealTimeAtTimeScaleZeroAndStartsHidden()
    {
        using var f = new GameFixture();
        var fade = Cover(0.5f, 1f);
        Assert.False(fade.SceneObject.IsActiveSelf);
        Assert.Same(fade, CrossfadeBehaviour.Instance);

        f.World.Time.Scale = 0f;
        // A negative time stands for not yet covered, since the callback can only store zero or
        // more.
        var coveredAt = -1.0;
        fade.BeginTransition(() => coveredAt = f.World.Time.RealNow);
        Assert.True(fade.SceneObject.IsActiveSelf);
        // The fade starts from transparent although the image was created opaque.
        Assert.Equal(0f, fade.Image.Color.A);
        Assert.True(f.Capture.Contains("Begin TRANSITION"));
        f.Host.RunFor(0.25f);
        Assert.Equal(0.5f, fade.Image.Color.A, 2);
        f.Host.RunUntil(() => coveredAt >= 0, 2f);
        // No frame ran before the transition began, so the real clock still stood at 0 and the
        // absolute time equals the fade's 0.5 s.
        Assert.Equal(0.5, coveredAt, 3);
        Assert.Equal(1f, fade.Image.Color.A);
    }

    [Fact]
    public void UncoveringAHalfCoveredScreenTakesHalfTheFadeOut()
    {
        using var f = new GameFixture();
        var fade = Cover(0.2f, 1f, alpha: 0.5f);
        var covered = false;
        fade.BeginTransition(() => covered = true);
        f.Host.RunUntil(() => covered, 1f);

        // The clock is read again after covering, so that the 0.2 s fade-in is not counted.
        var start = f.World.Time.RealNow;
        var uncoveredAfter = -1.0;
        fade.EndTransition(() => uncoveredAfter = f.World.Time.RealNow - start);
        f.Host.RunUntil(() => uncoveredAfter >= 0, 2f);
        // The fade-out time is scaled by the opacity to be removed: 0.5 × 1 s = 0.5 s.
        Assert.Equal(0.5, uncoveredAfter, 3);
        Assert.False(fade.SceneObject.IsActiveSelf);
        Assert.True(f.Capture.Contains("End TRANSITION"));
    }

    [Fact]
    public void BeginningDuringAFadeOutCompletesItFirstThenFadesInFromTransparent()
    {
        using var f = new GameFixture();
        var fade = Cover(0.5f, 1f);
        var journal = new List<string>();
        fade.BeginTransition(() => journal.Add("covered"));
        // Running 0.6 s completes the 0.5 s fade-in. The 0.3 s after EndTransition then stops well
        // inside the 1 s fade-out, so the next call interrupts it.
        f.Host.RunFor(0.6f);
        fade.EndTransition(() => journal.Add($"uncovered, shown {fade.SceneObject.IsActiveSelf}"));
        f.Host.RunFor(0.3f);

        fade.BeginTransition(() => journal.Add("covered again"));
        // The interrupted fade-out is finished within this BeginTransition call: its callback runs
        // at once and finds the object already hidden. Only then is the object shown again,
        // starting from alpha 0.
        Assert.Equal(["covered", "uncovered, shown False"], journal);
        Assert.True(fade.SceneObject.IsActiveSelf);
        Assert.Equal(0f, fade.Image.Color.A);
        f.Host.RunFor(0.5f);
        Assert.Equal("covered again", journal[^1]);
    }

    [Fact]
    public void ASecondCrossfadeDestroysItsOwnObject()
    {
        using var f = new GameFixture();
        var first = Cover(0.5f, 0.5f);
        var second = Cover(0.5f, 0.5f);
        f.Frames();
        // The newcomer removes its whole object, not just its component, and leaves Instance with
        // the first.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, CrossfadeBehaviour.Instance);
    }
}
