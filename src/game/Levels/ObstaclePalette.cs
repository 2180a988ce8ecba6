/*
 * Holds one set of materials, created with the palette and returned as the same instances on every
 * read, because the properties are initialised once and have no setter. Sharing therefore depends
 * on passing one palette round: a second palette creates separate materials, and changing a
 * material's values affects everything that uses it.
 */
using Engine;
using Engine.Rendering;

namespace Game.Levels;

/// <summary>The obstacles' materials for one level, shared by every obstacle of a kind so that they draw together.</summary>
internal sealed class ObstaclePalette
{
    public Material Steel { get; } = new(Color.FromHex("#8E99A8"), "Steel");

    public Material DarkSteel { get; } = new(Color.FromHex("#3A3F4A"), "Dark steel");

    public Material Danger { get; } = new(Color.FromHex("#FF3B4E"), "Danger red");

    public Material Warning { get; } = new(Color.FromHex("#FFC93C"), "Warning yellow");

    public Material Spike { get; } = new(Color.FromHex("#E8ECF2"), "Spike");

    public Material BlockColour { get; } = new(Color.FromHex("#FF7A2F"), "Block");

    public Material Wood { get; } = new(Color.FromHex("#D8A064"), "Crate wood");

    public Material WoodDark { get; } = new(Color.FromHex("#7A4A22"), "Crate frame");

    public Material CarBody { get; } = new(Color.FromHex("#E6324B"), "Car body");

    public Material Glass { get; } = new(Color.FromHex("#9BD7FF"), "Glass");

    public Material Tyre { get; } = new(Color.FromHex("#1E1F24"), "Tyre");

    /// <summary>
    /// Unlit, so the lamp keeps its full colour whatever the scene's lighting.
    /// </summary>
    public Material Headlight { get; } = new(Color.FromHex("#FFF7C2"), "Headlight") { Unlit = true };

    /// <summary>
    /// Given as float components to carry an alpha: at 0.28 the beam stays mostly see-through.
    /// </summary>
    public Material Beam { get; } = new(new Color(1f, 0.97f, 0.7f, 0.28f), "Headlight beam") { Unlit = true };
}
