using System.Numerics;
using Engine.Animation;

namespace Game;

/// <summary>Builds a clip by sampling functions of the phase (0 at the start, 1 at the end of the clip) at evenly spaced keys.</summary>
internal sealed class ClipBuilder(string name, float length, bool loop, int keys)
{
    private readonly List<(HumanBone Bone, Func<float, Vector3> Euler)> _bones = [];
    private Func<float, Vector3>? _hips;

    public ClipBuilder Bone(HumanBone bone, Func<float, Vector3> euler)
    {
        _bones.Add((bone, euler));
        return this;
    }

    public ClipBuilder Hips(Func<float, Vector3> offset)
    {
        _hips = offset;
        return this;
    }

    public AnimationClip Build()
    {
        // A loop's last key is its first again, so it is left out; a one-shot keeps its end.
        var count = loop ? keys : keys + 1;
        var clip = new AnimationClip(name, length, loop);
        foreach (var (bone, euler) in _bones)
        {
            var k = new RotationKey[count];
            for (var i = 0; i < count; i++)
            {
                var phase = (float)i / keys;
                k[i] = new RotationKey(phase * length, euler(phase));
            }

            clip.SetRotationKeys(bone, k);
        }

        if (_hips is not null)
        {
            var k = new PositionKey[count];
            for (var i = 0; i < count; i++)
            {
                var phase = (float)i / keys;
                k[i] = new PositionKey(phase * length, _hips(phase));
            }

            clip.SetHipsOffsetKeys(k);
        }

        return clip;
    }
}
