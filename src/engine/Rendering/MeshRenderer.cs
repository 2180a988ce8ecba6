namespace Engine.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> with <see cref="Material"/> at its object's world pose while the component is
/// enabled and the object active. Renderers sharing a mesh are drawn together in one instanced draw.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The geometry; nothing is drawn while null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The look; nothing is drawn while null.</summary>
    public Material? Material { get; set; }

    /// <summary>Sets mesh and material in one go and returns this renderer.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Mesh = mesh;
        Material = material;
        return this;
    }

    /// <summary>Joins the world's render scene, so it is drawn.</summary>
    protected override void OnEnabled() => RenderScene.For(World).Renderers.Add(this);

    /// <summary>Leaves the world's render scene.</summary>
    protected override void OnDisabled() => RenderScene.For(World).Renderers.Remove(this);
}
