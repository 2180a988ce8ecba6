namespace Kestrix.Navigation;

/// <summary>Where a popup request enters the popup manager's waiting list.</summary>
public enum NavigationType : byte
{
    /// <summary>At the back: shown after everything already waiting.</summary>
    Queue = 0,

    /// <summary>At the front: shown before everything already waiting.</summary>
    Stack = 1,
}
