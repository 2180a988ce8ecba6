namespace Qelvaro.Plugins.QelStats.Models;

/// <summary>
/// One typed value of the stats store. Reads and writes are typed: the type argument must be the stat's own value
/// type (<see cref="GetStatType"/>), otherwise <see cref="InvalidCastException"/> is thrown.
/// </summary>
public abstract class BaseStat
{
    private bool _isDirty;

    /// <summary>Raised when the stat is marked dirty, that is after every change of its value.</summary>
    public event Action? Changed;

    /// <summary>Whether the value changed since it was last saved; setting true raises <see cref="Changed"/>, setting false does not.</summary>
    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (value)
            {
                Changed?.Invoke();
            }
        }
    }

    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not the stat's value type.</exception>
    public abstract T Get<T>();

    /// <summary>Stores <paramref name="value"/> (converted and bounded by the stat) and marks the stat dirty when it changed.</summary>
    /// <returns>True when the stored value changed.</returns>
    /// <exception cref="InvalidCastException"><typeparamref name="T"/> is not the stat's value type.</exception>
    public virtual bool Set<T>(T value)
    {
        IsDirty = true;
        return true;
    }

    /// <summary>The value type, which decides how the stat is loaded and saved.</summary>
    public abstract Type GetStatType();

    /// <exception cref="InvalidCastException"><paramref name="type"/> is not <see cref="GetStatType"/>.</exception>
    protected virtual void ValidateType(Type type)
    {
        if (type != GetStatType())
        {
            throw new InvalidCastException();
        }
    }
}
