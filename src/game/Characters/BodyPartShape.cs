using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// What one visible piece of a character looks like: a primitive of a size, centred at <see cref="Center"/> in the
/// object's local space, in the colour of its material group. It has no behaviour; <see cref="Renderer"/> draws it.
/// </summary>
public sealed class BodyPartShape : Component
{
    public PrimitiveKind Kind { get; set; }

    /// <summary>Full size along the local axes (see <see cref="PrimitiveKind"/> for what each kind makes of it).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public BodyPartGroup Group { get; set; }

    /// <summary>The colour of the group's current material; <see cref="CharacterLook"/> keeps it up to date.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The renderer that draws the part (on the part's own object, its mesh built around <see cref="Center"/>); null for a description only.</summary>
    public MeshRenderer? Renderer { get; set; }
}
