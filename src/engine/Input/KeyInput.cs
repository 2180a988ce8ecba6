namespace Engine.Input;

/// <summary>
/// Keys the game listens for; the host raises <see cref="Pressed"/> before the frame that follows the press. The
/// current engine context's (see <see cref="KeyState"/>).
/// </summary>
public static class KeyInput
{
    private static KeyState State => Hosting.EngineContext.Current.Keys;

    /// <summary>Raised once per key press.</summary>
    public static event Action<Key>? Pressed
    {
        add => State.Pressed += value;
        remove => State.Pressed -= value;
    }

    /// <summary>The host (or a test) reports a press of <paramref name="key"/>: raises <see cref="Pressed"/> at once.</summary>
    public static void Raise(Key key) => State.Raise(key);

    /// <summary>True while the host reports <paramref name="key"/> held down (steering keys, say).</summary>
    public static bool IsDown(Key key) => State.IsDown(key);

    /// <summary>The host (or a test) reports whether <paramref name="key"/> is held.</summary>
    public static void SetDown(Key key, bool down) => State.SetDown(key, down);

    /// <summary>Forgets every held key (tests, focus loss).</summary>
    public static void ReleaseAll() => State.ReleaseAll();
}
