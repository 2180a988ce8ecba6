namespace Engine.Input;

/// <summary>Keys the game listens for; the host raises <see cref="Pressed"/> before the frame that follows the press.</summary>
public static class KeyInput
{
    private static readonly HashSet<Key> Held = [];

    /// <summary>Raised once per key press.</summary>
    public static event Action<Key>? Pressed;

    public static void Raise(Key key) => Pressed?.Invoke(key);

    // Handlers of an earlier world's components would otherwise outlive it.
    internal static void Reset()
    {
        Pressed = null;
        Held.Clear();
    }

    /// <summary>True while the host reports <paramref name="key"/> held down (steering keys, say).</summary>
    public static bool IsDown(Key key) => Held.Contains(key);

    /// <summary>The host (or a test) reports whether <paramref name="key"/> is held.</summary>
    public static void SetDown(Key key, bool down)
    {
        if (down)
        {
            Held.Add(key);
        }
        else
        {
            Held.Remove(key);
        }
    }

    /// <summary>Forgets every held key (tests, focus loss).</summary>
    public static void ReleaseAll() => Held.Clear();
}
