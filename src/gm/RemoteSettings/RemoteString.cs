/*
 * Serves a text setting whose current value the base class replaces when remote settings contain
 * its key.
 */
namespace KestrixGM;

/// <summary>A text remote variable.</summary>
public sealed class RemoteString : RemoteVariable
{
    /// <summary>
    /// A null default becomes empty text, so Default never returns null.
    /// </summary>
    public RemoteString(string remoteKey, string defaultValue)
        : base(remoteKey, defaultValue ?? string.Empty)
    {
    }

    public string Default => (string)DefaultValue;

    public static implicit operator string(RemoteString variable) => (string)variable.Value;

    public override string ConvertToString() => (string)Value;

    protected override void UpdateValue() => Value = Provider.GetString(RemoteKey, string.Empty);
}
