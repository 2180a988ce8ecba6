/*
 * Resolves resource paths to templates from one dictionary, which holds both direct registrations
 * and the answers that providers gave on a miss.
 */
namespace Engine;

/// <summary>The templates of one engine context, behind <see cref="Templates"/>.</summary>
public sealed class TemplateRegistry
{
    /// <summary>
    /// Ordinal keys are case-sensitive: "Door" and "door" are two paths.
    /// </summary>
    private readonly Dictionary<string, Template> _registered = new(StringComparer.Ordinal);
    private readonly List<Func<string, Template?>> _providers = [];

    /// <inheritdoc cref="Templates.Register"/>
    public Template Register(string path, Func<SceneObject> build)
    {
        // The constructor rejects a bad path or null build before the dictionary changes, so an
        // earlier entry survives.
        var t = new Template(path, build);
        _registered[path] = t;
        return t;
    }

    /// <inheritdoc cref="Templates.AddProvider"/>
    public void AddProvider(Func<string, Template?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        _providers.Add(provider);
    }

    /// <inheritdoc cref="Templates.TryLoad"/>
    public bool TryLoad(string path, out Template template)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_registered.TryGetValue(path, out template!))
        {
            return true;
        }

        foreach (var p in _providers)
        {
            var t = p(path);
            if (t is not null)
            {
                // Stored under the requested path, whatever t.Path says; misses are not stored, so
                // providers are asked again next time.
                _registered[path] = t;
                template = t;
                return true;
            }
        }

        // On false the out value is null despite its non-nullable type.
        template = null!;
        return false;
    }

    /// <inheritdoc cref="Templates.Clear"/>
    public void Clear()
    {
        _registered.Clear();
        _providers.Clear();
    }
}
