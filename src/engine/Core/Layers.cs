namespace Engine;

/// <summary>
/// Names of the 32 layers. Layer 0 is "Default"; the game names the others at start-up.
/// Physics looks layers up by name through here. The current engine context's (see <see cref="LayerNames"/>).
/// </summary>
public static class Layers
{
    private static LayerNames Names => Hosting.EngineContext.Current.Layers;

    /// <summary>Gives layer <paramref name="index"/> a name.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0–31.</exception>
    /// <exception cref="ArgumentException">The name is empty or already names another layer.</exception>
    public static void Define(int index, string name) => Names.Define(index, name);

    /// <summary>Names the first unnamed layer and returns its index, or returns the index the name already has.</summary>
    /// <exception cref="InvalidOperationException">All 32 layers are named.</exception>
    public static int GetOrAdd(string name) => Names.GetOrAdd(name);

    /// <summary>The index of the named layer, or −1.</summary>
    public static int NameToLayer(string name) => Names.NameToLayer(name);

    /// <summary>The layer's name, or the empty string for an unnamed layer.</summary>
    public static string LayerToName(int index) => Names.LayerToName(index);

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public static int Mask(params string[] names)
    {
        var layers = Names;
        var mask = 0;
        foreach (var n in names)
        {
            var i = layers.NameToLayer(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>Forgets every name but the built-in ones.</summary>
    public static void Reset() => Names.Reset();
}
