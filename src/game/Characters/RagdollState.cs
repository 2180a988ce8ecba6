namespace Game;

/// <summary>Who drives a character's body: its animator, physics, or the blend from physics back to the animator.</summary>
public enum RagdollState
{
    animated = 0,
    ragdolled = 1,
    blendToAnim = 2,
}
