using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game.Levels;

/// <summary>
/// Keeps the idle characters away from the crowd asleep: after their first pose their animator and trigger are off,
/// so they cost only their drawing. Each wakes (animating, collectable) once the crowd's front comes within
/// <see cref="WakeDistance"/> of it, and one left standing sleeps again <see cref="SleepBehind"/> behind it. The
/// characters are kept in order along the road, so a frame looks only at the next to wake and the next to sleep.
/// </summary>
public sealed class IdleCharacterWaker : Component
{
    /// <summary>How far ahead of the crowd's front an idle character wakes: well beyond what the crowd can reach in a frame.</summary>
    public const float WakeDistance = 40f;

    /// <summary>How far behind the crowd's front one left standing goes back to sleep: past the longest crowd and out of the follow shot.</summary>
    public const float SleepBehind = 40f;

    private readonly List<(float Distance, CharacterBehaviour Character)> _sleepers = [];
    private int _next;
    private int _behind;
    private bool _asleep;
    private int _startFrame = -1;

    /// <summary>The crowd whose distance along the road wakes the characters.</summary>
    public MovementBehaviour? Crowd { get; set; }

    /// <summary>Adds an idle character standing <paramref name="distance"/> along the road.</summary>
    public void Add(CharacterBehaviour character, float distance) => _sleepers.Add((distance, character));

    protected override void OnStart()
    {
        _sleepers.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        _startFrame = World.Time.FrameCount;
    }

    protected override void OnUpdate()
    {
        var front = Crowd?.Distance ?? 0f;
        var reach = front + WakeDistance;
        while (_next < _sleepers.Count && _sleepers[_next].Distance <= reach)
        {
            if (_asleep)
            {
                Switch(_sleepers[_next].Character, on: true);
            }

            _next++;
        }

        while (_behind < _next && _sleepers[_behind].Distance < front - SleepBehind)
        {
            Switch(_sleepers[_behind].Character, on: false);
            _behind++;
        }

        // The first frame has posed everyone; from the second on the far ones stand still.
        if (!_asleep && World.Time.FrameCount > _startFrame)
        {
            _asleep = true;
            for (var i = _next; i < _sleepers.Count; i++)
            {
                Switch(_sleepers[i].Character, on: false);
            }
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
