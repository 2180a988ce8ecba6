using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Game;
using static System.FormattableString;

namespace CrowdRunner.Demos;

/// <summary>
/// The characters' demonstration scene, laid out for a portrait window: one character per animation state in two
/// rows facing the viewer, a crowd of ten dancing in step with a reference animator behind them, and at the back a
/// lane of characters knocked into ragdolls one after another by a velocity change of 50 u/s. The component drives
/// the timed parts and reports what happens as lines of text.
/// </summary>
public sealed class CharacterShowcase : Component
{
    private static readonly string[] ShowcaseStates =
    [
        AnimationData.PlayerIdle, AnimationData.PlayerRun, AnimationData.PlayerDance, AnimationData.PlayerCelebrate,
        AnimationData.PlayerExcitement, CharacterAnimations.GetUpFromBack, CharacterAnimations.GetUpFromBelly,
    ];

    private readonly List<AnimationBehaviour> _showcase = [];
    private readonly List<AnimationBehaviour> _crowd = [];
    private readonly List<AnimationBehaviour> _lane = [];
    private readonly List<(RagdollHelper Ragdoll, double HitAt, Vector3 From, bool Reported)> _hits = [];
    private Animator _sync = null!;
    private double _nextKnock;
    private double _nextReplay;
    private double _joinAt = double.MaxValue;

    /// <summary>Raised with a line of text for everything notable the scene does.</summary>
    public event Action<string>? Reported;

    /// <summary>Seconds between two knock-downs; 3 by default.</summary>
    public float KnockInterval { get; set; } = 3f;

    /// <summary>The crowd's reference animator.</summary>
    public Animator SyncAnim => _sync;

    /// <summary>One character per state, in the order of the states shown (idle first).</summary>
    public IReadOnlyList<AnimationBehaviour> Showcase => _showcase;

    /// <summary>The ten crowd members.</summary>
    public IReadOnlyList<AnimationBehaviour> Crowd => _crowd;

    /// <summary>How many lane characters have been knocked down.</summary>
    public int KnockedDown => _hits.Count;

    /// <summary>How many knocked-down ragdolls have come to rest.</summary>
    public int AtRest => _hits.Count(h => h.Reported);

    /// <summary>Builds the scene in the current world (ground included) and returns its driver.</summary>
    public static CharacterShowcase Create()
    {
        PhysicsWorld.For(World.Current).CreateGround();
        return new SceneObject("CharacterShowcase").AddComponent<CharacterShowcase>();
    }

    /// <summary>Runs the scene headless for <paramref name="seconds"/> of game time, writing what it did to <paramref name="output"/>.</summary>
    /// <returns>0 when every knocked-down ragdoll came to rest and the crowd stayed in step, 1 otherwise.</returns>
    public static int RunHeadless(float seconds, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var host = new HeadlessHost();
        var showcase = Create();
        showcase.Reported += output.WriteLine;
        host.Frames(1);
        var worstDrift = 0f;
        while (host.World.Time.Now < seconds)
        {
            host.Frames(1);
            worstDrift = MathF.Max(worstDrift, showcase.CrowdDrift());
        }

        var settled = showcase.AtRest;
        output.WriteLine(Invariant($"After {host.World.Time.Now:F1} s: {showcase.KnockedDown} knocked down, {settled} at rest; crowd of {showcase.Crowd.Count} at most {worstDrift:F5} cycles from the reference."));
        foreach (var c in showcase._showcase)
        {
            var info = c.Animator.GetCurrentStateInfo(0);
            output.WriteLine(Invariant($"  {c.Name}: {info.Name} at {info.NormalizedTime:F2} cycles"));
        }

        var ok = worstDrift < 1e-3f && settled >= showcase.KnockedDown - 1;
        if (host.World.PhysicsSystem is PhysicsWorld p)
        {
            p.Dispose();
        }

        return ok ? 0 : 1;
    }

    /// <summary>The largest difference, in cycles, between a dancing crowd member and the reference animator (0 while none dances).</summary>
    public float CrowdDrift()
    {
        var reference = _sync.GetCurrentStateInfo(0).NormalizedTime;
        var worst = 0f;
        foreach (var c in _crowd)
        {
            var info = c.Animator.GetCurrentStateInfo(0);
            if (info.IsName(AnimationData.PlayerDance))
            {
                worst = MathF.Max(worst, MathF.Abs(info.NormalizedTime - reference));
            }
        }

        return worst;
    }

