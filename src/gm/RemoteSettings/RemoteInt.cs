using System.Globalization;

namespace KestrixGM;

/// <summary>An int remote variable.</summary>
public sealed class RemoteInt(string remoteKey, int defaultValue) : RemoteVariable<int>(remoteKey, defaultValue)
{
    public override string ConvertToString() => ((int)Value).ToString(CultureInfo.InvariantCulture);

    protected override void UpdateValue() => Value = Provider.GetInt(RemoteKey, 0);
}
