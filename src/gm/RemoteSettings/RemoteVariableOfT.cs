namespace KestrixGM;

/// <summary>A remote variable of one value type: its default and its value read as that type.</summary>
public abstract class RemoteVariable<T> : RemoteVariable
    where T : notnull
{
    /// <param name="remoteKey">The settings key; null or empty keeps the default for good.</param>
    /// <param name="defaultValue">The value until a remote one is taken.</param>
    protected RemoteVariable(string remoteKey, T defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    /// <summary>The value given at construction.</summary>
    public T Default => (T)DefaultValue;

    /// <summary>The current value: the default until a remote one is taken.</summary>
    public static implicit operator T(RemoteVariable<T> variable) => (T)variable.Value;
}
