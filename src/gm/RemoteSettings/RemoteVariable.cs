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

    /// <param name="remoteKey">The settings key; null or empty keeps the default for good.</param>
    /// <param name="defaultValue">The value until a remote one is taken.</param>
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

    /// <summary>The settings key; empty for a variable that never follows the settings.</summary>
    protected string RemoteKey { get; }

    /// <summary>The value given at construction.</summary>
    protected object DefaultValue { get; }

    /// <summary>The current value: the default until a remote one is taken.</summary>
    protected object Value { get; set; }

    /// <summary>The settings followed: the service client's remote settings.</summary>
    protected KesRemoteSettingsProvider Provider => _provider ?? KesGm.RemoteSettings;

    /// <summary>The value's text (<see cref="ConvertToString"/>); empty for a null variable.</summary>
    public static implicit operator string(RemoteVariable variable) => variable?.ConvertToString() ?? string.Empty;

    /// <summary>The value's text, as <see cref="ConvertToString"/> gives it.</summary>
    public override string ToString() => ConvertToString();

    /// <summary>The current value as text.</summary>
    public abstract string ConvertToString();

    /// <summary>Stops following the remote settings; the value stays.</summary>
    public void Dispose()
    {
        if (_provider is not null)
        {
            _provider.RemoteSettingsReceived -= TryUpdateValue;
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Takes the value from <see cref="Provider"/>; called when settings arrive that hold the key.</summary>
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
