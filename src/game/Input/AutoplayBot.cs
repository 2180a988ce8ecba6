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
    private PlayerController? _player;
    private Vector2 _pointer;
    private bool _pressed;
    private int _startFrames;

    /// <summary>The crowd to steer.</summary>
    public PlayerController? Player
    {
        get => _player;
        set => _player = value;
    }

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
        var best = current;
        var bestScore = float.MaxValue;
        var goal = NextIdleSide(path, distance, centre);
        for (var i = 0; i < Candidates; i++)
        {
            var s = limit <= 0f ? 0f : -limit + (2f * limit * i / (Candidates - 1));
            var danger = 0f;
            foreach (var o in _obstacles)
            {
                if (!o.IsLive)
                {
                    continue;
                }

                var p = o.Transform.Position;
                var ahead = p.Z - crowd.Z;
                var driving = o is CarObstacle car && car.Effects.Length > 0 && car.Effects[0].Enabled;
                var relevant = driving ? ahead is > -14f and < 4f : ahead is > -1.5f and < LookAhead;
                if (!relevant)
                {
                    continue;
                }

                var reach = Reach(o) + half + 0.5f;
                var gap = MathF.Abs((centre.X + s) - p.X);
                if (gap < reach)
                {
                    danger += (reach - gap) * (1f + ((LookAhead - MathF.Abs(ahead)) * 0.2f));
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

    private static float Reach(BaseObstacle o) => o switch
    {
        CarObstacle => 1.3f,
        OnwardsObstacle => 1.4f,
        _ => 1.1f,
    };
}
