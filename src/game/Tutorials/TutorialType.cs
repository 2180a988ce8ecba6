namespace Game;

/// <summary>The gestures a tutorial can teach.</summary>
public enum TutorialType
{
    Tap = 0,
    Drag = 1,
}
