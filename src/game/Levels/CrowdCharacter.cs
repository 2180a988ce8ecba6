using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Levels;

/// <summary>
/// The game's character: the shared humanoid with a <see cref="CharacterBehaviour"/>, its ragdoll parts moved to
/// the "Ragdoll" layer, and a sparkle that plays when it joins a running crowd. The crowd's cloth and hair
/// materials of a level are given when the template is made.
/// </summary>
public static class CrowdCharacter
{
    private static readonly Color[] Sparkle =
    [
        Color.FromHex("#FFF6B0"), Color.FromHex("#FFD23F"), Color.FromHex("#FFFFFF"), Color.FromHex("#7FDBFF"),
    ];

    /// <summary>A template of characters that take <paramref name="cloth"/> and <paramref name="hair"/> when they join.</summary>
    /// <param name="path">The path the template is known by.</param>
    /// <param name="cloth">The crowd's cloth material.</param>
    /// <param name="hair">The crowd's hair material.</param>
    public static Template CreateTemplate(string path, Material cloth, Material hair)
    {
        ArgumentNullException.ThrowIfNull(cloth);
        ArgumentNullException.ThrowIfNull(hair);
        return new Template(path, () => Build(cloth, hair));
    }

    private static SceneObject Build(Material cloth, Material hair)
    {
        // The shared character is a template of its own; built under a holder, its root is then lifted out.
        var holder = new SceneObject("holder");
        var root = CharacterTemplate.Create(holder.Transform);
        root.Transform.SetParent(holder.Transform.Parent, worldPositionStays: false);
        GameLayers.PutRagdollOnItsLayer(root);
        root.Layer = Layers.GetOrAdd(GameLayers.Character);

        var character = root.AddComponent<CharacterBehaviour>();
        character.AnimationBehaviourComponent = root.GetComponent<AnimationBehaviour>()!;
        character.Look = root.GetComponent<CharacterLook>();
        foreach (var c in root.GetComponents<Collider>())
        {
            if (c.IsTrigger)
            {
                character.TriggerCollider = c;
            }
        }

        character.CollectedMaterial = cloth;
        character.CollectedHairMaterial = hair;
        character.CollectionParticle = CreateSparkle(root.Transform);
        return root;
    }

    private static ParticleSystem CreateSparkle(Transform parent)
    {
        var o = new SceneObject("Join sparkle", parent);
        o.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        o.Transform.LocalRotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.4f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, 30)];
        p.Capacity = 30;
        p.Lifetime = new FloatRange(0.45f, 0.8f);
        p.Speed = new FloatRange(2.5f, 4.5f);
        p.Size = new FloatRange(0.09f, 0.16f);
        p.EndSizeScale = 0.2f;
        p.Spin = new FloatRange(200f, 600f);
        p.Palette = Sparkle;
        p.Gravity = new Vector3(0f, -3f, 0f);
        p.Drag = 2.5f;
        p.ConeAngle = 70f;
        p.EmitterRadius = 0.25f;
        p.Space = ParticleSpace.Local;
        p.Facing = ParticleFacing.Camera;
        return p;
    }
}
