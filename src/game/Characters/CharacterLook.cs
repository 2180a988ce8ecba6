using Engine;

namespace Game;

/// <summary>The materials of a character's groups. Setting a group's colour recolours every part of that group.</summary>
public sealed class CharacterLook : Component
{
    private readonly Dictionary<BodyPartGroup, Color> _colors = [];

    /// <summary>The current colour of a group; white when none was set.</summary>
    public Color ColorOf(BodyPartGroup group) => _colors.GetValueOrDefault(group, Color.White);

    /// <summary>Gives every part of <paramref name="group"/> the colour <paramref name="color"/>.</summary>
    public void SetMaterial(BodyPartGroup group, Color color)
    {
        _colors[group] = color;
        foreach (var part in GetComponentsInChildren<BodyPartShape>(includeInactive: true))
        {
            if (part.Group == group)
            {
                part.Color = color;
            }
        }
    }
}
