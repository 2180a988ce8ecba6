using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Where the time of one run of a method went, phase by phase: <see cref="Begin"/> clears every phase and starts
/// the clock, each <see cref="Lap"/> books the time since the last lap (or mark) to the phase it names. A phase
/// not reached since <see cref="Begin"/> reads 0; a phase lapped twice reads the sum. One thread at a time: a lap
/// on another thread must be handed over (a task's completion, for example) before the owner reads or laps again.
/// </summary>
/// <typeparam name="TPhase">The phases, numbered from 0 with no gaps.</typeparam>
public sealed class PhaseTimer<TPhase>
    where TPhase : unmanaged, Enum
{
    private readonly double[] _ms;
    private readonly Func<long> _now;
    private long _mark;

    /// <exception cref="NotSupportedException"><typeparamref name="TPhase"/> is not numbered by int.</exception>
    public PhaseTimer()
        : this(Stopwatch.GetTimestamp)
    {
    }

    /// <param name="now">The clock, in <see cref="Stopwatch.Frequency"/> ticks per second (tests drive their own).</param>
    /// <exception cref="NotSupportedException"><typeparamref name="TPhase"/> is not numbered by int.</exception>
    public PhaseTimer(Func<long> now)
    {
        if (Unsafe.SizeOf<TPhase>() != sizeof(int))
        {
            throw new NotSupportedException($"The phases {typeof(TPhase).Name} must be numbered by int.");
        }

        ArgumentNullException.ThrowIfNull(now);
        _ms = new double[Enum.GetValues<TPhase>().Length];
        _now = now;
    }

    /// <summary>Milliseconds booked to <paramref name="phase"/> since <see cref="Begin"/>.</summary>
    public double this[TPhase phase] => _ms[Index(phase)];

    /// <summary>Milliseconds booked to every phase since <see cref="Begin"/>.</summary>
    public double Total => _ms.Sum();

    /// <summary>Clears every phase and starts timing the first.</summary>
    public void Begin()
    {
        Array.Clear(_ms);
        _mark = _now();
    }

    /// <summary>Books the time since the last lap or mark to <paramref name="phase"/>.</summary>
    public void Lap(TPhase phase)
    {
        var now = _now();
        _ms[Index(phase)] += (now - _mark) * 1000.0 / Stopwatch.Frequency;
        _mark = now;
    }

    /// <summary>Starts timing again from now, booking the time since the last lap to no phase.</summary>
    public void Mark() => _mark = _now();

    private static int Index(TPhase phase) => Unsafe.As<TPhase, int>(ref phase);
}
