using Plugins.Utility;

namespace Stats.Tests;

/// <summary>A small model record that reports its changes.</summary>
public sealed class Wallet : IObservableModel
{
    public int Gems;
    public string Owner = string.Empty;

    public event Action? PropertyChanged;

    public void SetGems(int gems)
    {
        Gems = gems;
        PropertyChanged?.Invoke();
    }
}
