using System.Globalization;

namespace KestrixGM;

/// <summary>An int remote variable.</summary>
public sealed class RemoteInt(string remoteKey, int defaultValue) : RemoteVariable<int>(remoteKey, defaultValue)
{
    /// <inheritdoc/>
    public override string ConvertToString() => ((int)Value).ToString(CultureInfo.InvariantCulture);

    /// <summary>Takes the remote integer; a value that does not read as one gives 0.</summary>
    protected override void UpdateValue() => Value = Provider.GetInt(RemoteKey, 0);
}
