namespace Game.Levels;

/// <summary>How a jagged cylinder moves besides spinning.</summary>
public enum LevelCylinderMotion
{
    /// <summary>Slides across the road to its target offset and back.</summary>
    Horizontal,

    /// <summary>Rises to its target height and sinks back.</summary>
    Vertical,

    /// <summary>Only spins (its onward motion, if any, comes from elsewhere).</summary>
    Onward,

    /// <summary>Only spins.</summary>
    None,
}
