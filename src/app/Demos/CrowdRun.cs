using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Paths;
using Game;

namespace CrowdRunner.Demos;

/// <summary>
/// Runs the showcase crowd along its path at a steady speed, starting over at the end, shifted sideways by the
/// drag and kept on the road. Its members are the game's characters, animated by their own animators.
/// </summary>
public sealed class CrowdRun : Component
{
    private readonly List<AnimationBehaviour> _members = [];
    private float _distance;
    private float _side;

    public PathComponent Path { get; set; } = null!;

    private float _pendingDrag;

    /// <summary>Units per second along the path.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Half the crowd's width, kept inside the road's edges.</summary>
    public float HalfWidth { get; set; }

    /// <summary>Road widths moved per screen width dragged.</summary>
    public float DragSensitivity { get; set; } = 1.2f;

    public float Distance => _distance;

    /// <summary>How far the crowd is shifted across the road from its middle.</summary>
    public float SideOffset => _side;

    public IReadOnlyList<AnimationBehaviour> Members => _members;

    /// <summary>Raised when the crowd has gone back to the start of the road: cameras following it should snap.</summary>
    public event Action? Wrapped;

    public void Add(AnimationBehaviour member) => _members.Add(member);

    protected override void OnStart() => Place();

    protected override void OnEnabled() => InputController.Dragging += OnDragging;

    protected override void OnDisabled() => InputController.Dragging -= OnDragging;

    protected override void OnUpdate()
    {
        var dt = World.Time.Delta;
        _distance += Speed * dt;
        var wrapped = false;
        if (_distance >= Path.Length)
        {
            _distance = 0f;
            wrapped = true;
        }

        _side += _pendingDrag / Screen.Width * Path.Width * DragSensitivity;
        _pendingDrag = 0f;

        _side = Path.ClampSideOffset(_side, HalfWidth);
        Place();
        if (wrapped)
        {
            Wrapped?.Invoke();
        }
    }

    private void OnDragging(Vector2 position, Vector2 delta) => _pendingDrag += delta.X;

    private void Place()
    {
        Transform.SetPositionAndRotation(Path.GetPositionAtDistance(_distance, _side), Path.GetRotationAtDistance(_distance));
    }
}
