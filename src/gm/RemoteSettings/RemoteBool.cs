namespace KestrixGM;

/// <summary>A bool remote variable; its text is "True" or "False".</summary>
public sealed class RemoteBool(string remoteKey, bool defaultValue) : RemoteVariable<bool>(remoteKey, defaultValue)
{
    public override string ConvertToString() => (bool)Value ? "True" : "False";

    protected override void UpdateValue() => Value = Provider.GetBool(RemoteKey, false);
}
