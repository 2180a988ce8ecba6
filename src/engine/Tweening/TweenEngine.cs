namespace Engine.Tweening;

/// <summary>
/// Plays the tweens of one world in the frame's tween phase (after routines, before animation). It is installed as
/// <see cref="World.TweenSystem"/> by <see cref="For"/>, or on the first tween created in a world that has none.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    private readonly List<Tween> _tweens = [];

    private TweenEngine(World world) => World = world;

    /// <summary>The world whose tweens this engine plays.</summary>
    public World World { get; }

    /// <summary>Tweens played by the engine itself that are still active (those inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsRunning && t.Sequence is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <inheritdoc/>
    public void Advance(float scaledDelta, float realDelta)
    {
        // Tweens created by callbacks during this pass are appended and first advance next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsRunning && t.Sequence is null)
            {
                t.Tick(t.UsesRealTime ? realDelta : scaledDelta);
            }
        }

        Compact();
    }

    /// <summary>Stops every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int StopTweensOf(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        target = Tween.ResolveTarget(target)!;
        var stopped = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsRunning && t.Sequence is null && ReferenceEquals(t.Target, target))
            {
                t.Stop(complete);
                stopped++;
            }
        }

        return stopped;
    }

    /// <summary>Whether <paramref name="target"/> has an active tween played by the engine itself (not one inside a sequence).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="target"/> is null.</exception>
    public bool HasTweens(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target = Tween.ResolveTarget(target)!;
        foreach (var t in _tweens)
        {
            if (t.IsRunning && t.Sequence is null && ReferenceEquals(t.Target, target) && !t.IsOrphaned)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stops every active tween of this world.</summary>
    public void StopAll(bool complete)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsRunning && t.Sequence is null)
            {
                t.Stop(complete);
            }
        }
    }

    /// <summary>The tween engine of <paramref name="world"/>, created and installed on first use.</summary>
    /// <exception cref="InvalidOperationException">The world's tween system is something else.</exception>
    public static TweenEngine For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        switch (world.TweenSystem)
        {
            case TweenEngine engine:
                return engine;
            case null:
                var created = new TweenEngine(world);
                world.TweenSystem = created;
                return created;
            default:
                throw new InvalidOperationException($"The world's tween system is a {world.TweenSystem.GetType().Name}, not a tween engine.");
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsRunning && t.Sequence is null)
            {
                _tweens[write++] = t;
            }
        }

        if (write < _tweens.Count)
        {
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
    }
}
