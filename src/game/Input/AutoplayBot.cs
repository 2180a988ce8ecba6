using System.Numerics;
using Engine;
using Engine.Input;

namespace Game;

/// <summary>
/// A simple player for demonstrations and tests: it presses the screen, drags once to start the level, then keeps
/// the pointer held and drags it sideways to steer the crowd — the same pointer reports a finger makes. Each frame
/// it picks the side offset across the road that keeps the crowd clear of the obstacles ahead (and of a car coming
/// from behind) and, when nothing threatens, moves towards the next idle characters.
/// </summary>
public sealed class AutoplayBot : Component
{
    private const int Candidates = 25;
    private const float LookAhead = 14f;
    private const float PixelsPerFrameLimit = 24f;

    private readonly List<BaseObstacle> _obstacles = [];
    private readonly List<CharacterBehaviour> _idle = [];
    private readonly Dictionary<BaseObstacle, Vector3> _seen = [];
    private readonly List<(float Predicted, float Now, float Reach, float Weight)> _threats = [];
    private PlayerController? _player;
    private Levels.IdleCharacterWaker? _waker;
    private int _wakerSeen;
    private Vector2 _pointer;
    private bool _pressed;
    private int _startFrames;
    private float _wander;

    /// <summary>The crowd to steer.</summary>
    public PlayerController? Player
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>
    /// How far, in world units, the bot's aim may wander from the side it chose, like a player's unsteady hand; 0
    /// (a perfect hand) by default. The wander is drawn from the seeded random source, so a seed repeats a run.
    /// </summary>
    public float Imprecision { get; set; }

    /// <summary>The side offset the bot steers for, in world units from the road's middle (for inspection).</summary>
    public float TargetSide { get; private set; }

    protected override void OnStart()
    {
        if (_player?.Level is { } level)
        {
            _obstacles.AddRange(level.GetComponentsInChildren<BaseObstacle>());
            foreach (var c in level.GetComponentsInChildren<CharacterBehaviour>())
            {
                if (!c.IsInitialized)
                {
                    _idle.Add(c);
                }
            }

            // A big level builds its far idle characters after it starts: they are picked up as they appear.
            _waker = level.GetComponentInChildren<Levels.IdleCharacterWaker>();
            _wakerSeen = _waker?.Characters.Count ?? 0;
        }
    }

    protected override void OnUpdate()
    {
        if (_player is null || _player.MovementBehaviour.Path is not { } path)
        {
            return;
        }

        if (!_pressed)
        {
            _pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.75f);
            PointerInput.Enqueue(PointerPhase.Down, _pointer);
            _pressed = true;
            return;
        }

        // A short wiggle first: the start of a drag is only seen once the pointer has moved past a threshold.
        if (!_player.LevelStarted && _startFrames < 30)
        {
            _startFrames++;
            _pointer.X += _startFrames % 2 == 0 ? 6f : -6f;
            PointerInput.Enqueue(PointerPhase.Move, _pointer);
            return;
        }

        var movement = _player.MovementBehaviour;
        if (!movement.CanMove)
        {
            return;
        }

        var distance = movement.Distance;
        var centre = path.GetPositionAtDistance(distance);
        var crowd = _player.Transform.Position;
        var side = crowd.X - centre.X;
        var half = movement.CalculateCenterOffset();
        var limit = MathF.Max(0f, (path.Width * 0.5f) - half);
        TargetSide = Choose(path, distance, centre, crowd, half, limit, side);
        if (Imprecision > 0f)
        {
            // A new slip of the hand about twice a second, held in between.
            if (World.Time.FrameCount % 30 == 0)
            {
                _wander = Rand.Range(-Imprecision, Imprecision);
            }

            TargetSide = Math.Clamp(TargetSide + _wander, -limit, limit);
        }

        // Sideways shift per pixel is (frame time × sensitivity); the sign of the sensitivity says which way.
        var perPixel = World.Time.Delta * movement.HorizontalMovementSpeed;
        if (MathF.Abs(perPixel) < 1e-6f)
        {
            return;
        }

