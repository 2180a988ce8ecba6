using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Paths;
using Game;

namespace CrowdRunner.Demos;

/// <summary>
/// Runs the showcase crowd along its path at a steady speed, starting over at the end, shifted sideways by the
/// drag and kept on the road; swings every runner's arms and legs.
/// </summary>
public sealed class CrowdRun : Component
{
    private readonly List<Figure> _figures = [];
    private float _distance;
    private float _side;
    private float _clock;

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

    public IReadOnlyList<Figure> Figures => _figures;

    /// <summary>Raised when the crowd has gone back to the start of the road: cameras following it should snap.</summary>
    public event Action? Wrapped;

    public void Add(Figure figure) => _figures.Add(figure);

    protected override void OnStart()
    {
        Place();

        // Elbows stay bent through the whole stride.
        var bent = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f);
        foreach (var f in _figures)
        {
            f.LeftForearm.LocalRotation = bent;
            f.RightForearm.LocalRotation = bent;
        }
    }

    protected override void OnEnabled() => InputController.Dragging += OnDragging;

    protected override void OnDisabled() => InputController.Dragging -= OnDragging;

    protected override void OnUpdate()
    {
        var dt = World.Time.Delta;
        _clock += dt;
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
        Animate();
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

    private void Animate()
    {
        const float stride = 11f;
        foreach (var f in _figures)
        {
            var s = MathF.Sin((_clock * stride) + f.Phase);
            var c = MathF.Cos((_clock * stride) + f.Phase);
            f.LeftArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * 0.9f);
            f.RightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s * 0.9f);
            f.LeftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s * 0.8f);
            f.RightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * 0.8f);
            f.LeftShin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f + (0.5f * c));
            f.RightShin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f - (0.5f * c));
        }
    }
}
