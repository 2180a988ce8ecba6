/*
 * Reads a bool setting through the base class, which keeps it boxed, so every access casts it
 * back.
 */
namespace KestrixGM;

/// <summary>A bool remote variable; its text is "True" or "False".</summary>
public sealed class RemoteBool : RemoteVariable
{
    public RemoteBool(string remoteKey, bool defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public bool Default => (bool)DefaultValue;

    public static implicit operator bool(RemoteBool variable) => (bool)variable.Value;

    public override string ConvertToString() => (bool)Value ? "True" : "False";

    /// <summary>
    /// RemoteVariable calls this after HasKey succeeded, so false never replaces Default for a
    /// missing key.
    /// </summary>
    protected override void UpdateValue() => Value = Provider.GetBool(RemoteKey, false);
}
