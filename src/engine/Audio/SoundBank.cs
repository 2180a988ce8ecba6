namespace Engine.Audio;

/// <summary>
/// The sounds by resource path ("Sounds/join"), like templates: registered one by one, or read on first use from
/// the bank's folder, where "Sounds/&lt;name&gt;" is the file &lt;name&gt;.wav. A path that names no sound is one
/// error line naming it (once per path) and plays nothing; the game goes on. With no bank folder at all there is one
/// warning and silence.
/// </summary>
public static class SoundBank
{
    /// <summary>The prefix of every sound's resource path.</summary>
    public const string PathPrefix = "Sounds/";

    private static readonly Dictionary<string, SoundClip?> Loaded = new(StringComparer.Ordinal);
    private static string? _folder;
    private static bool _warnedNoFolder;

    /// <summary>Where "Sounds/&lt;name&gt;" files are read from; the shipped assets/sounds beside the program by default.</summary>
    public static string Folder
    {
        get => _folder ?? ShippedFolder;
        set
        {
            _folder = value;
            _warnedNoFolder = false;
            Loaded.Clear();
        }
    }

    /// <summary>The sounds folder beside the program: where <see cref="Folder"/> points unless set.</summary>
    public static string ShippedFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    /// <summary>The resource path of the sound called <paramref name="name"/>.</summary>
    public static string PathOf(string name) => PathPrefix + name;

    /// <summary>Makes <paramref name="clip"/> the sound at its path (tests, sounds made in code).</summary>
    public static void Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Loaded[clip.Path] = clip;
    }

    /// <summary>The sound at <paramref name="path"/>; null (after one error line naming it, the first time) when there is none.</summary>
    public static SoundClip? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Loaded.TryGetValue(path, out var clip))
        {
            return clip;
        }

        clip = ReadFile(path);
        Loaded[path] = clip;
        return clip;
    }

    /// <summary>Forgets every sound and the folder (tests).</summary>
    public static void Clear()
    {
        Loaded.Clear();
        _folder = null;
        _warnedNoFolder = false;
    }

    private static SoundClip? ReadFile(string path)
    {
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal) || path.Length == PathPrefix.Length
            || path.AsSpan(PathPrefix.Length).IndexOfAny('/', '\\') >= 0 || path.Contains("..", StringComparison.Ordinal))
        {
            Log.Error($"[SoundBank] No sound at resource path \"{path}\": sound paths are \"{PathPrefix}<name>\".");
            return null;
        }

        if (!Directory.Exists(Folder))
        {
            // A program shipped without its sounds (a server, a build before they are rendered) is silent by design.
            if (!_warnedNoFolder)
            {
                _warnedNoFolder = true;
                Log.Warning($"[SoundBank] No sound bank at \"{Folder}\": nothing is heard.");
            }

            return null;
        }

        var file = System.IO.Path.Combine(Folder, path[PathPrefix.Length..] + ".wav");
        try
        {
            var (samples, rate) = WavFile.Read(File.ReadAllBytes(file));
            return new SoundClip(path, samples, rate);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error($"[SoundBank] No sound at resource path \"{path}\" (no file {file}); it plays nothing.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"[SoundBank] The sound \"{path}\" cannot be read ({file}: {e.Message}); it plays nothing.");
        }

        return null;
    }
}
