using Engine;

namespace Kestrix.Foundation;

/// <summary>
/// Base of scene components that exist once. <see cref="Instance"/> finds the component in the scene on first
/// use and runs its one-time <see cref="OnAwake"/> at that moment, which may come before the component's own
/// creation callback; a second copy destroys its scene object on creation.
/// </summary>
/// <typeparam name="T">The derived component type; each has its own stored instance.</typeparam>
public abstract class SingletonBehaviour<T> : Component
    where T : SingletonBehaviour<T>
{
    private static T? _instance;

    /// <summary>The one instance, looked up in the loaded scene when none is stored; null (with an error line) when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (IsAlive(_instance))
            {
                return _instance;
            }

            _instance = FindInScene();
            if (_instance is not null)
            {
                _instance.OnAwake();
                return _instance;
            }

            ReportMissing();
            return null;
        }

        set => _instance = value;
    }

    /// <summary>The derived class's one-time initialisation, in place of a creation callback of its own.</summary>
    protected abstract void OnAwake();

    /// <summary>Keeps the first instance (running its <see cref="OnAwake"/> if no earlier read did) and destroys the scene object of any other.</summary>
    protected sealed override void OnCreate()
    {
        var found = Instance;
        if (found is null)
        {
            _instance = FindInScene();
            if (_instance is not null)
            {
                OnAwake();
            }
            else
            {
                ReportMissing();
            }

            return;
        }

        if (!ReferenceEquals(found, this))
        {
            SceneObject.Destroy();
        }
    }

    // A stored component counts as absent once its object is gone, or when it belongs to a world that was replaced.
    private static bool IsAlive(T? c) =>
        c is not null && !c.IsDestroyed && !c.SceneObject.IsDestroyed && World.HasCurrent && c.World == World.Current;

    private static T? FindInScene() => World.HasCurrent ? World.Current.FindFirst<T>() : null;

    private static void ReportMissing() =>
        Log.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
}
