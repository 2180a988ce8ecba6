using Engine;

namespace Kestrix.Foundation;

/// <summary>The hidden persistent component on which every keyed and unkeyed routine of the controller runs.</summary>
public class CoroutineWorker : Component
{
    private static CoroutineWorker? _instance;

    /// <summary>Keys of keyed routines that started and have not left the registry, in start order (for inspection).</summary>
    public List<string> ActiveCoroutines { get; } = [];

    /// <summary>The worker, created on first use in the current world on an object "_CoroutineWorker" that survives scene loads.</summary>
    public static CoroutineWorker Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || _instance.SceneObject.IsDestroyed || _instance.World != World.Current)
            {
                // Routines of a previous worker died with it, so its registry entries must go too.
                CoroutineController.ForgetAll();
                var host = new SceneObject("_CoroutineWorker");
                _instance = host.AddComponent<CoroutineWorker>();
                host.MarkPersistent();
            }

            return _instance;
        }
    }

    protected override void OnCreate()
    {
        CoroutineController.CoroutineStarted += OnStarted;
        CoroutineController.CoroutineFinished += OnFinished;
    }

    protected override void OnDestroyed()
    {
        CoroutineController.CoroutineStarted -= OnStarted;
        CoroutineController.CoroutineFinished -= OnFinished;
    }

    private void OnStarted(KesCoroutine routine) => ActiveCoroutines.Add(routine.Key);

    private void OnFinished(KesCoroutine routine, bool isStopped) => ActiveCoroutines.Remove(routine.Key);
}
