namespace Engine;

/// <summary>
/// Names of the 32 layers. Layer 0 is "Default"; the game names the others at start-up.
/// Physics looks layers up by name through here.
/// </summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];

    static Layers() => Reset();

    /// <summary>Gives layer <paramref name="index"/> a name.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0–31.</exception>
    /// <exception cref="ArgumentException">The name is empty or already names another layer.</exception>
    public static void Define(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != index)
        {
            throw new ArgumentException($"The layer name \"{name}\" already names layer {existing}.", nameof(name));
        }

        Names[index] = name;
    }

    /// <summary>Names the first unnamed layer and returns its index, or returns the index the name already has.</summary>
    /// <exception cref="InvalidOperationException">All 32 layers are named.</exception>
    public static int GetOrAdd(string name)
    {
        var existing = NameToLayer(name);
        if (existing >= 0)
        {
            return existing;
        }

        for (var i = 1; i < Names.Length; i++)
        {
            if (Names[i] is null)
            {
                Names[i] = name;
                return i;
            }
        }

        throw new InvalidOperationException($"No free layer is left for \"{name}\".");
    }

    /// <summary>The index of the named layer, or −1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The layer's name, or the empty string for an unnamed layer.</summary>
    public static string LayerToName(int index) => index is >= 0 and < 32 ? Names[index] ?? string.Empty : string.Empty;

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>Forgets every name but the built-in ones.</summary>
    public static void Reset()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }
}
