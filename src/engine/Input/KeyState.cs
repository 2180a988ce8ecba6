namespace Engine.Input;

/// <summary>The keys of one engine context, behind <see cref="KeyInput"/>.</summary>
public sealed class KeyState
{
    private readonly HashSet<Key> _held = [];

    /// <inheritdoc cref="KeyInput.Pressed"/>
    public event Action<Key>? Pressed;

    /// <inheritdoc cref="KeyInput.Raise"/>
    public void Raise(Key key) => Pressed?.Invoke(key);

    /// <inheritdoc cref="KeyInput.IsDown"/>
    public bool IsDown(Key key) => _held.Contains(key);

    /// <inheritdoc cref="KeyInput.SetDown"/>
    public void SetDown(Key key, bool down)
    {
        if (down)
        {
            _held.Add(key);
        }
        else
        {
            _held.Remove(key);
        }
    }

    /// <inheritdoc cref="KeyInput.ReleaseAll"/>
    public void ReleaseAll() => _held.Clear();
}
