using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Game.Levels;

/// <summary>
/// Backs the ending shot away from the point it looks at, and up (over the finish gantry), until every survivor is
/// in the picture; it never comes nearer than the level file placed it. The distance eases, so the shot moves
/// smoothly while the survivors take their places.
/// </summary>
public sealed class SurvivorFraming : Component
{
    /// <summary>The furthest the shot backs away, as a multiple of its authored distance.</summary>
    public const float MaxPullBack = 4f;

    // Of the picture's half width and height a survivor may use: a little room at the edges.
    private const float Fill = 0.85f;
    private const float Rate = 2.5f;

    private Vector3 _forward;
    private float _authored;
    private float _distance;

    /// <summary>The crowd whose survivors are framed.</summary>
    public PlayerController? Crowd { get; set; }

    /// <summary>The shot moved.</summary>
    public VirtualCamera? Shot { get; set; }

    /// <summary>The point the shot looks at, in world space.</summary>
    public Vector3 LookAt { get; set; }

    /// <summary>How far from <see cref="LookAt"/> the shot stands now.</summary>
    public float Distance => _distance;

    protected override void OnStart()
    {
        var position = Transform.Position;
        _authored = MathF.Max(0.1f, Vector3.Distance(position, LookAt));
        _forward = Vector3.Normalize(LookAt - position);
        _distance = _authored;
    }

    protected override void OnUpdate()
    {
        if (Crowd is null || Shot is null)
        {
            return;
        }

        var goal = Needed();
        _distance += (goal - _distance) * (1f - MathF.Exp(-Rate * World.Time.Delta));
        Transform.Position = Place(_distance);
        Transform.LookAt(LookAt);
    }

    // Half a unit up for every unit further back than the file placed it.
    private Vector3 Place(float d) => LookAt - (_forward * d) + new Vector3(0f, (d - _authored) * 0.5f, 0f);

    private float Needed()
    {
        var tanV = MathF.Tan(Shot!.FieldOfView * 0.5f * MathF.PI / 180f) * Fill;
        var tanH = tanV * Screen.Width / MathF.Max(1f, Screen.Height);
        for (var d = _authored; d < _authored * MaxPullBack; d += 0.5f)
        {
            var camera = Place(d);
            var forward = Vector3.Normalize(LookAt - camera);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var up = Vector3.Cross(forward, right);
            if (AllInView(camera, forward, right, up, tanH, tanV))
            {
                return d;
            }
        }

        return _authored * MaxPullBack;
    }

    private bool AllInView(Vector3 camera, Vector3 forward, Vector3 right, Vector3 up, float tanH, float tanV)
    {
        foreach (var row in Crowd!.FormationController.Rows)
        {
            foreach (var slot in row.SlotList)
            {
                if (slot.CharacterInSlot is not { } c || !slot.IsFilled)
                {
                    continue;
                }

                // The character's feet and head.
                for (var h = 0f; h <= 1.6f; h += 1.6f)
                {
                    var v = c.Transform.Position + new Vector3(0f, h, 0f) - camera;
                    var z = Vector3.Dot(v, forward);
                    if (z <= 0.1f || MathF.Abs(Vector3.Dot(v, right)) > z * tanH || MathF.Abs(Vector3.Dot(v, up)) > z * tanV)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }
}
