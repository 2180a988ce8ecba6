namespace KestrixGM;

/// <summary>A remote variable of one value type: its default and its value read as that type.</summary>
public abstract class RemoteVariable<T> : RemoteVariable
    where T : notnull
{
    protected RemoteVariable(string remoteKey, T defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public T Default => (T)DefaultValue;

    public static implicit operator T(RemoteVariable<T> variable) => (T)variable.Value;
}
