namespace Engine.Input;

/// <summary>Keys the game listens for; the host raises <see cref="Pressed"/> before the frame that follows the press.</summary>
public static class KeyInput
{
    /// <summary>Raised once per key press.</summary>
    public static event Action<Key>? Pressed;

    public static void Raise(Key key) => Pressed?.Invoke(key);

    // Handlers of an earlier world's components would otherwise outlive it.
    internal static void Reset() => Pressed = null;
}
