namespace GmServer;

/// <summary>The failures the server is told to play, taken by requests as they arrive (any thread).</summary>
public sealed class FaultPlan
{
    private readonly Lock _lock = new();
    private readonly List<Fault> _faults = [];

    /// <summary>Adds a failure; <see cref="FaultMode.None"/> clears those for its path (all of them without a path).</summary>
    public void Add(Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (_lock)
        {
            if (fault.Mode == FaultMode.None)
            {
                _faults.RemoveAll(f => fault.Path is null || f.Path == fault.Path);
                return;
            }

            _faults.Add(fault);
        }
    }

    /// <summary>The failures still to play, in the order they apply, as "mode[:value][@path][*count]".</summary>
    public List<string> Active()
    {
        lock (_lock)
        {
            return [.. _faults.Select(f => f + (f.Path is null ? string.Empty : "@" + f.Path) + (f.Count is { } n ? "*" + n : string.Empty))];
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _faults.Clear();
        }
    }

    /// <summary>The first failure that applies to <paramref name="path"/>, counted down; null to answer normally.</summary>
    public Fault? Take(string path)
    {
        lock (_lock)
        {
            var i = _faults.FindIndex(f => f.Path is null || f.Path == path);
            if (i < 0)
            {
                return null;
            }

            var fault = _faults[i];
            if (fault.Count is { } count)
            {
                if (count <= 1)
                {
                    _faults.RemoveAt(i);
                }
                else
                {
                    _faults[i] = fault with { Count = count - 1 };
                }
            }

            return fault;
        }
    }
}
