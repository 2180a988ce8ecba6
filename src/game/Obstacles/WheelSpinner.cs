using System.Numerics;
using Engine;

namespace Game;

/// <summary>Rolls a car's wheels as fast as the car moves (one of the car's effects: on only while it drives).</summary>
public sealed class WheelSpinner : Component
{
    private Vector3 _last;
    private float _angle;

    public Transform[] Wheels { get; set; } = [];

    public float Radius { get; set; } = 0.4f;

    /// <summary>The car whose travel turns the wheels.</summary>
    public Component? Car { get; set; }

    protected override void OnEnabled() => _last = (Car ?? this).Transform.Position;

    protected override void OnUpdate()
    {
        var p = (Car ?? this).Transform.Position;
        _angle += Vector3.Distance(p, _last) / MathF.Max(0.05f, Radius);
        _last = p;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle);
        foreach (var w in Wheels)
        {
            w.LocalRotation = q;
        }
    }
}
