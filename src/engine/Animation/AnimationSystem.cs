namespace Engine.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/> of a world once per frame, in the animation phase (after tweens,
/// before the after-animation callbacks). Installed lazily by <see cref="For"/> as <see cref="World.AnimationSystem"/>.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> _animators = [];
    // Where each registered animator sits in the list: a crowd of thousands leaves in one frame when a level unloads,
    // and looking each one up by a walk of the list made that quadratic.
    private readonly Dictionary<Animator, int> _slots = new(ReferenceEqualityComparer.Instance);
    private bool _hasGaps;

    private AnimationSystem()
    {
    }

    /// <summary>Animators registered (enabled and active).</summary>
    public int Count => _slots.Count;

    /// <summary>The animation system of <paramref name="world"/>, created and installed on first use.</summary>
    /// <exception cref="InvalidOperationException">The world already runs another animation system.</exception>
    public static AnimationSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.AnimationSystem is AnimationSystem existing)
        {
            return existing;
        }

        if (world.AnimationSystem is not null)
        {
            throw new InvalidOperationException($"The world already runs the animation system {world.AnimationSystem.GetType().Name}.");
        }

        var created = new AnimationSystem();
        world.AnimationSystem = created;
        return created;
    }

    /// <inheritdoc/>
    public void Advance(float scaledDelta, float realDelta)
    {
        // Animators enabled during the pass join it; removals leave gaps that are closed afterwards.
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is not null && a.IsLive)
            {
                a.Advance(scaledDelta);
            }
        }

        if (_hasGaps)
        {
            _animators.RemoveAll(static a => a is null);
            for (var i = 0; i < _animators.Count; i++)
            {
                _slots[_animators[i]!] = i;
            }

            _hasGaps = false;
        }
    }

    internal void Add(Animator a)
    {
        if (_slots.TryAdd(a, _animators.Count))
        {
            _animators.Add(a);
        }
    }

    internal void Remove(Animator a)
    {
        if (_slots.Remove(a, out var i))
        {
            _animators[i] = null;
            _hasGaps = true;
        }
    }
}
