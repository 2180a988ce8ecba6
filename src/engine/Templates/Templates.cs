namespace Engine;

/// <summary>
/// The registry of templates by resource path. Paths are registered one by one or answered by providers
/// (for example one that reads level files on demand). The current engine context's (see <see cref="TemplateRegistry"/>).
/// </summary>
public static class Templates
{
    private static TemplateRegistry Registry => Hosting.EngineContext.Current.Templates;

    /// <exception cref="ArgumentException">The path is empty.</exception>
    public static Template Register(string path, Func<SceneObject> build) => Registry.Register(path, build);

    /// <summary>Adds a provider asked, in order, for paths that were not registered; it returns null for paths it does not know.</summary>
    public static void AddProvider(Func<string, Template?> provider) => Registry.AddProvider(provider);

    /// <summary>Finds the template at <paramref name="path"/>: a registered one, else the first provider's answer (kept for the next call); false when none knows it.</summary>
    public static bool TryLoad(string path, out Template template) => Registry.TryLoad(path, out template);

    /// <summary>The template at <paramref name="path"/>.</summary>
    /// <exception cref="KeyNotFoundException">No template is known at the path; the message names it.</exception>
    public static Template Load(string path) =>
        TryLoad(path, out var t) ? t : throw new KeyNotFoundException($"No template at resource path \"{path}\".");

    /// <summary>Forgets all registrations and providers (tests).</summary>
    public static void Clear() => Registry.Clear();
}
