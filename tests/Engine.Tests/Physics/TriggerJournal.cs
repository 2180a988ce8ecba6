/*
 * Records the trigger callbacks its object receives; several journals can be given one list, which
 * then shows the order of callbacks across objects.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes each trigger callback as "label.enter:other" (stay callbacks are only counted).</summary>
internal sealed class TriggerJournal : Component
{
    public List<string> Lines { get; set; } = [];

    public string Label { get; set; } = "j";

    /// <summary>
    /// Stays repeat for as long as a contact lasts, which would spoil exact comparisons of Lines.
    /// </summary>
    public int Stays { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Lines.Add($"{Label}.enter:{other.Name}");

    protected override void OnTriggerStay(Collider other) => Stays++;

    protected override void OnTriggerExit(Collider other) => Lines.Add($"{Label}.exit:{other.Name}");
}
