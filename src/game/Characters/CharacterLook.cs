using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The materials of a character's part groups (skin, cloth, hair, shoes). Each character starts with a material of
/// its own per group; a group can be recoloured, or given a shared material (the crowd's cloth, say).
/// </summary>
public sealed class CharacterLook : Component
{
    private readonly Dictionary<BodyPartGroup, Material> _materials = [];

    /// <summary>The group's current material, created (white) on first use.</summary>
    public Material MaterialOf(BodyPartGroup group)
    {
        if (!_materials.TryGetValue(group, out var m))
        {
            m = new Material(Color.White, group.ToString());
            SetMaterial(group, m);
        }

        return m;
    }

    /// <summary>The current colour of a group; white when none was set.</summary>
    public Color ColorOf(BodyPartGroup group) => _materials.TryGetValue(group, out var m) ? m.Color : Color.White;

    /// <summary>Recolours the group's own material (other characters are not affected).</summary>
    public void SetMaterial(BodyPartGroup group, Color color)
    {
        if (!_materials.TryGetValue(group, out var m) || m.Name != OwnName(group))
        {
            m = new Material(color, OwnName(group));
        }

        m.Color = color;
        SetMaterial(group, m);
    }

    /// <summary>Gives every part of <paramref name="group"/> the material <paramref name="material"/>.</summary>
    public void SetMaterial(BodyPartGroup group, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        _materials[group] = material;
        foreach (var part in GetComponentsInChildren<BodyPartShape>(includeInactive: true))
        {
            if (part.Group == group)
            {
                part.Color = material.Color;
                if (part.Renderer is { } r)
                {
                    r.Material = material;
                }
            }
        }
    }

    private static string OwnName(BodyPartGroup group) => "Character." + group;
}
