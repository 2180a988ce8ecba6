using System.Globalization;

namespace KestrixGM;

/// <summary>A float remote variable; its text is in the device's number format.</summary>
public sealed class RemoteFloat : RemoteVariable
{
    public RemoteFloat(string remoteKey, float defaultValue)
        : base(remoteKey, defaultValue)
    {
    }

    public float Default => (float)DefaultValue;

    public static implicit operator float(RemoteFloat variable) => (float)variable.Value;

    public override string ConvertToString() => ((float)Value).ToString(CultureInfo.CurrentCulture);

    protected override void UpdateValue() => Value = Provider.GetFloat(RemoteKey, 0f);
}
