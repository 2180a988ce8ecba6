using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Levels;

/// <summary>
/// Keeps the idle characters away from the crowd asleep: after their first pose their animator and trigger are off,
/// so they cost only their drawing. Each wakes (animating, collectable) once the crowd's front comes within
/// <see cref="WakeDistance"/> of it, and one left standing sleeps again <see cref="SleepBehind"/> behind it. A big
/// level builds only its <see cref="BuiltAtLoad"/> nearest characters with the level and the rest here,
/// <see cref="BuiltPerFrame"/> a frame, nearest first, long before the crowd can reach them. The characters are kept
/// in order along the road, so a frame looks only at the next to wake, to sleep and to build.
/// </summary>
public sealed class IdleCharacterWaker : Component
{
    /// <summary>How far ahead of the crowd's front an idle character wakes: well beyond what the crowd can reach in a frame.</summary>
    public const float WakeDistance = 40f;

    /// <summary>How far behind the crowd's front one left standing goes back to sleep: past the longest crowd and out of the follow shot.</summary>
    public const float SleepBehind = 40f;

    /// <summary>Characters built with the level; the rest are built in the first frames, which keeps loading short.</summary>
    public const int BuiltAtLoad = 120;

    /// <summary>Characters built in one frame after loading (about 2 ms of work).</summary>
    public const int BuiltPerFrame = 10;

    private readonly List<(float Distance, CharacterBehaviour Character, int Built)> _all = [];
    private readonly Queue<(float Distance, Vector3 Position, Quaternion Rotation, string Name)> _pending = new();
    private readonly List<CharacterBehaviour> _characters = [];
    private Template? _template;

    // [_behind, _next) are in reach; [_next, _slept) asleep ahead; from _slept on not yet posed or put to sleep.
    private int _next;
    private int _behind;
    private int _slept;
    private int _startFrame = -1;

    /// <summary>The crowd whose distance along the road wakes the characters.</summary>
    public MovementBehaviour? Crowd { get; set; }

    /// <summary>Every idle character built so far, nearest first; the list grows while the rest are built.</summary>
    public IReadOnlyList<CharacterBehaviour> Characters => _characters;

    /// <summary>Whether characters are still to be built.</summary>
    public bool Building => _pending.Count > 0;

    /// <summary>Adds an idle character built with the level, standing <paramref name="distance"/> along the road.</summary>
    public void Add(CharacterBehaviour character, float distance)
    {
        ArgumentNullException.ThrowIfNull(character);
        _all.Add((distance, character, -1));
        _characters.Add(character);
    }

    /// <summary>Builds a character of <paramref name="template"/> later; call in order along the road, after every <see cref="Add"/>.</summary>
    public void AddLater(Template template, float distance, Vector3 position, Quaternion rotation, string name)
    {
        _template = template;
        _pending.Enqueue((distance, position, rotation, name));
    }

    protected override void OnStart()
    {
        _startFrame = World.Time.FrameCount;
        _all.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        for (var i = 0; i < _all.Count; i++)
        {
            _all[i] = _all[i] with { Built = _startFrame };
        }
    }

    protected override void OnUpdate()
    {
        var frame = World.Time.FrameCount;
        for (var n = 0; n < BuiltPerFrame && _pending.Count > 0 && frame > _startFrame; n++)
        {
            var (distance, position, rotation, name) = _pending.Dequeue();
            var c = _template!.Instantiate(Transform);
            c.Name = name;
            c.Transform.SetPositionAndRotation(position, rotation);
            var character = c.GetComponent<CharacterBehaviour>()!;
            _all.Add((distance, character, frame));
            _characters.Add(character);
        }

        var front = Crowd?.Distance ?? 0f;
        while (_next < _all.Count && _all[_next].Distance <= front + WakeDistance)
        {
            if (_next < _slept)
            {
                Switch(_all[_next].Character, on: true);
            }

            _next++;
        }

        // Posed once (in the frame they were built), the far ones stand still.
        _slept = Math.Max(_slept, _next);
        while (_slept < _all.Count && _all[_slept].Built < frame)
        {
            Switch(_all[_slept].Character, on: false);
            _slept++;
        }

        while (_behind < _next && _all[_behind].Distance < front - SleepBehind)
        {
            Switch(_all[_behind].Character, on: false);
            _behind++;
        }
    }

    private static void Switch(CharacterBehaviour c, bool on)
    {
        // A character knocked down or collected meanwhile is someone else's business.
        if (c.SceneObject.IsDestroying || c.IsInitialized || c.AnimationBehaviour.IsRagdoll)
        {
            return;
        }

        if (c.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = on;
        }

        if (c.TriggerCollider is { } trigger)
        {
            trigger.Enabled = on;
        }
    }
}
