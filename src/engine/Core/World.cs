using System.Diagnostics;

namespace Engine;

/// <summary>
/// The running scene: its objects, clock, routine runner and the engine systems that the frame drives.
/// One world is current at a time in its engine context (see <see cref="Hosting.EngineContext"/>); creating a world
/// makes it current there.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _afterAnimationCallers = [];
    private readonly List<Component> _physicsSteppers = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<Component> _scratch = [];
    private bool _listsNeedCompaction;
    private bool _objectsNeedCompaction;

    /// <summary>Creates an empty world and makes it the current one of the current engine context.</summary>
    public World()
    {
        Time = new GameClock();
        Routines = new RoutineRunner(this);
        Context = Hosting.EngineContext.Current;
        Context.World = this;
    }

    /// <summary>The current world of the current engine context.</summary>
    /// <exception cref="InvalidOperationException">No world was created yet.</exception>
    public static World Current => Hosting.EngineContext.Current.World ?? throw new InvalidOperationException("No world exists yet: create one (a host does) before making scene objects.");

    /// <summary>Whether the current engine context has a world yet.</summary>
    public static bool HasCurrent => Hosting.EngineContext.Current.World is not null;

    /// <summary>The engine state beside this world's scene: screen, input, random source, preferences, templates, layers, platform facts.</summary>
    public Hosting.EngineContext Context { get; internal set; }

    /// <summary>The world's game and real time, and its physics interval.</summary>
    public GameClock Time { get; }

    /// <summary>The routines running in this world.</summary>
    public RoutineRunner Routines { get; }

    // Engine systems attach to a world through these slots, each by its own type's For(world), which gets the
    // world's system or installs one. The slots are set only from inside the engine.

    /// <summary>Physics, run in each physics step after the physics-step callbacks; null for none.</summary>
    public IPhysicsSystem? PhysicsSystem { get; internal set; }

    /// <summary>Pointer events, delivered after the physics steps; null for none.</summary>
    public IPointerSystem? PointerSystem { get; internal set; }

    /// <summary>Tweens, advanced after the routines; null for none.</summary>
    public IFrameSystem? TweenSystem { get; internal set; }

    /// <summary>Animation, sampled after the tweens; null for none.</summary>
    public IFrameSystem? AnimationSystem { get; internal set; }

    /// <summary>The world's render scene; see <see cref="Rendering.RenderScene.For"/>.</summary>
    internal Rendering.RenderScene? RenderSceneSlot { get; set; }

    /// <summary>The world's canvases; see <see cref="UI.UiRegistry.For"/>.</summary>
    internal UI.UiRegistry? UiRegistrySlot { get; set; }

    /// <summary>When true, exceptions thrown by callbacks and routines propagate instead of being logged (tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Set by <see cref="SetPaused"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="SetFocused"/>; true at start.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Set once <see cref="Quit"/> ran; hosts end their loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Every live object, in creation order (a read-only view).</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            CompactObjects();
            return _objects;
        }
    }

    /// <summary>Set while a template is being built: new parentless objects are put under it.</summary>
    internal Transform? BuildParent { get; set; }

    /// <summary>Makes this world current, and its context the calling flow's.</summary>
    public void MakeCurrent()
    {
        Context.MakeCurrent();
        Context.World = this;
    }

    /// <summary>The first active component of type T in creation order of its object; null when none.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsActiveInTree || o.IsDestroying)
            {
                continue;
            }

            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>All active components of type T.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsActiveInTree && !o.IsDestroying)
            {
                list.AddRange(o.GetComponents<T>());
            }
        }

        return list;
    }

    /// <summary>The first live object with the name, active or not; null when none.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && !o.IsDestroying && !o.IsDestroyed)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Marks an object for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || obj.IsDestroying)
        {
            return;
        }

        obj.MarkForDestruction();
        _destroyQueue.Add(obj);
    }

    /// <summary>Marks a component for destruction at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!component.IsDestroyed && !component.IsDestroying)
        {
            component.IsDestroying = true;
            _componentDestroyQueue.Add(component);
        }
    }

    /// <summary>
    /// Replaces the scene: destroys every non-persistent root object now (with their disable and destroy callbacks),
    /// then runs <paramref name="compose"/> to build the new scene.
    /// </summary>
    public void LoadScene(Action? compose)
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null && !o.IsPersistent && !o.IsDestroyed)
            {
                o.DestroyNow();
            }
        }

        CompactObjects();
        _listsNeedCompaction = true;
        compose?.Invoke();
    }

    /// <summary>
    /// Ends the world's scene: destroys every root object now, persistent ones too, with their disable and destroy
    /// callbacks, so that nothing of this world stays subscribed to class-wide events once a host or test lets it go.
    /// </summary>
    public void Unload()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null && !o.IsDestroyed)
            {
                o.DestroyNow();
            }
        }

        CompactObjects();
        _listsNeedCompaction = true;
    }

    /// <summary>Reports pause (true) or resume (false) to every component.</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        Broadcast(c => c.InvokePause(paused));
    }

    /// <summary>Reports focus gained (true) or lost (false) to every component.</summary>
    public void SetFocused(bool focused)
    {
        IsFocused = focused;
        Broadcast(c => c.InvokeFocus(focused));
    }

    /// <summary>Reports quit to every component once and asks the host to stop.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Broadcast(static c => c.InvokeQuit());
    }

    internal int RootIndexOf(SceneObject obj)
    {
        var index = 0;
        foreach (var o in _objects)
        {
            if (o == obj)
            {
                return index;
            }

            if (o.Transform.Parent is null && !o.IsDestroyed)
            {
                index++;
            }
        }

        return -1;
    }

    internal void Register(SceneObject obj) => _objects.Add(obj);

    // A destroyed object stays in the list until the destroying is done, and then all leave it in one pass: removing
    // each on its own walks the list once per object, which made unloading a level of thousands quadratic. Until
    // then the look-ups here skip destroyed objects.
    internal void Unregister()
    {
        _objectsNeedCompaction = true;
        _listsNeedCompaction = true;
    }

    private void CompactObjects()
    {
        if (_objectsNeedCompaction)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _objectsNeedCompaction = false;
        }
    }

    internal void RegisterComponent(Component c)
    {
        if ((c.Callbacks & Component.CallbackSet.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((c.Callbacks & Component.CallbackSet.AfterAnimation) != 0)
        {
            _afterAnimationCallers.Add(c);
        }

        if ((c.Callbacks & Component.CallbackSet.PhysicsStep) != 0)
        {
            _physicsSteppers.Add(c);
        }
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>
    /// Runs <paramref name="callback"/> on <paramref name="c"/> under <see cref="Handled"/>: an exception is
    /// reported and play goes on, or it propagates when <see cref="RethrowExceptions"/> is set.
    /// </summary>
    internal void Guard<T>(T c, Action<T> callback)
        where T : class
    {
        try
        {
            callback(c);
        }
        catch (Exception e) when (Handled(e, c))
        {
        }
    }

    /// <summary>
    /// The one rule for an exception thrown by game code the engine runs (callbacks, routine steps, waits, event
    /// handlers, tween callbacks, screen passes), meant as a <c>catch … when</c> filter: it reports the exception
    /// on the error channel, naming <paramref name="source"/> (a component, or a text saying where), and answers
    /// true so the caller catches it and play goes on; under <see cref="RethrowExceptions"/> it reports nothing and
    /// answers false, so the exception propagates (tests).
    /// </summary>
    public bool Handled(Exception e, object? source)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (RethrowExceptions)
        {
            return false;
        }

        var where = source is Component c ? $"{c.GetType().Name} on \"{c.SceneObject.Name}\"" : source?.ToString() ?? "engine";
        Log.Error($"Unhandled exception in {where}: {e}");
        return true;
    }

    private void Broadcast(Action<Component> call)
    {
        _scratch.Clear();
        foreach (var o in _objects)
        {
            if (!o.IsActiveInTree)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (c.IsLive)
                {
                    _scratch.Add(c);
                }
            }
        }

        var targets = _scratch.ToArray();
        _scratch.Clear();
        foreach (var c in targets)
        {
            if (c.IsLive)
            {
                Guard(c, call);
            }
        }
    }

    [Conditional("DEBUG")]
    private void AssertListsClean()
    {
        foreach (var c in _updaters)
        {
            Debug.Assert(!c.IsDestroyed || _listsNeedCompaction, "A destroyed component is still in the update list.");
        }
    }
}