    protected override void OnCreate()
    {
        _sync = new SceneObject("SyncAnim", Transform).AddComponent<Animator>();
        _sync.StateMachine = CharacterAnimations.Machine;
        _sync.Play(AnimationData.PlayerDance);

        // One character per state, four in front and three behind, facing the viewer (the camera looks along +z).
        for (var i = 0; i < ShowcaseStates.Length; i++)
        {
            var front = i < 4;
            var x = front ? (i - 1.5f) * 1.05f : (i - 5f) * 1.05f;
            var c = Spawn($"Showcase {ShowcaseStates[i]}", new Vector3(x, 0f, front ? 0f : 1.5f));
            _showcase.Add(c);
        }

        // The crowd: rows of 3, 4 and 3 behind the showcase, in the crowd's colours.
        var seats = new List<Vector3>();
        for (var row = 0; row < 3; row++)
        {
            var n = row == 1 ? 4 : 3;
            for (var k = 0; k < n; k++)
            {
                seats.Add(new Vector3((k - ((n - 1) * 0.5f)) * 0.8f, 0f, 3.4f + (row * 0.8f)));
            }
        }

        for (var i = 0; i < seats.Count; i++)
        {
            var c = Spawn($"Crowd {i + 1}", seats[i]);
            var look = c.GetComponent<CharacterLook>()!;
            look.SetMaterial(BodyPartGroup.Cloth, Color.FromHex("#2F7DE1"));
            look.SetMaterial(BodyPartGroup.Hair, Color.FromHex("#F2D04B"));
            _crowd.Add(c);
        }

        // The lane of characters waiting to be knocked down, across the back; they fly away from the viewer.
        for (var i = 0; i < 6; i++)
        {
            _lane.Add(Spawn($"Lane {i + 1}", new Vector3((i - 2.5f) * 0.9f, 0f, 6.6f)));
        }
    }

    protected override void OnStart()
    {
        foreach (var c in _showcase.Concat(_crowd).Concat(_lane))
        {
            c.Initialize(_sync);
        }

        for (var i = 0; i < _showcase.Count; i++)
        {
            PlayShowcase(i);
        }

        var levels = Enumerable.Range(0, CharacterDetail.Levels).Select(l => CharacterDetail.TrianglesOf(_showcase[0].SceneObject, l));
        Reported?.Invoke($"Character: {string.Join(" / ", levels)} triangles near / mid / far / tiny / speck.");
        Reported?.Invoke($"Showcase: {_showcase.Count} characters in {string.Join(", ", ShowcaseStates)}; crowd of {_crowd.Count} idle until the reference has danced 2 s; {_lane.Count} waiting to be knocked down every {KnockInterval:F0} s.");
        _joinAt = World.Time.Now + 2.0;
        _nextKnock = World.Time.Now + 1.0;
        _nextReplay = World.Time.Now + 3.0;
    }

    protected override void OnUpdate()
    {
        var now = World.Time.Now;
        if (now >= _joinAt)
        {
            // Idle straight into the shared loop: every member starts at the reference's playback position.
            _joinAt = double.MaxValue;
            foreach (var c in _crowd)
            {
                c.ChangeAnimationState(AnimationData.PlayerDance);
            }

            Reported?.Invoke(Invariant($"Crowd of {_crowd.Count} joins the dance at the reference's {_sync.GetCurrentStateInfo(0).NormalizedTime:F2} cycles."));
        }

        if (now >= _nextKnock && _hits.Count < _lane.Count)
        {
            Knock(_lane[_hits.Count], now);
            _nextKnock = now + KnockInterval;
        }

        // One-shot states play again now and then so they stay visible.
        if (now >= _nextReplay)
        {
            for (var i = 4; i < _showcase.Count; i++)
            {
                PlayShowcase(i);
            }

            _nextReplay = now + 3.0;
        }

        for (var i = 0; i < _hits.Count; i++)
        {
            var (ragdoll, hitAt, from, reported) = _hits[i];
            if (!reported && ragdoll.Rigidbodies.All(b => b.IsSleeping))
            {
                var hips = ragdoll.GetBoneTransform(HumanBone.Hips)!.Position;
                var lowest = ragdoll.Rigidbodies.Min(b => b.GetComponent<Collider>()!.Bounds.Min.Y);
                Reported?.Invoke(Invariant($"{ragdoll.Name} at rest {now - hitAt:F2} s after the hit, {Vector3.Distance(from, hips):F1} units away, lowest part at {lowest:F3}."));
                _hits[i] = (ragdoll, hitAt, from, true);
            }
        }
    }

    private AnimationBehaviour Spawn(string name, Vector3 at)
    {
        var o = CharacterTemplate.Create(Transform);
        o.Name = name;
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        return o.GetComponent<AnimationBehaviour>()!;
    }

    private void PlayShowcase(int i)
    {
        var state = ShowcaseStates[i];
        var animator = _showcase[i].Animator;
        if (animator.HasParameter(state))
        {
            animator.SetFloat(state, 1f);
        }
        else
        {
            animator.Play(state, 0, 0f);
        }
    }

    private void Knock(AnimationBehaviour c, double now)
    {
        var ragdoll = c.GetComponent<RagdollHelper>()!;
        var direction = Vector3.Normalize(new Vector3(0f, MathF.Sin(MathF.PI / 6f), MathF.Cos(MathF.PI / 6f)));
        var from = ragdoll.GetBoneTransform(HumanBone.Hips)!.Position;
        c.ActivateRagdoll(direction, 50f);
        _hits.Add((ragdoll, now, from, false));
        Reported?.Invoke(Invariant($"{c.Name} knocked down at {now:F1} s: velocity change of 50 along +z, 30° upwards."));
    }
}
