using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Physics;

namespace Engine;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the virtual callbacks below; a
/// derived class overrides only what it needs (an empty every-frame callback costs nothing, since
/// only overriding types are put in the per-frame lists).
/// </summary>
/// <remarks>
/// Callback order, for one component:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component is added to an active object, or when its object
/// first becomes active in the hierarchy.</item>
/// <item><see cref="OnEnabled"/> right after creation and whenever the component or its object is re-enabled.</item>
/// <item><see cref="OnStart"/> once, in the first-frame phase that opens the frame after it was enabled (a component
/// enabled from another component's first-frame callback starts in the same phase), so before its first physics step,
/// pointer event or every-frame callback.</item>
/// <item>Per frame, in this order once started: <see cref="OnPhysicsStep"/> (zero or more times, each followed by
/// a physics step and its trigger callbacks, or the step before's when stepping ahead), pointer events,
/// <see cref="OnUpdate"/>, <see cref="OnAfterAnimation"/> (after routines, tweens and animation);
/// <see cref="World.Tick"/> gives the whole frame order, and when trigger callbacks arrive in each physics mode.</item>
/// <item><see cref="OnPause"/>, <see cref="OnFocus"/> and <see cref="OnQuit"/> when the host reports them, to every
/// created, enabled component of an active object.</item>
/// <item><see cref="OnDisabled"/> when disabled or deactivated, and before destruction, each time paired with an
/// <see cref="OnEnabled"/> given before it (a component switched off inside its own creation callback gets neither).</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which <see cref="Destroy"/> was called, children
/// before parents. From the moment its object (or the component itself) is marked for destruction it gets no enable,
/// first-frame, per-frame, trigger, pause, focus or quit callback, only the disable pairing an earlier enable and
/// the destroy; its routines are stopped.</item>
/// </list>
/// Callbacks may create, activate and destroy objects freely: lists being iterated are never modified under the
/// iteration (new components join the next phase that has not yet run, removals happen at the end of the frame).
/// An exception thrown by a callback is logged to the error channel and play goes on (unless
/// <see cref="World.RethrowExceptions"/> is set).
/// </remarks>
// A component's hook methods are looked up once per type to learn which hooks it overrides: a trimmer keeps them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    // Filled as component types are first made, by worlds that may run side by side (tests).
    private static readonly ConcurrentDictionary<Type, CallbackSet> Overrides = [];
    private static int _nextId;
    private bool _enabled = true;
    private bool _enableDelivered;
    private SceneObject? _sceneObject;

    /// <summary>Gives the component its <see cref="InstanceId"/>; it joins an object through <see cref="SceneObject.AddComponent{T}"/>.</summary>
    protected Component() => InstanceId = Interlocked.Increment(ref _nextId);

    [Flags]
    internal enum CallbackSet
    {
        None = 0,
        Update = 1,
        AfterAnimation = 2,
        PhysicsStep = 4,
    }

    /// <summary>A per-component identity number, unique in the process; also the hash code.</summary>
    public int InstanceId { get; }

    /// <exception cref="InvalidOperationException">Read before the component was added to an object.</exception>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of the object the component is on.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world of the object the component is on.</summary>
    public World World => SceneObject.World;

    /// <summary>The name of the object the component is on.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Whether the component takes part in callbacks; true by default.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is null || IsDestroyed || !_sceneObject.IsActiveInTree || !IsCreated)
            {
                return;
            }

            if (value)
            {
                if (!IsMarkedForDestruction)
                {
                    InvokeEnabled();
                }
            }
            else
            {
                InvokeDisabled();
                World.Routines.StopAllOwnedBy(this);
            }
        }
    }

    /// <summary>Enabled, created, on an active object, and neither destroyed nor marked for destruction: what every callback but disable and destroy requires.</summary>
    public bool IsLive => _enabled && !IsDestroyed && !IsDestroying && _sceneObject is { IsActiveInTree: true, IsDestroying: false } && IsCreated;

    /// <summary>True once <see cref="OnCreate"/> has run.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True once <see cref="OnStart"/> has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>True once destruction has taken effect (end of the frame of <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between <see cref="Destroy"/> of this component and the end of that frame.</summary>
    public bool IsDestroying { get; internal set; }

    internal bool IsMarkedForDestruction => IsDestroying || (_sceneObject?.IsDestroying ?? false);

    internal CallbackSet Callbacks { get; private set; }

    internal bool StartQueued { get; set; }

    /// <inheritdoc cref="SceneObject.GetComponent{T}"/>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <inheritdoc cref="SceneObject.GetComponentInChildren{T}"/>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <inheritdoc cref="SceneObject.GetComponentsInChildren{T}"/>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <inheritdoc cref="SceneObject.GetComponentInParent{T}"/>
    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component: its first step runs now, and it stops when the component is disabled or destroyed.</summary>
    /// <exception cref="InvalidOperationException">The component is not active and enabled.</exception>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsLive)
        {
            throw new InvalidOperationException($"Cannot start a routine on {GetType().Name} of \"{_sceneObject?.Name}\": it is not active and enabled.");
        }

        return World.Routines.Start(routine, this);
    }

    /// <summary>Stops <paramref name="routine"/>; null or a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            World.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopAllOwnedBy(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>The <see cref="InstanceId"/>.</summary>
    public override int GetHashCode() => InstanceId;

    /// <summary>Identity: a component equals only itself.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to \"{_sceneObject.Name}\".");
        }

        _sceneObject = owner;
        Callbacks = Hooks.Of(GetType());
    }

    internal void InvokeCreated()
    {
        IsCreated = true;
        World.Guard(this, static c => c.OnCreate());
    }

    internal void InvokeEnabled()
    {
        if (IsMarkedForDestruction)
        {
            return;
        }

        _enableDelivered = true;
        World.Guard(this, static c => c.OnEnabled());
        if (!IsStarted && !StartQueued && IsLive)
        {
            StartQueued = true;
            World.QueueStart(this);
        }
    }

    internal void InvokeDisabled()
    {
        if (!_enableDelivered)
        {
            return;
        }

        _enableDelivered = false;
        World.Guard(this, static c => c.OnDisabled());
    }

    internal void InvokeDestroyed() => World.Guard(this, static c => c.OnDestroyed());

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void InvokeStart()
    {
        IsStarted = true;
        World.Guard(this, static c => c.OnStart());
    }

    internal void InvokeUpdate() => OnUpdate();

    internal void InvokeAfterAnimation() => OnAfterAnimation();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokePause(bool paused) => OnPause(paused);

    internal void InvokeFocus(bool focused) => OnFocus(focused);

    internal void InvokeQuit() => OnQuit();

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Once, when the component first becomes part of the active scene.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>On creation, and whenever the component or its object is enabled again.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the component's first every-frame callback.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Every frame, after the physics steps and pointer events.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Every frame after routines, tweens and animation.</summary>
    protected virtual void OnAfterAnimation()
    {
    }

    /// <summary>Before each physics step, at the fixed physics interval (see <see cref="World.Tick"/> for what follows it).</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>
    /// An overlap of a trigger with <paramref name="other"/> began in a physics step; delivered after that step's simulation, or one physics interval later when stepping ahead (see <see cref="World.Tick"/>).
    /// A step's enters come before its stays and its exits, each kind pair by pair in the order of the colliders' instance ids, so a run repeats in every process.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>An overlap with <paramref name="other"/> lasted through another physics step; delivered like <see cref="OnTriggerEnter"/> (see <see cref="World.Tick"/>).</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>An overlap with <paramref name="other"/> ended in a physics step; delivered like <see cref="OnTriggerEnter"/> (see <see cref="World.Tick"/>).</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>When the host pauses (<paramref name="paused"/> true) or resumes the game.</summary>
    protected virtual void OnPause(bool paused)
    {
    }

    /// <summary>When the window gains (<paramref name="focused"/> true) or loses the focus.</summary>
    protected virtual void OnFocus(bool focused)
    {
    }

    /// <summary>Once, when the world quits; the last chance to save.</summary>
    protected virtual void OnQuit()
    {
    }

    /// <summary>When disabled or deactivated, and before destruction; paired with an earlier <see cref="OnEnabled"/>.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Once, at the end of the frame of <see cref="Destroy"/>; its object's children were destroyed first.</summary>
    protected virtual void OnDestroyed()
    {
    }

    // A class of its own: the look-up's parameters carry the annotation, and a method of the component would itself
    // be among the methods the component's annotation keeps, which the trimmer warns about.
    private static class Hooks
    {
        private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

        public static CallbackSet Of([DynamicallyAccessedMembers(Methods)] Type type)
        {
            if (Overrides.TryGetValue(type, out var set))
            {
                return set;
            }

            set = CallbackSet.None;
            if (IsOverridden(type, nameof(OnUpdate)))
            {
                set |= CallbackSet.Update;
            }

            if (IsOverridden(type, nameof(OnAfterAnimation)))
            {
                set |= CallbackSet.AfterAnimation;
            }

            if (IsOverridden(type, nameof(OnPhysicsStep)))
            {
                set |= CallbackSet.PhysicsStep;
            }

            Overrides[type] = set;
            return set;
        }

        private static bool IsOverridden([DynamicallyAccessedMembers(Methods)] Type type, string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}
