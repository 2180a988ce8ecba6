using Engine;

namespace Game;

/// <summary>Random picks, shuffling, sub-lists and identity search over lists, drawing from the engine's random source.</summary>
public static class ListExtensions
{
    private const int MaxPredicateDraws = 100;

    /// <summary>Shuffles in place; a list of fewer than two elements is unchanged.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        for (var i = 0; i < ts.Count - 1; i++)
        {
            var j = Rand.Range(i, ts.Count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    /// <summary>
    /// A random element the predicate accepts, drawn up to 100 times; with no predicate, or after 100 rejections,
    /// an element at a fresh random index, unchecked.
    /// </summary>
    public static T GetRandomElement<T>(this IList<T> ts, Func<T, bool>? predicate = null) =>
        GetRandomElement(ts, 0, ts.Count, predicate);

    /// <summary>As <see cref="GetRandomElement{T}(IList{T}, Func{T, bool}?)"/>, with indexes drawn in [startIndex, endIndex).</summary>
    public static T GetRandomElement<T>(this IList<T> ts, int startIndex, int endIndex, Func<T, bool>? predicate = null)
    {
        if (predicate is not null)
        {
            for (var i = 0; i < MaxPredicateDraws; i++)
            {
                var candidate = ts[Rand.Range(startIndex, endIndex)];
                if (predicate(candidate))
                {
                    return candidate;
                }
            }
        }

        return ts[Rand.Range(startIndex, endIndex)];
    }

    /// <summary>The elements from <paramref name="startIndex"/> up to, not including, index <paramref name="count"/> (the third argument is an end index).</summary>
    public static List<T> Subset<T>(this IList<T> ts, int startIndex, int count)
    {
        var result = new List<T>();
        for (var i = startIndex; i < count; i++)
        {
            result.Add(ts[i]);
        }

        return result;
    }

    /// <summary>
    /// The first index holding the very object <paramref name="o"/> (identity, not equality), or −1. Call it in the
    /// static form, <c>ListExtensions.IndexOf(list, o)</c>: written as <c>list.IndexOf(o)</c> the list's own
    /// equality-based <c>IndexOf</c> is chosen instead. Lists of references only, since a value has no identity.
    /// </summary>
    public static int IndexOf<T>(this IList<T> ts, object? o)
        where T : class
    {
        for (var i = 0; i < ts.Count; i++)
        {
            if (ReferenceEquals(ts[i], o))
            {
                return i;
            }
        }

        return -1;
    }
}
