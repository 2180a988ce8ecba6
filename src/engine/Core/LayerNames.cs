/*
 * Maps layer indices to names through one 32-slot array in which a null slot is a free layer.
 * Define and GetOrAdd both search by name before they write, so a name never occupies two slots.
 * The constructor and Reset put the same built-in names in place.
 */
namespace Engine;

/// <summary>The names of the 32 layers in one engine context, behind <see cref="Layers"/>.</summary>
public sealed class LayerNames
{
    private readonly string?[] _names = new string?[32];

    /// <summary>Starts with the built-in names (see <see cref="Reset"/>).</summary>
    public LayerNames() => Reset();

    /// <inheritdoc cref="Layers.Define"/>
    public void Define(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = NameToLayer(name);
        // Repeating a definition on its own index passes: after a reset, "Water" is accepted for 4
        // but throws for 3. A new name for a taken index replaces the old one.
        if (existing >= 0 && existing != index)
        {
            throw new ArgumentException($"The layer name \"{name}\" already names layer {existing}.", nameof(name));
        }

        _names[index] = name;
    }

    /// <inheritdoc cref="Layers.GetOrAdd"/>
    public int GetOrAdd(string name)
    {
        var existing = NameToLayer(name);
        if (existing >= 0)
        {
            return existing;
        }

        // Starts at 1, so layer 0 is never handed out. After a reset the first new name gets 3,
        // the next 7.
        for (var i = 1; i < _names.Length; i++)
        {
            if (_names[i] is null)
            {
                _names[i] = name;
                return i;
            }
        }

        throw new InvalidOperationException($"No free layer is left for \"{name}\".");
    }

    /// <inheritdoc cref="Layers.NameToLayer"/>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < _names.Length; i++)
        {
            // Ordinal comparison, so case matters.
            if (_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <inheritdoc cref="Layers.LayerToName"/>
    public string LayerToName(int index) => index is >= 0 and < 32 ? _names[index] ?? string.Empty : string.Empty;

    /// <inheritdoc cref="Layers.Reset"/>
    public void Reset()
    {
        // Clearing first drops names the game added, leaving 3 and 7–31 free.
        Array.Clear(_names);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }
}
