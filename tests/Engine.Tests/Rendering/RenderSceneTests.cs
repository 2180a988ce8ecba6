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
        parent.SetActive(false);
        Assert.False(scene.Renderers.Contains(r));
        parent.SetActive(true);
        Assert.True(scene.Renderers.Contains(r));

        var other = new SceneObject("other").AddComponent<MeshRenderer>();
        child.Destroy();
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
        Assert.Equal(0, scene.Shadows.Count + scene.ParticleSystems.Count + scene.VirtualCameras.Count);
    }

    [Fact]
    public void EachWorldHasItsOwnLightingAndSky()
    {
        using var first = new Helper();
        RenderSettings.Skybox = Material.Sky(Color.Blue, Color.White);
        RenderSettings.LightDirection = new Vector3(0f, -2f, 0f);
        Assert.Equal(-Vector3.UnitY, RenderSettings.LightDirection);
        Assert.Throws<ArgumentException>(() => RenderSettings.LightDirection = Vector3.Zero);

        using var second = new Helper();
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
    }
}
