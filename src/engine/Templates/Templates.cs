namespace Engine;

/// <summary>
/// The registry of templates by resource path. Paths are registered one by one or answered by providers
/// (for example one that reads level files on demand).
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> Registered = new(StringComparer.Ordinal);
    private static readonly List<Func<string, Template?>> Providers = [];

    /// <exception cref="ArgumentException">The path is empty.</exception>
    public static Template Register(string path, Func<SceneObject> build)
    {
        var t = new Template(path, build);
        Registered[path] = t;
        return t;
    }

    /// <summary>Adds a provider asked, in order, for paths that were not registered; it returns null for paths it does not know.</summary>
    public static void AddProvider(Func<string, Template?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        Providers.Add(provider);
    }

    public static bool TryLoad(string path, out Template template)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Registered.TryGetValue(path, out template!))
        {
            return true;
        }

        foreach (var p in Providers)
        {
            var t = p(path);
            if (t is not null)
            {
                Registered[path] = t;
                template = t;
                return true;
            }
        }

        template = null!;
        return false;
    }

    /// <summary>The template at <paramref name="path"/>.</summary>
    /// <exception cref="KeyNotFoundException">No template is known at the path; the message names it.</exception>
    public static Template Load(string path) =>
        TryLoad(path, out var t) ? t : throw new KeyNotFoundException($"No template at resource path \"{path}\".");

    /// <summary>Forgets all registrations and providers (tests).</summary>
    public static void Clear()
    {
        Registered.Clear();
        Providers.Clear();
    }
}
