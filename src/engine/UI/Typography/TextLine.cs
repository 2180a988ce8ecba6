namespace Engine.UI;

/// <summary>One laid-out line: the characters [<see cref="Start"/>, <see cref="Start"/> + <see cref="Length"/>) of the text, placed from the rectangle's top-left corner (y downwards).</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Top, float Width);
