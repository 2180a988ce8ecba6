using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Plays a <see cref="StateMachine"/> on a <see cref="HumanRig"/>: each layer plays one state (or cross-fades
/// between two), and the blended pose is written to the rig's bones once per frame in the animation phase.
/// Switching <see cref="Component.Enabled"/> off freezes time and stops writing bones.
/// </summary>
/// <remarks>
/// Play and cross-fade requests take effect at once: the state queries see them immediately, and the pose
/// follows in the next animation phase. Requests naming an unknown state are logged as warnings and ignored.
/// A layer index of −1 means the layer of the named state (or of its full path).
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Quaternion[] _pose = new Quaternion[HumanRig.BoneCount];
    private readonly Quaternion[] _poseA = new Quaternion[HumanRig.BoneCount];
    private readonly Quaternion[] _poseB = new Quaternion[HumanRig.BoneCount];
    private LayerPlayback[] _layers = [];
    private StateMachine? _machine;

    /// <summary>The state machine played; assigning one starts every layer in its default state at time 0.</summary>
    public StateMachine? StateMachine
    {
        get => _machine;
        set
        {
            _machine = value;
            _parameters.Clear();
            _layers = [];
            if (value is null)
            {
                return;
            }

            foreach (var (name, v) in value.Parameters)
            {
                _parameters[name] = v;
            }

            _layers = new LayerPlayback[value.Layers.Count];
            for (var i = 0; i < _layers.Length; i++)
            {
                _layers[i] = new LayerPlayback { Current = value.Layers[i].DefaultState };
            }
        }
    }

    /// <summary>The bones written; none by default (the state machine then only keeps time).</summary>
    public HumanRig? Rig { get; set; }

    /// <summary>Multiplies the playback speed of every state; 1 by default.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Layers of the state machine being played; 0 without one.</summary>
    public int LayerCount => _layers.Length;

    /// <summary>The transform of a humanoid bone, or null when the rig has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => Rig?.Get(bone);

    /// <summary>Plays a state at once, without a blend.</summary>
    /// <param name="stateName">A state name or full path.</param>
    /// <param name="layer">The layer; −1 (default) for the layer the state is found in.</param>
    /// <param name="normalizedTime">Where to start, in cycles; null (default) starts at 0, or keeps the time when the state already plays.</param>
    public void Play(string? stateName, int layer = -1, float? normalizedTime = null)
    {
        if (Resolve(stateName, layer, nameof(Play)) is not { } state)
        {
            return;
        }

        var lp = _layers[state.Layer.Index];
        if (normalizedTime is null && lp.Current == state && lp.Next is null)
        {
            return;
        }

        lp.Play(state, normalizedTime ?? 0f);
    }

    /// <summary>
    /// Blends from what the layer shows now to a state. A cross-fade requested during another one continues from
    /// that one's target.
    /// </summary>
    /// <param name="stateNameOrPath">A state name or full path, as "Base Layer.Player_run".</param>
    /// <param name="normalizedTransitionDuration">Length of the blend as a fraction of the current state's cycle.</param>
    /// <param name="layer">The layer; −1 (default) for the layer the state is found in.</param>
    /// <param name="normalizedTimeOffset">Where the target starts, in cycles; 0 by default.</param>
    public void CrossFade(string? stateNameOrPath, float normalizedTransitionDuration, int layer = -1, float? normalizedTimeOffset = null)
    {
        if (Resolve(stateNameOrPath, layer, nameof(CrossFade)) is not { } state)
        {
            return;
        }

        var lp = _layers[state.Layer.Index];
        var offset = normalizedTimeOffset ?? 0f;
        if (lp.Next is not null)
        {
            lp.FinishTransition();
        }

        var duration = lp.Current is null ? 0f : normalizedTransitionDuration * lp.Current.Length;
        if (!(duration > 0f))
        {
            lp.Play(state, offset);
            return;
        }

        lp.Next = state;
        lp.NextTime = offset;
        lp.Duration = duration;
        lp.Elapsed = 0f;
    }

    /// <summary>Whether the layer is cross-fading; false for a layer that does not exist.</summary>
    public bool IsInTransition(int layer) => (uint)layer < (uint)_layers.Length && _layers[layer].Next is not null;

    /// <summary>The state the layer plays (during a cross-fade, the one it blends from).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such layer.</exception>
    public AnimationStateInfo GetCurrentStateInfo(int layer)
    {
        var lp = Layer(layer);
        return new AnimationStateInfo(lp.Current, lp.Time);
    }

    /// <summary>The state the layer cross-fades to; an empty info when it is not in a transition.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such layer.</exception>
    public AnimationStateInfo GetNextStateInfo(int layer)
    {
        var lp = Layer(layer);
        return lp.Next is null ? default : new AnimationStateInfo(lp.Next, lp.NextTime);
    }

    /// <summary>Sets a declared float parameter; an undeclared name is logged as a warning and ignored.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.ContainsKey(name))
        {
            Log.Warning($"Animator on \"{SceneObject.Name}\": no parameter \"{name}\".");
            return;
        }

        _parameters[name] = value;
    }

    /// <summary>A float parameter's value; 0 for an undeclared name.</summary>
    public float GetFloat(string name) => _parameters.GetValueOrDefault(name);

    /// <summary>Whether the state machine declares the float parameter <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    /// <summary>Advances playback by <paramref name="deltaTime"/> seconds and writes the pose; the animation system calls it every frame.</summary>
    public void Advance(float deltaTime)
    {
        if (_machine is null)
        {
            return;
        }

        var dt = deltaTime * Speed;
        for (var i = 0; i < _layers.Length; i++)
        {
            AdvanceLayer(i, dt);
        }

        if (Rig is not null)
        {
            WritePose(Rig);
        }
    }

    /// <summary>Joins the world's animation system, which advances it every frame.</summary>
    protected override void OnEnabled() => AnimationSystem.For(World).Add(this);

    /// <summary>Leaves the world's animation system; the pose stays as last written.</summary>
    protected override void OnDisabled() => AnimationSystem.For(World).Remove(this);

    private static float ClipTime(AnimationState s, float normalized) => normalized * s.Clip.Length;

    private LayerPlayback Layer(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator has {_layers.Length} layer(s).");
        }

        return _layers[layer];
    }

    private AnimationState? Resolve(string? name, int layer, string operation)
    {
        var state = name is null ? null : _machine?.Find(name, layer);
        if (state is null)
        {
            Log.Warning($"Animator on \"{SceneObject.Name}\": {operation} found no state \"{name}\" (layer {layer}).");
        }

        return state;
    }

    private void AdvanceLayer(int index, float dt)
    {
        var lp = _layers[index];
        var transitions = _machine!.Layers[index].Transitions;
        for (var k = 0; k < transitions.Count; k++)
        {
            var t = transitions[k];
            if (GetFloat(t.Parameter) >= 0.5f && lp.Current?.Name != t.TargetState && lp.Next?.Name != t.TargetState)
            {
                _parameters[t.Parameter] = 0f;
                CrossFade(t.TargetState, t.NormalizedDuration, index);
            }
        }

        if (lp.Current is { } current)
        {
            lp.Time += dt / current.Length;
        }

        if (lp.Next is { } next)
        {
            lp.NextTime += dt / next.Length;
            lp.Elapsed += dt;
            if (lp.Elapsed >= lp.Duration)
            {
                lp.FinishTransition();
            }
        }
        else if (lp.Current is { Clip.IsLooping: false, NextState: { } follow } done && lp.Time >= 1f)
        {
            CrossFade(follow, done.ExitDuration, index);
        }
    }

    private void WritePose(HumanRig rig)
    {
        Array.Fill(_pose, Quaternion.Identity);
        var hips = Vector3.Zero;
        var animatesHips = false;
        for (var i = 0; i < _layers.Length; i++)
        {
            var lp = _layers[i];
            if (lp.Current is not { } current)
            {
                continue;
            }

            Array.Copy(_pose, _poseA, _pose.Length);
            var hipsA = hips;
            current.Clip.Sample(ClipTime(current, lp.Time), _poseA, ref hipsA);
            var moved = current.Clip.AnimatesHips;
            if (lp.Next is { } next)
            {
                Array.Copy(_pose, _poseB, _pose.Length);
                var hipsB = hips;
                next.Clip.Sample(ClipTime(next, lp.NextTime), _poseB, ref hipsB);
                var w = lp.Blend;
                for (var b = 0; b < _poseA.Length; b++)
                {
                    _poseA[b] = Quaternion.Slerp(_poseA[b], _poseB[b], w);
                }

                hipsA = Vector3.Lerp(hipsA, hipsB, w);
                moved |= next.Clip.AnimatesHips;
            }

            var weight = i == 0 ? 1f : Math.Clamp(_machine!.Layers[i].Weight, 0f, 1f);
            for (var b = 0; b < _pose.Length; b++)
            {
                _pose[b] = weight >= 1f ? _poseA[b] : Quaternion.Slerp(_pose[b], _poseA[b], weight);
            }

            hips = Vector3.Lerp(hips, hipsA, weight);
            animatesHips |= moved;
        }

        for (var b = 0; b < HumanRig.BoneCount; b++)
        {
            var t = rig[b];
            if (t is not null)
            {
                t.LocalRotation = rig.RestRotation(b) * _pose[b];
            }
        }

        if (animatesHips && rig[(int)HumanBone.Hips] is { } hipsBone)
        {
            hipsBone.LocalPosition = rig.RestHipsPosition + hips;
        }
    }
}
