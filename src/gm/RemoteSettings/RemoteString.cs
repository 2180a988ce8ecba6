namespace KestrixGM;

/// <summary>A text remote variable.</summary>
public sealed class RemoteString(string remoteKey, string defaultValue) : RemoteVariable<string>(remoteKey, defaultValue ?? string.Empty)
{
    /// <inheritdoc/>
    public override string ConvertToString() => (string)Value;

    /// <summary>Takes the remote text.</summary>
    protected override void UpdateValue() => Value = Provider.GetString(RemoteKey, string.Empty);
}
