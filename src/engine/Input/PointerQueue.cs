using System.Numerics;

namespace Engine.Input;

/// <summary>The pointer reports of one engine context, behind <see cref="PointerInput"/>.</summary>
public sealed class PointerQueue
{
    private readonly Queue<PointerSample> _pending = new();

    /// <inheritdoc cref="PointerInput.IsDown"/>
    public bool IsDown { get; private set; }

    /// <inheritdoc cref="PointerInput.Position"/>
    public Vector2 Position { get; private set; }

    /// <inheritdoc cref="PointerInput.PendingCount"/>
    public int PendingCount => _pending.Count;

    /// <inheritdoc cref="PointerInput.Enqueue"/>
    public void Enqueue(PointerPhase phase, Vector2 position)
    {
        _pending.Enqueue(new PointerSample(phase, position));
        Position = position;
        IsDown = phase switch
        {
            PointerPhase.Down => true,
            PointerPhase.Up => false,
            _ => IsDown,
        };
    }

    /// <inheritdoc cref="PointerInput.TryDequeue"/>
    public bool TryDequeue(out PointerSample sample) => _pending.TryDequeue(out sample);

    /// <inheritdoc cref="PointerInput.Reset"/>
    public void Reset()
    {
        _pending.Clear();
        IsDown = false;
    }
}
