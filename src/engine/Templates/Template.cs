namespace Engine;

/// <summary>
/// A factory of object trees, loaded by resource path. Each instantiation builds a fresh tree: the build runs
/// with the tree parked under an inactive object, so that build code can set fields on components before
/// their creation callbacks run, all at once, when the tree joins the active scene.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    /// <param name="path">The resource path it is known by.</param>
    /// <param name="build">Builds the tree and returns its root; objects made without a parent land under the staging object.</param>
    public Template(string path, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        Path = path;
        _build = build;
    }

    /// <summary>The resource path it is known by.</summary>
    public string Path { get; }

    /// <summary>Builds a new tree, as a root or under <paramref name="parent"/> (keeping the root's local pose).</summary>
    /// <exception cref="InvalidOperationException">The build returned an object that it did not create as a root of its own.</exception>
    /// <remarks>An exception thrown by the build passes through; whatever the build had made is discarded first.</remarks>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = World.Current;
        var staging = new SceneObject("_staging:" + Path, active: false);
        var previous = world.BuildParent;
        world.BuildParent = staging.Transform;
        SceneObject root;
        try
        {
            root = _build();
        }
        catch
        {
            // A build that fails (a broken level file, say) leaves nothing half-made in the scene.
            world.BuildParent = previous;
            staging.DestroyNow();
            throw;
        }

        world.BuildParent = previous;

        if (root.Transform.Parent != staging.Transform)
        {
            staging.DestroyNow();
            throw new InvalidOperationException($"The template \"{Path}\" must return the root object it created.");
        }

        // Other roots the build left behind are discarded with the staging object.
        root.Transform.SetParent(parent, worldPositionStays: false);
        staging.DestroyNow();
        return root;
    }

    /// <summary>Builds a new tree and returns the component of type T on its root.</summary>
    /// <exception cref="InvalidOperationException">The root has no such component.</exception>
    public T Instantiate<T>(Transform? parent = null)
        where T : class
    {
        var root = Instantiate(parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"The root of template \"{Path}\" has no {typeof(T).Name}.");
    }
}
