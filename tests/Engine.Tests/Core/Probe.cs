using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal, tagged with its label.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action<Probe>? OnUpdateDo { get; set; }

    public Action<Probe>? OnStartDo { get; set; }

    protected internal override void OnCreate() => Journal.Add(Label + ".create");

    protected internal override void OnEnabled() => Journal.Add(Label + ".enable");

    protected internal override void OnStart()
    {
        Journal.Add(Label + ".start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void OnUpdate()
    {
        Journal.Add(Label + ".update");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Journal.Add(Label + ".late");

    protected internal override void OnPhysicsStep() => Journal.Add(Label + ".physics");

    protected internal override void OnPause(bool paused) => Journal.Add(Label + ".pause:" + paused);

    protected internal override void OnFocus(bool focused) => Journal.Add(Label + ".focus:" + focused);

    protected internal override void OnQuit() => Journal.Add(Label + ".quit");

    protected internal override void OnDisabled() => Journal.Add(Label + ".disable");

    protected internal override void OnDestroyed() => Journal.Add(Label + ".destroy");

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add(Label + ".trigger");
}
