using System.Numerics;

namespace Game;

/// <summary>One seat of a formation row, holding at most one character.</summary>
public class Slot
{
    /// <summary>The seat's position in the crowd's local space (x across, z along the running direction).</summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>True while a character is seated here; false on construction.</summary>
    public bool IsFilled { get; set; }

    /// <summary>The seated character; null when empty.</summary>
    public CharacterBehaviour? CharacterInSlot { get; set; }

    /// <summary>The row that owns the seat; null for the loose seats of the ending sequence.</summary>
    public FormationRow? AssignedRow { get; set; }
}
