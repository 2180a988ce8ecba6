/*
 * Finds a sound by its path, first among those loaded, then among decodes begun by Preload, then
 * on disk, and remembers the outcome. Workers only decode and return a clip; both dictionaries are
 * changed by the calling thread alone, so they carry no lock. Setting Folder or calling Clear
 * forgets clips, registered ones included, along with pending decodes.
 */
namespace Engine.Audio;

/// <summary>The sound bank of one engine context, behind <see cref="SoundBank"/>.</summary>
public sealed class SoundBankState
{
    /// <summary>
    /// A null value records a path that failed, so Load neither reads nor reports it again.
    /// </summary>
    private readonly Dictionary<string, SoundClip?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<SoundClip?>> _preloading = new(StringComparer.Ordinal);
    private string? _folder;
    private bool _warnedNoFolder;

    /// <inheritdoc cref="SoundBank.Folder"/>
    public string Folder
    {
        get => _folder ?? SoundBank.ShippedFolder;
        set
        {
            _folder = value;
            _warnedNoFolder = false;
            _loaded.Clear();
            // Decodes under way run to their end, but their results are no longer reachable.
            _preloading.Clear();
        }
    }

    /// <inheritdoc cref="SoundBank.Register"/>
    public void Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Replaces what the path had, a remembered failure too, and takes precedence over a
        // pending decode, as Load looks here first.
        _loaded[clip.Path] = clip;
    }

    /// <inheritdoc cref="SoundBank.Preload"/>
    public void Preload(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var folder = Folder;
        foreach (var path in paths)
        {
            // Paths that are malformed or have no folder are passed over in silence here; Load is
            // what reports them.
            if (!_loaded.ContainsKey(path) && !_preloading.ContainsKey(path) && FileOf(folder, path) is { } file)
            {
                // Decoded on a worker; a file that fails there is read again by Load, which says why.
                _preloading[path] = Task.Run(() =>
                {
                    try
                    {
                        return Decode(path, file);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        return (SoundClip?)null;
                    }
                });
            }
        }
    }

    /// <inheritdoc cref="SoundBank.Load"/>
    public SoundClip? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_loaded.TryGetValue(path, out var clip))
        {
            return clip;
        }

        // Result waits if the worker is still decoding. The entry is removed either way, and a
        // null result falls through to ReadFile, which logs the reason.
        if (_preloading.Remove(path, out var preloading) && preloading.Result is { } decoded)
        {
            _loaded[path] = decoded;
            return decoded;
        }

        clip = ReadFile(path);
        _loaded[path] = clip;
        return clip;
    }

    /// <inheritdoc cref="SoundBank.Clear"/>
    public void Clear()
    {
        _loaded.Clear();
        _preloading.Clear();
        _folder = null;
        _warnedNoFolder = false;
    }

    // The file of a well-formed sound path in an existing folder, or none.
    private static string? FileOf(string folder, string path) =>
        IsSoundPath(path) && Directory.Exists(folder) ? FileIn(folder, path) : null;

    // "<prefix><name>", the name without folders.
    private static bool IsSoundPath(string path) =>
        path.StartsWith(SoundBank.PathPrefix, StringComparison.Ordinal) && path.Length > SoundBank.PathPrefix.Length
        && path.AsSpan(SoundBank.PathPrefix.Length).IndexOfAny('/', '\\') < 0 && !path.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// "Sounds/join" becomes join.wav in the folder; the path must have passed IsSoundPath, since
    /// the prefix is cut off by length.
    /// </summary>
    private static string FileIn(string folder, string path) => System.IO.Path.Combine(folder, path[SoundBank.PathPrefix.Length..] + ".wav");

    /// <summary>
    /// Touches no instance state, so it can run on a worker; its exceptions are left to the caller.
    /// </summary>
    private static SoundClip Decode(string path, string file)
    {
        var (samples, rate) = WavFile.Read(File.ReadAllBytes(file));
        return new SoundClip(path, samples, rate);
    }

    private SoundClip? ReadFile(string path)
    {
        if (!IsSoundPath(path))
        {
            Log.Error($"[SoundBank] No sound at resource path \"{path}\": sound paths are \"{SoundBank.PathPrefix}<name>\".");
            return null;
        }

        if (!Directory.Exists(Folder))
        {
            // A program shipped without its sounds (a server, a build before they are rendered) is silent by design.
            if (!_warnedNoFolder)
            {
                // One warning per folder setting, however many sounds are asked for; setting
                // Folder or Clear allows another.
                _warnedNoFolder = true;
                Log.Warning($"[SoundBank] No sound bank at \"{Folder}\": nothing is heard.");
            }

            return null;
        }

        var file = FileIn(Folder, path);
        try
        {
            return Decode(path, file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both types derive from IOException, so this clause has to stay ahead of the next.
            Log.Error($"[SoundBank] No sound at resource path \"{path}\" (no file {file}); it plays nothing.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // InvalidDataException is how WavFile.Read refuses a file, and its message ends up in
            // this line.
            Log.Error($"[SoundBank] The sound \"{path}\" cannot be read ({file}: {e.Message}); it plays nothing.");
        }

        return null;
    }
}
