using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Keyframed motion of a humanoid: per bone, rotations relative to the rest pose, and an offset of the hips.
/// Keys are interpolated linearly (spherically for rotations); a looping clip wraps from its last key to its first.
/// </summary>
public sealed class AnimationClip
{
    private readonly float[]?[] _times = new float[]?[HumanRig.BoneCount];
    private readonly Quaternion[]?[] _rotations = new Quaternion[]?[HumanRig.BoneCount];
    private float[]? _hipsTimes;
    private Vector3[]? _hipsOffsets;

    // The last pose sampled: a crowd runs and dances in step, so hundreds of animators ask for the same time in a frame.
    private readonly Quaternion[] _lastPose = new Quaternion[HumanRig.BoneCount];
    private Vector3 _lastHips;
    private float _lastTime = float.NaN;

    /// <param name="name">The clip's name.</param>
    /// <param name="length">Duration in seconds.</param>
    /// <param name="loop">Whether it repeats.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is not positive.</exception>
    public AnimationClip(string name, float length, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive number of seconds.");
        }

        Name = name;
        Length = length;
        IsLooping = loop;
    }

    /// <summary>Unique among the clips an animator plays; not empty.</summary>
    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>Whether playback wraps from the last key to the first; otherwise the clip holds its last pose.</summary>
    public bool IsLooping { get; }

    /// <summary>Sets the rotation keys of <paramref name="bone"/>, which must be in ascending time within the clip.</summary>
    /// <exception cref="ArgumentException">No keys, or keys out of order or outside the clip.</exception>
    public AnimationClip SetRotationKeys(HumanBone bone, params ReadOnlySpan<RotationKey> keys)
    {
        var copy = keys.ToArray();
        CheckTimes(copy.Length, i => copy[i].Time, nameof(keys));
        var times = new float[keys.Length];
        var rotations = new Quaternion[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].Time;
            rotations[i] = MathUtil.Euler(keys[i].EulerDegrees);
        }

        _times[(int)bone] = times;
        _rotations[(int)bone] = rotations;
        _lastTime = float.NaN;
        return this;
    }

    /// <summary>Sets the keys of the hips' offset from their rest position.</summary>
    /// <exception cref="ArgumentException">No keys, or keys out of order or outside the clip.</exception>
    public AnimationClip SetHipsOffsetKeys(params ReadOnlySpan<PositionKey> keys)
    {
        var copy = keys.ToArray();
        CheckTimes(copy.Length, i => copy[i].Time, nameof(keys));
        _hipsTimes = copy.Select(k => k.Time).ToArray();
        _hipsOffsets = copy.Select(k => k.Offset).ToArray();
        _lastTime = float.NaN;
        return this;
    }

    /// <summary>Whether the clip animates <paramref name="bone"/>.</summary>
    public bool Animates(HumanBone bone) => _times[(int)bone] is not null;

    /// <summary>Writes the pose at <paramref name="time"/> seconds into <paramref name="pose"/> (bones the clip does not animate are left alone).</summary>
    internal void Sample(float time, Quaternion[] pose, ref Vector3 hipsOffset)
    {
        var t = LocalTime(time);
        if (t != _lastTime)
        {
            for (var b = 0; b < HumanRig.BoneCount; b++)
            {
                var times = _times[b];
                if (times is not null)
                {
                    _lastPose[b] = SampleRotation(times, _rotations[b]!, t);
                }
            }

            if (_hipsTimes is not null)
            {
                _lastHips = SamplePosition(_hipsTimes, _hipsOffsets!, t);
            }

            _lastTime = t;
        }

        for (var b = 0; b < HumanRig.BoneCount; b++)
        {
            if (_times[b] is not null)
            {
                pose[b] = _lastPose[b];
            }
        }

        if (_hipsTimes is not null)
        {
            hipsOffset = _lastHips;
        }
    }

    internal bool AnimatesBone(int bone) => _times[bone] is not null;

    internal bool AnimatesHips => _hipsTimes is not null;

    private static void CheckTimes(int count, Func<int, float> time, string name)
    {
        if (count == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", name);
        }

        for (var i = 0; i < count; i++)
        {
            var ti = time(i);
            if (!float.IsFinite(ti) || ti < 0f || (i > 0 && ti <= time(i - 1)))
            {
                throw new ArgumentException($"Key {i} is at {ti} s: keys must have ascending, non-negative times.", name);
            }
        }
    }

    private float LocalTime(float time)
    {
        if (IsLooping)
        {
            var t = time % Length;
            return t < 0f ? t + Length : t;
        }

        return Math.Clamp(time, 0f, Length);
    }

    // Finds the key span around t; a looping clip's last span runs from the last key back to the first.
    private (int A, int B, float U) Span(float[] times, float t)
    {
        var n = times.Length;
        if (n == 1 || t < times[0])
        {
            if (n > 1 && IsLooping)
            {
                var gap = times[0] + Length - times[n - 1];
                return (n - 1, 0, gap > 0f ? (t + Length - times[n - 1]) / gap : 0f);
            }

            return (0, 0, 0f);
        }

        for (var i = 0; i < n - 1; i++)
        {
            if (t < times[i + 1])
            {
                return (i, i + 1, (t - times[i]) / (times[i + 1] - times[i]));
            }
        }

        if (IsLooping)
        {
            var gap = times[0] + Length - times[n - 1];
            return (n - 1, 0, gap > 0f ? (t - times[n - 1]) / gap : 0f);
        }

        return (n - 1, n - 1, 0f);
    }

    private Quaternion SampleRotation(float[] times, Quaternion[] values, float t)
    {
        var (a, b, u) = Span(times, t);
        return a == b ? values[a] : Quaternion.Slerp(values[a], values[b], u);
    }

    private Vector3 SamplePosition(float[] times, Vector3[] values, float t)
    {
        var (a, b, u) = Span(times, t);
        return a == b ? values[a] : Vector3.Lerp(values[a], values[b], u);
    }
}
