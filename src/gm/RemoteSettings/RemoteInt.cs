/*
 * Holds a boxed int that the base class swaps for the remote one, while implicit conversion gives
 * callers the current number.
 */
using System.Globalization;

namespace KestrixGM;

/// <summary>An int remote variable.</summary>
public sealed class RemoteInt : RemoteVariable
{
    public RemoteInt(string remoteKey, int defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public int Default => (int)DefaultValue;

    public static implicit operator int(RemoteInt variable) => (int)variable.Value;

    /// <summary>
    /// Invariant, so the text does not vary with device culture.
    /// </summary>
    public override string ConvertToString() => ((int)Value).ToString(CultureInfo.InvariantCulture);

    protected override void UpdateValue() => Value = Provider.GetInt(RemoteKey, 0);
}
