namespace Game;

/// <summary>How a jagged cylinder moves besides spinning.</summary>
public enum JaggedCylinderMovement
{
    /// <summary>Slides to and fro along its local x.</summary>
    Horizontal = 0,

    /// <summary>Rises to its target height and sinks back, pausing before each leg.</summary>
    Vertical = 1,

    /// <summary>Only spins; a moving block carries it forward.</summary>
    Onward = 2,

    /// <summary>Only spins.</summary>
    None = 3,
}
