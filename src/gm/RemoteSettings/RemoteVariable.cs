using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// A value with a settings key and a default that takes the remote value whenever remote settings arrive
/// (already at construction when they are there). Dispose it to stop following the settings.
/// </summary>
public abstract class RemoteVariable : IDisposable
{
    private static readonly KesLog _log = new(nameof(RemoteVariable), DebugLevels.Info);
    private readonly KesRemoteSettingsProvider? _provider;

    /// <summary>True once a remote value was taken.</summary>
    public bool IsUpdated;

    protected RemoteVariable(string remoteKey, object defaultValue)
    {
        RemoteKey = remoteKey ?? string.Empty;
        DefaultValue = defaultValue;
        Value = defaultValue;
        if (string.IsNullOrEmpty(RemoteKey))
        {
            return;
        }

        _provider = KesGm.RemoteSettings;
        TryUpdateValue(false);
        _provider.RemoteSettingsReceived += TryUpdateValue;
    }

    /// <summary>Raised after the value was taken from remote settings.</summary>
    public event Action? ValueUpdated;

    protected string RemoteKey { get; }

    protected object DefaultValue { get; }

    protected object Value { get; set; }

    protected KesRemoteSettingsProvider Provider => _provider ?? KesGm.RemoteSettings;

    public static implicit operator string(RemoteVariable variable) => variable?.ConvertToString() ?? string.Empty;

    public override string ToString() => ConvertToString();

    public abstract string ConvertToString();

    public void Dispose()
    {
        if (_provider is not null)
        {
            _provider.RemoteSettingsReceived -= TryUpdateValue;
        }

        GC.SuppressFinalize(this);
    }

    protected abstract void UpdateValue();

    private void TryUpdateValue(bool isSuccess)
    {
        var provider = Provider;
        if (!provider.IsRemoteSettingsReceived)
        {
            return;
        }

        if (!provider.HasKey(RemoteKey))
        {
            _log.Error("Key: '" + RemoteKey + "' does not exist in QelRemoteSettings.");
            return;
        }

        UpdateValue();
        IsUpdated = true;
        ValueUpdated?.Invoke();
    }
}
