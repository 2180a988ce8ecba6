using System.Numerics;
using Engine;
using Engine.Paths;

namespace Game;

/// <summary>
/// Moves the crowd along the level's path at a constant speed by distance, and sideways by the player's drag: the
/// offset along the crowd's right axis is summed from drag deltas and clamped so that the widest row stays on the
/// road. Raises <see cref="PathCompleted"/> once, at the end of the path, and stops.
/// </summary>
public class MovementBehaviour : Component
{
    private float _movementSpeed = 10f;
    private float _horizontalMovementSpeed = -1.2f;
    private PathComponent? _path;
    private Transform? _playerTransform;
    private PlayerController? _player;
    private bool _canMove;
    private float _distance;
    private Vector2 _inputDelta;
    private float _offset;
    private bool _isInitialized;

    /// <summary>The crowd has reached the end of the path.</summary>
    public event Action? PathCompleted;

    /// <summary>Forward speed in path units per second; 10 by default.</summary>
    public float MovementSpeed
    {
        get => _movementSpeed;
        set => _movementSpeed = value;
    }

    /// <summary>
    /// Sideways shift per drag pixel and second of frame time; −1.2 by default. A positive drag delta moves the crowd
    /// along its negative right axis times this, so a negative value moves it the way the finger goes.
    /// </summary>
    public float HorizontalMovementSpeed
    {
        get => _horizontalMovementSpeed;
        set => _horizontalMovementSpeed = value;
    }

    /// <summary>The movement switch; off until the level starts.</summary>
    public bool CanMove
    {
        get => _canMove;
        set => _canMove = value;
    }

    /// <summary>Distance travelled along the path.</summary>
    public float Distance => _distance;

    /// <summary>The summed drag; x is the sideways offset in world units (clamped while moving).</summary>
    public Vector2 InputDelta => _inputDelta;

    public bool IsInitialized => _isInitialized;

    public PathComponent? Path => _path;

    public void Init(PlayerController player, PathComponent path)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(path);
        _player = player;
        _path = path;
        _playerTransform = player.Transform;
        _offset = path.Width * 0.5f;
        _isInitialized = true;
        InputController.Dragging += OnDragging;
    }

    public void Dispose()
    {
        _canMove = false;
        InputController.Dragging -= OnDragging;
    }

    public void ToggleMovement(bool toggle) => _canMove = toggle;

    /// <summary>One step: forward by speed × frame time, then the clamped sideways offset; at the path's end raises <see cref="PathCompleted"/> instead.</summary>
    public void Move()
    {
        _distance += _movementSpeed * World.Time.Delta;
        if (IsPathCompleted())
        {
            PathCompleted?.Invoke();
            _canMove = false;
            return;
        }

        var p = _path!.GetPositionAtDistance(_distance);
        var c = CalculateCenterOffset();
        _inputDelta.X = Clamp(_inputDelta.X, c - _offset, _offset - c);
        var t = _playerTransform!;
        var r = t.Right;
        t.Position = new Vector3(p.X - (_inputDelta.X * r.X), t.Position.Y, p.Z - (_inputDelta.X * r.Z));
    }

    /// <summary>Half the width of the row with the most characters (the earlier row on a tie): half the distance between its outermost filled seats.</summary>
    public float CalculateCenterOffset()
    {
        // Indexed loops: this runs every frame, and enumerating the read-only views would allocate.
        FormationRow? widest = null;
        var rows = _player!.FormationController.Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            if (widest is null || rows[i].AgentCount > widest.AgentCount)
            {
                widest = rows[i];
            }
        }

        if (widest is null)
        {
            return 0f;
        }

        Slot? first = null;
        Slot? last = null;
        var slots = widest.SlotList;
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.IsFilled)
            {
                first ??= s;
                last = s;
            }
        }

        return first is null ? 0f : Vector3.Distance(first.LocalPosition, last!.LocalPosition) * 0.5f;
    }

    public bool IsPathCompleted() => _distance >= _path!.Length;

    /// <summary>Adds a drag step (screen pixels) scaled by the frame time and <see cref="HorizontalMovementSpeed"/>.</summary>
    public void OnDragging(Vector2 position, Vector2 delta) =>
        _inputDelta += delta * World.Current.Time.Delta * _horizontalMovementSpeed;

    internal void Validate(SetupProblems problems)
    {
        problems.RequireNonNegative(this, nameof(_movementSpeed), _movementSpeed);
        problems.RequireFinite(this, nameof(_horizontalMovementSpeed), _horizontalMovementSpeed);
    }

    protected override void OnUpdate()
    {
        if (_canMove)
        {
            Move();
        }
    }

    // Below the low bound gives the low bound, else above the high bound gives the high one: a crowd wider than
    // the road thus ends on one of the two bounds rather than throwing.
    private static float Clamp(float value, float low, float high) => value < low ? low : value > high ? high : value;
}