        var pixels = Math.Clamp((side - TargetSide) / perPixel, -PixelsPerFrameLimit, PixelsPerFrameLimit);
        if (MathF.Abs(pixels) >= 0.5f)
        {
            _pointer.X += MathF.Round(pixels);
            PointerInput.Enqueue(PointerPhase.Move, _pointer);
        }
    }

    protected override void OnDisabled()
    {
        if (_pressed)
        {
            PointerInput.Enqueue(PointerPhase.Up, _pointer);
            _pressed = false;
        }
    }

    private float Choose(Engine.Paths.PathComponent path, float distance, Vector3 centre, Vector3 crowd, float half, float limit, float current)
    {
        var formation = _player!.FormationController;
        var depth = MathF.Abs(formation.RowDepth) * formation.Rows.Count;
        var speed = MathF.Max(0.1f, _player.MovementBehaviour.MovementSpeed);
        _threats.Clear();
        foreach (var o in _obstacles)
        {
            if (!o.IsLive)
            {
                _seen.Remove(o);
                continue;
            }

            // Level files make obstacles of any width: judge each by its trigger's bounds where it has one.
            var bounds = o.GetComponent<Engine.Physics.Collider>()?.Bounds;
            var p = bounds?.Center ?? o.Transform.Position;
            var velocity = _seen.TryGetValue(o, out var last) && World.Time.Delta > 0f ? (p - last) / World.Time.Delta : Vector3.Zero;
            _seen[o] = p;
            var ahead = p.Z - crowd.Z;
            var driving = o is CarObstacle car && car.Effects.Length > 0 && car.Effects[0].Enabled;

            // A standing obstacle matters until its far end has passed the crowd's last row, not just its centre.
            var farEnd = (bounds?.Max.Z ?? p.Z) - crowd.Z;
            var relevant = driving ? ahead is > -14f and < 4f : farEnd > -depth - 0.5f && ahead < LookAhead;
            if (!relevant)
            {
                continue;
            }

            // Where a swinging or sliding obstacle will be when the crowd gets there, and where the road is then.
            var arrival = Math.Clamp(ahead / speed, 0f, 0.8f);
            var x = driving ? p.X : p.X + (velocity.X * arrival);
            var roadX = path.GetPositionAtDistance(distance + MathF.Max(0f, ahead)).X;
            var reach = (bounds is { } b ? MathF.Max(b.Extents.X, 0.5f) : Reach(o)) + half + 0.5f;
            var weight = 1f + ((LookAhead - MathF.Abs(ahead)) * 0.2f);
            _threats.Add((x - roadX, p.X - roadX, reach, weight));
        }

        var best = current;
        var bestScore = float.MaxValue;
        var goal = NextIdleSide(path, distance, centre);
        for (var i = 0; i < Candidates; i++)
        {
            var s = limit <= 0f ? 0f : -limit + (2f * limit * i / (Candidates - 1));
            var danger = 0f;
            foreach (var (predicted, now, reach, weight) in _threats)
            {
                // Steer clear of both where it is and where it is going.
                var gap = MathF.Min(MathF.Abs(s - predicted), MathF.Abs(s - now) + 0.5f);
                if (gap < reach)
                {
                    danger += (reach - gap) * weight;
                }
            }

            var score = (danger * 100f) + (goal is { } g ? MathF.Abs(s - g) : MathF.Abs(s) * 0.2f) + (MathF.Abs(s - current) * 0.15f);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private float? NextIdleSide(Engine.Paths.PathComponent path, float distance, Vector3 centre)
    {
        while (_waker is not null && _wakerSeen < _waker.Characters.Count)
        {
            _idle.Add(_waker.Characters[_wakerSeen++]);
        }

        float? best = null;
        var bestAhead = float.MaxValue;
        foreach (var c in _idle)
        {
            if (c.IsInitialized || c.IsDestroyed || c.AssignedSlot is not null || c.AnimationBehaviour.IsRagdoll)
            {
                continue;
            }

            var p = c.Transform.Position;
            var ahead = p.Z - _player!.Transform.Position.Z;
            if (ahead > 0.5f && ahead < 30f && ahead < bestAhead)
            {
                bestAhead = ahead;
                var there = path.GetPositionAtDistance(distance + ahead);
                best = p.X - there.X;
            }
        }

        return best;
    }

    // Half the width of the obstacle's trigger, across the road.
    private static float Reach(BaseObstacle o)
    {
        var reach = 0.5f;
        foreach (var c in o.SceneObject.GetComponents<Engine.Physics.Collider>())
        {
            if (c.IsTrigger && c.Enabled)
            {
                reach = MathF.Max(reach, c.Bounds.Extents.X);
            }
        }

        return reach;
    }
}
