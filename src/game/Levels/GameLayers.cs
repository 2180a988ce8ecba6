using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// The game's layer and tag names and which layers ignore each other. Characters (idle or in the crowd) carry
/// their trigger on "Character"; obstacles are on "Obstacle"; ragdoll parts are on "Ragdoll", which ignores the
/// characters' triggers and the obstacles (a landing ragdoll would otherwise pair with its own character's
/// trigger every step); fragments of broken obstacles are on "Debris", which only meets the ground and itself.
/// </summary>
public static class GameLayers
{
    public const string Character = "Character";
    public const string Obstacle = "Obstacle";
    public const string Ragdoll = "Ragdoll";
    public const string Debris = "Debris";

    /// <summary>The tag of things that smash breakable obstacles and are never broken themselves (cars).</summary>
    public const string NonBreakableTag = "NonBreakable";

    /// <summary>Names the layers (idempotent) and sets the ignore rules on <paramref name="world"/>'s physics.</summary>
    public static void Setup(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var character = Layers.GetOrAdd(Character);
        var obstacle = Layers.GetOrAdd(Obstacle);
        var ragdoll = Layers.GetOrAdd(Ragdoll);
        var debris = Layers.GetOrAdd(Debris);
        var physics = PhysicsWorld.For(world);
        physics.IgnoreLayerCollision(ragdoll, character);
        physics.IgnoreLayerCollision(ragdoll, obstacle);
        physics.IgnoreLayerCollision(debris, character);
        physics.IgnoreLayerCollision(debris, obstacle);
        physics.IgnoreLayerCollision(debris, ragdoll);
    }

    /// <summary>Moves every ragdoll part (each object with a rigid body) below <paramref name="root"/> to the "Ragdoll" layer.</summary>
    public static void PutRagdollOnItsLayer(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var ragdoll = Layers.GetOrAdd(Ragdoll);
        foreach (var body in root.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            body.SceneObject.Layer = ragdoll;
        }
    }
}
