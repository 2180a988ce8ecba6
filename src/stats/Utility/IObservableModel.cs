namespace Plugins.Utility;

/// <summary>
/// A model record whose changes the stats store follows: it raises <see cref="PropertyChanged"/> whenever one of its
/// fields changes, so the stat or collection holding it can mark itself dirty and serialize it again.
/// </summary>
public interface IObservableModel
{
    /// <summary>Raised after any field of the model changes.</summary>
    event Action? PropertyChanged;
}
