using Engine;
using Engine.UI;

namespace Game;

/// <summary>A screen whose main button Enter and Space press (CLAIM, RETRY, a popup's first choice).</summary>
public interface IHasMainButton
{
    /// <summary>The button pressed by Enter or Space now; none when the screen has none to offer yet.</summary>
    Button? MainButton { get; }

    /// <summary>Where Tab looks for buttons now (a question covering the rest, say); the whole screen by default.</summary>
    Transform? FocusScope => null;
}
