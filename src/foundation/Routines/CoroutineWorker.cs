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
            if (!IsUsable(_instance))
            {
                // Routines of a previous worker died with it, so its registry entries must go too; a worker of a
                // replaced world never got its destroy callback, and its handlers would keep that world alive.
                _instance?.Unsubscribe();
                CoroutineController.ForgetAll();
                var host = new SceneObject("_CoroutineWorker");
                _instance = host.AddComponent<CoroutineWorker>();
                host.MarkPersistent();
            }

            return _instance;
        }
    }

    /// <summary>Drops registrations left by a worker that is gone (its world was replaced or it was destroyed).</summary>
    internal static void ForgetStaleRegistrations()
    {
        if (_instance is not null && !IsUsable(_instance))
        {
            _instance.Unsubscribe();
            _instance = null;
            CoroutineController.ForgetAll();
        }
    }

    private static bool IsUsable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] CoroutineWorker? worker) =>
        worker is not null && !worker.IsDestroyed && !worker.SceneObject.IsDestroyed && World.HasCurrent && worker.World == World.Current;

    /// <summary>Starts mirroring the registry's keys in <see cref="ActiveCoroutines"/>.</summary>
    protected override void OnCreate()
    {
        CoroutineController.CoroutineStarted += OnStarted;
        CoroutineController.CoroutineFinished += OnFinished;
    }

    /// <summary>Stops mirroring the registry.</summary>
    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        CoroutineController.CoroutineStarted -= OnStarted;
        CoroutineController.CoroutineFinished -= OnFinished;
    }

    private void OnStarted(KesCoroutine routine) => ActiveCoroutines.Add(routine.Key);

    private void OnFinished(KesCoroutine routine, bool isStopped) => ActiveCoroutines.Remove(routine.Key);
}
