using Engine.UI;

namespace Game;

/// <summary>A screen whose main button Enter and Space press (CLAIM, RETRY, a popup's first choice).</summary>
public interface IHasMainButton
{
    /// <summary>The button pressed by Enter or Space now; none when the screen has none to offer yet.</summary>
    Button? MainButton { get; }
}
