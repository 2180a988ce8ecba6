namespace KestrixGM;

/// <summary>A text remote variable.</summary>
public sealed class RemoteString(string remoteKey, string defaultValue) : RemoteVariable<string>(remoteKey, defaultValue ?? string.Empty)
{
    public override string ConvertToString() => (string)Value;

    protected override void UpdateValue() => Value = Provider.GetString(RemoteKey, string.Empty);
}
