namespace Engine.Physics;

/// <summary>Which trigger callback a pair's delivery makes.</summary>
internal enum TriggerCall
{
    Enter,
    Stay,
    Exit,
}
