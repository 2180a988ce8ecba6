using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a tag, a transform and components.
/// Created in the current world; <see cref="Destroy"/> takes effect at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private static int _nextId;
    private readonly List<Component> _components = [];
    private bool _activeSelf;
    private int _layer;
    private bool _callbacksActive;
    private bool _destroyRequested;

    /// <summary>Creates an object in <see cref="World.Current"/>, as a root or under <paramref name="parent"/> (local pose kept).</summary>
    /// <param name="name">The object's name; "SceneObject" by default.</param>
    /// <param name="parent">The parent, or null for a root object.</param>
    /// <param name="active">The object's own active flag; true by default.</param>
    public SceneObject(string name = "SceneObject", Transform? parent = null, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        World = World.Current;
        InstanceId = Interlocked.Increment(ref _nextId);
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
        World.Register(this);
        var p = parent ?? World.BuildParent;
        if (p is not null)
        {
            Transform.SetParent(p, worldPositionStays: false);
        }
        else
        {
            IsActiveInTree = active;
            _callbacksActive = active;
        }
    }

    /// <summary>The world the object was created in.</summary>
    public World World { get; }

    /// <summary>A per-object identity number, unique in the process.</summary>
    public int InstanceId { get; }

    /// <summary>Need not be unique; <see cref="Transform.Find"/> looks objects up by it.</summary>
    public string Name { get; set; }

    /// <summary>The tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer index (0–31); see <see cref="Layers"/> for names.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside 0–31.</exception>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (_layer != value)
            {
                _layer = value;
                World.PhysicsSystem?.LayerChanged(this);
            }
        }
    }

    /// <summary>Where the object is and how it hangs in the hierarchy; made with the object.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag, whatever its ancestors' (see <see cref="IsActiveInTree"/>).</summary>
    public bool IsActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool IsActiveInTree { get; private set; }

    /// <summary>True once destruction has taken effect (end of the frame of <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between <see cref="Destroy"/> of this object or of an ancestor and the end of that frame.</summary>
    public bool IsDestroying => _destroyRequested || (Transform.Parent?.SceneObject.IsDestroying ?? false);

    /// <summary>Persistent roots survive <see cref="World.LoadScene"/>.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>The components in the order they were added (a read-only view, not a copy).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Whether <see cref="Tag"/> is <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Sets the own active flag. Activating runs creation callbacks of components not yet created, then
    /// enable callbacks, object by object down the hierarchy; deactivating runs disable callbacks.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Marks the root of this object's hierarchy persistent, so that it survives scene loads.</summary>
    public void MarkPersistent() => Transform.Root.SceneObject.IsPersistent = true;

    /// <summary>Adds a component of type <typeparamref name="T"/>. Its creation and enable callbacks run at once when this object is active.</summary>
    /// <exception cref="InvalidOperationException">The object is destroyed.</exception>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a runtime type that has a public parameterless constructor.</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object that is not destroyed, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary><see cref="GetComponent{T}"/> in the try form: false when there is none.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object that are not destroyed, in the order they were added (a new list).</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>The first component of type T on this object or a descendant, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsActiveInTree)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components of type T on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or the nearest ancestor that has one, or null; active or not.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Destroys this object and its descendants at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>The <see cref="InstanceId"/>.</summary>
    public override int GetHashCode() => InstanceId;

    /// <summary>Identity: an object equals only itself.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void MarkForDestruction() => _destroyRequested = true;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Runs disable and destroy callbacks for the subtree and marks it destroyed (children first).</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children's callbacks may re-parent their siblings: walk a copy, skip those no longer here, and take in
        // any object moved under this one meanwhile, so none is left hanging from a destroyed parent.
        while (Transform.ChildCount > 0)
        {
            var children = Transform.Children.ToArray();
            var progressed = false;
            for (var i = children.Length - 1; i >= 0; i--)
            {
                var child = children[i];
                if (child.Parent == Transform && !child.SceneObject.IsDestroyed)
                {
                    child.SceneObject.DestroyNow();
                    progressed = true;
                }
            }

            if (!progressed)
            {
                break;
            }
        }

        var wasActive = IsActiveInTree;
        IsActiveInTree = false;
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (wasActive && c.IsCreated && c.Enabled)
            {
                c.InvokeDisabled();
            }

            c.World.Routines.StopAllOwnedBy(c);
        }

        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c.IsCreated)
            {
                c.InvokeDestroyed();
            }

            c.MarkDestroyed();
        }

        IsDestroyed = true;
        Transform.SetParent(null, worldPositionStays: false);
        World.Unregister();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !IsActiveInTree)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{Name}\".");
        }

        c.Bind(this);
        _components.Add(c);
        World.RegisterComponent(c);
        if (IsActiveInTree)
        {
            c.InvokeCreated();
            if (c.Enabled && IsActiveInTree && !c.IsDestroyed)
            {
                c.InvokeEnabled();
            }
        }
    }

    // Flags flip for the whole subtree first, so creation callbacks see every object of a newly active tree
    // as active; then callbacks run object by object in hierarchy order.
    private void RefreshActiveInHierarchy()
    {
        if (IsDestroyed)
        {
            return;
        }

        var changed = new List<SceneObject>();
        CollectActivityChanges(changed);
        foreach (var o in changed)
        {
            o.RunActivityCallbacks();
        }
    }

    private void CollectActivityChanges(List<SceneObject> changed)
    {
        var now = _activeSelf && (Transform.Parent?.SceneObject.IsActiveInTree ?? true);
        if (now == IsActiveInTree || IsDestroyed)
        {
            return;
        }

        IsActiveInTree = now;
        changed.Add(this);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectActivityChanges(changed);
        }
    }

    private void RunActivityCallbacks()
    {
        // A callback earlier in the pass may have flipped this object back; run only what its state now needs.
        if (IsDestroyed || _callbacksActive == IsActiveInTree)
        {
            return;
        }

        _callbacksActive = IsActiveInTree;

        if (IsActiveInTree)
        {
            // Iterate by index: a creation callback may add components to this very object.
            for (var i = 0; i < _components.Count && IsActiveInTree; i++)
            {
                var c = _components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (!c.IsCreated)
                {
                    c.InvokeCreated();
                }

                if (c.Enabled && IsActiveInTree && !c.IsDestroyed)
                {
                    c.InvokeEnabled();
                }
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.IsCreated && c.Enabled && !c.IsDestroyed)
                {
                    c.InvokeDisabled();
                }

                c.World.Routines.StopAllOwnedBy(c);
            }
        }
    }
}
