namespace KestrixGM;

/// <summary>A bool remote variable; its text is "True" or "False".</summary>
public sealed class RemoteBool(string remoteKey, bool defaultValue) : RemoteVariable<bool>(remoteKey, defaultValue)
{
    /// <inheritdoc/>
    public override string ConvertToString() => (bool)Value ? "True" : "False";

    /// <summary>Takes the remote switch; a value other than "true" or "false" reads as false.</summary>
    protected override void UpdateValue() => Value = Provider.GetBool(RemoteKey, false);
}
