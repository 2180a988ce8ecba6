/*
 * Gives tests a component whose callbacks can be observed and interfered with. Each override
 * appends an entry made of the label, a dot and the callback's short name; pause and focus also
 * add their flag, as in "p.pause:True". Several probes given the same list produce one common
 * order. The lifecycle callbacks with a matching hook then run it, so a test can act from inside
 * that callback.
 */
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal, tagged with its label.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a list of its own, so callbacks that come before a test assigns the shared one are
    /// recorded out of its sight.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action<Probe>? OnUpdateDo { get; set; }

    public Action<Probe>? OnStartDo { get; set; }

    public Action<Probe>? OnCreateDo { get; set; }

    public Action<Probe>? OnEnableDo { get; set; }

    public Action<Probe>? OnDisableDo { get; set; }

    public Action<Probe>? OnDestroyDo { get; set; }

    protected override void OnCreate()
    {
        // The entry is written before the hook runs, so whatever the hook sets off appears after
        // it.
        Journal.Add(Label + ".create");
        OnCreateDo?.Invoke(this);
    }

    protected override void OnEnabled()
    {
        Journal.Add(Label + ".enable");
        OnEnableDo?.Invoke(this);
    }

    protected override void OnStart()
    {
        Journal.Add(Label + ".start");
        OnStartDo?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        Journal.Add(Label + ".update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnAfterAnimation() => Journal.Add(Label + ".late");

    protected override void OnPhysicsStep() => Journal.Add(Label + ".physics");

    protected override void OnPause(bool paused) => Journal.Add(Label + ".pause:" + paused);

    protected override void OnFocus(bool focused) => Journal.Add(Label + ".focus:" + focused);

    protected override void OnQuit() => Journal.Add(Label + ".quit");

    protected override void OnDisabled()
    {
        Journal.Add(Label + ".disable");
        OnDisableDo?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        Journal.Add(Label + ".destroy");
        OnDestroyDo?.Invoke(this);
    }

    protected override void OnTriggerEnter(Collider other) => Journal.Add(Label + ".trigger");
}
