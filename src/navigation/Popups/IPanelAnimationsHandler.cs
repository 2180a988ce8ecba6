namespace Kestrix.Navigation;

/// <summary>A panel whose own animations popups wait for: while they run, no waiting popup opens over the panel.</summary>
public interface IPanelAnimationsHandler
{
    /// <summary>Raised when the panel's animations have finished; true when they were skipped.</summary>
    event Action<bool>? AllAnimationsFinished;

    /// <summary>False while the panel's animations run; popups then wait for <see cref="AllAnimationsFinished"/>.</summary>
    bool IsAnimationsFinished();
}
