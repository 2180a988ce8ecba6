/*
 * Tests which components a world's render scene lists, and the settings it holds for lighting, sky
 * and blob shadows. Components enter and leave the lists with their enabled state and the active
 * state of their object and its parents. Tests that use scene objects or settings create a Helper
 * first, since it supplies the world that RenderScene.Current and RenderSettings then refer to.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderSceneTests
{
    [Fact]
    public void RenderersAreListedOnlyWhileEnabledInAnActiveObject()
    {
        using var h = new Helper();
        var scene = RenderScene.Current;
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var r = child.AddComponent<MeshRenderer>().Set(Primitives.Box(Vector3.One), new Material());
        Assert.True(scene.Renderers.Contains(r));

        r.Enabled = false;
        Assert.False(scene.Renderers.Contains(r));
        r.Enabled = true;
        // The child's own active flag is not touched; switching off its parent is enough to take
        // the renderer off the list.
        parent.SetActive(false);
        Assert.False(scene.Renderers.Contains(r));
        parent.SetActive(true);
        Assert.True(scene.Renderers.Contains(r));

        var other = new SceneObject("other").AddComponent<MeshRenderer>();
        child.Destroy();
        // Destruction is given frames to finish before the exact list is compared.
        h.Frames();
        Assert.Equal([other], scene.Renderers.Items);
    }

    [Fact]
    public void ShadowsParticleSystemsAndCamerasRegisterTheSameWay()
    {
        using var h = new Helper();
        var o = new SceneObject("o");
        var shadow = o.AddComponent<BlobShadow>();
        var particles = o.AddComponent<Engine.Particles.ParticleSystem>();
        var vcam = o.AddComponent<VirtualCamera>();
        var scene = RenderScene.Current;
        Assert.True(scene.Shadows.Contains(shadow) && scene.ParticleSystems.Contains(particles) && scene.VirtualCameras.Contains(vcam));

        o.SetActive(false);
        // Counts cannot be negative, so a sum of zero means all three lists are empty.
        Assert.Equal(0, scene.Shadows.Count + scene.ParticleSystems.Count + scene.VirtualCameras.Count);
    }

    [Fact]
    public void EachWorldHasItsOwnLightingAndSky()
    {
        using var first = new Helper();
        RenderSettings.Skybox = Material.Sky(Color.Blue, Color.White);
        RenderSettings.LightDirection = new Vector3(0f, -2f, 0f);
        // The setter scales the direction to length 1, which a zero vector cannot have, hence the
        // refusal below.
        Assert.Equal(-Vector3.UnitY, RenderSettings.LightDirection);
        Assert.Throws<ArgumentException>(() => RenderSettings.LightDirection = Vector3.Zero);

        using var second = new Helper();
        // The newer world is now current and starts without a sky; the first world's sky is still
        // reachable through RenderScene.For.
        Assert.Null(RenderSettings.Skybox);
        Assert.NotEqual(-Vector3.UnitY, RenderSettings.LightDirection);
        Assert.NotNull(RenderScene.For(first.World).Skybox);
    }

    [Fact]
    public void SkyMaterialCarriesItsGradientAndTransparencyFollowsAlpha()
    {
        var sky = Material.Sky(Color.Blue, Color.White);
        Assert.Equal(Color.Blue, sky.TopColor);
        Assert.Equal(Color.White, sky.BottomColor);
        Assert.False(sky.IsTransparent);
        Assert.True(new Material(Color.Red.WithAlpha(0.5f)).IsTransparent);
    }

    [Fact]
    public void BlobShadowRefusesSizesOutsideItsRange()
    {
        using var h = new Helper();
        var s = new SceneObject("s").AddComponent<BlobShadow>();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Radius = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Opacity = 1.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Stretch = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Stretch = float.NaN);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(2f, 90f)]
    [InlineData(0.5f, 30f)]
    public void AStretchedShadowLiesAlongItsObjectsHeadingRoundOneStaysRound(float stretch, float yaw)
    {
        using var h = new Helper();
        var o = new SceneObject("car");
        o.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 7f), MathUtil.Euler(0f, yaw, 0f));
        var s = o.AddComponent<BlobShadow>();
        s.Radius = 1f;
        s.Stretch = stretch;

        Assert.True(s.TryGetFootprint(out var world, out var bounding, out var opacity));
        Assert.Equal(1f, opacity);
        Assert.Equal(new Vector3(3f, s.Lift, 7f), world.Translation);

        // The unit quad's right edge reaches one radius across the heading, its front edge the stretched length along it.
        var across = Vector3.Transform(new Vector3(0.5f, 0f, 0f), world) - world.Translation;
        // With radius 1 and stretch 2 the quad is scaled by 4 along the heading, so 0.5 becomes 2.
        var along = Vector3.Transform(new Vector3(0f, 0f, 0.5f), world) - world.Translation;
        Assert.Equal(0f, Vector3.Distance(across, o.Transform.Right), 4);
        Assert.Equal(0f, Vector3.Distance(along, o.Transform.Forward * stretch), 4);
        // The bounding radius covers the longer half: 2 for a stretch of 2, but still 1 for a
        // stretch of 0.5.
        Assert.Equal(MathF.Max(1f, stretch), bounding, 4);
    }
}
