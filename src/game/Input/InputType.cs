namespace Game;

/// <summary>How drag steps become the game's input direction.</summary>
public enum InputType
{
    /// <summary>From the press position, once the finger has moved past the start threshold.</summary>
    LocalJoystick = 0,

    /// <summary>From the centre of the screen, from the first drag step.</summary>
    ScreenSpace = 1,

    /// <summary>The position as fractions of the screen size, reported through <see cref="InputController.ScaledDragging"/> only.</summary>
    ScaledScreenSpace = 2,
}
