using System.Globalization;

namespace KestrixGM;

/// <summary>A float remote variable; its text is in the device's number format.</summary>
public sealed class RemoteFloat(string remoteKey, float defaultValue) : RemoteVariable<float>(remoteKey, defaultValue)
{
    /// <inheritdoc/>
    public override string ConvertToString() => ((float)Value).ToString(CultureInfo.CurrentCulture);

    /// <summary>Takes the remote number; a value that does not read as one gives 0.</summary>
    protected override void UpdateValue() => Value = Provider.GetFloat(RemoteKey, 0f);
}
