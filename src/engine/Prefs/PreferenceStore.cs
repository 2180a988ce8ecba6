namespace Engine;

/// <summary>
/// A typed key-value store kept in one file (or in memory only). Entries are int, float, string, bool and
/// 64-bit integers; each reads back exactly as written (floats by bit pattern). Saves are atomic: the new
/// content goes to a temporary file that is flushed to disk and then renamed over the old one, and the folder
/// is synced after the rename, so the file always holds either the old or the new content, even after a
/// power cut. Every load that reads the file writes a last good copy beside it; a damaged file is moved aside
/// with an error line and the store starts from that copy (or empty without one), and a damaged entry costs that
/// entry only: it comes back from the copy or is dropped, each with an error line naming it.
/// </summary>
/// <remarks>
/// A store that opens a data folder holds that folder's lock file until it is disposed (the app's store lives
/// as long as the process). The store never writes over a file it could not read, over a file written by a
/// newer format, where a folder stands in the file's place, or into a folder another store holds: it then reads
/// what it can and keeps its changes in memory, and <see cref="ReadOnlyReason"/> says why (the reason was logged
/// as an error when it opened). <see cref="UnsavedReason"/> says whether what is in memory is in the file. A
/// linked file is written through to the link's target.
/// Main thread only, except that the file writes of <see cref="SaveInBackground"/> run on a worker.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    /// <summary>The file name used inside a data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>The lock file that marks a data folder as in use by a store.</summary>
    public const string LockFileName = "preferences.lock";

    /// <summary>The copy of the file's content as last loaded whole, kept to recover damaged entries from.</summary>
    public const string LastGoodFileName = FileName + LastGoodSuffix;

    private const string LastGoodSuffix = ".last-good";

    /// <summary>The most a text entry may hold, in UTF-8 bytes: every save rewrites every entry.</summary>
    public const int MaxEntryBytes = 1 << 20;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private Dictionary<string, Entry>? _lastGood;
    private FileStream? _lock;
    private bool _dirty;

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The file the store reads; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Why the store never writes its file; null when it writes (or lives in memory only).</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>True when the store has a file it reads but never writes; see <see cref="ReadOnlyReason"/>.</summary>
    public bool IsReadOnly => ReadOnlyReason is not null;

    /// <summary>Whether the file read at opening held entries (damaged ones included): an absent key then means loss, not a first run.</summary>
    public bool FileHadEntries { get; private set; }

    /// <summary>
    /// Why the entries in memory are not all in the file: null once the last save landed and nothing changed
    /// since. Says so for a store in memory only or read-only, after a failed save, and while changes or a
    /// background write are outstanding.
    /// </summary>
    public string? UnsavedReason
    {
        get
        {
            if (FilePath is null)
            {
                return "the preferences live in memory only";
            }

            if (IsReadOnly)
            {
                return ReadOnlyReason;
            }

            if (!BackgroundWrites.IsCompleted)
            {
                return "a background save is still being written";
            }

            var failure = BackgroundFailure ?? _saveFailure;
            if (failure is not null)
            {
                return $"the last save failed ({failure})";
            }

            return _dirty ? "there are changes since the last save" : null;
        }
    }

    /// <summary>The number of entries, of every type.</summary>
    public int Count => _entries.Count;

    /// <summary>The keys of every entry, in no particular order.</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>A store that never touches the disk.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in <paramref name="dataFolder"/>, creating the folder and taking its lock. A damaged file is
    /// moved aside. Nothing here throws for the disk: a folder that cannot be created gives an in-memory store, and
    /// a folder that cannot be written, or that another store holds, a read-only one, each with an error line.
    /// </summary>
    /// <exception cref="ArgumentException">The folder path is empty.</exception>
    public static PreferenceStore Open(string dataFolder) => Open(dataFolder, File.ReadAllBytes);

    /// <summary>Reads the store of <paramref name="dataFolder"/> without taking its lock, and never writes (tools, inspection).</summary>
    /// <exception cref="ArgumentException">The folder path is empty.</exception>
    public static PreferenceStore OpenReadOnly(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var store = new PreferenceStore(Path.Combine(Path.GetFullPath(dataFolder), FileName)) { ReadOnlyReason = "it was opened for reading only" };
        store.Load(File.ReadAllBytes, moveDamagedAside: false);
        return store;
    }

    /// <summary><see cref="Open(string)"/> with the file read through <paramref name="readFile"/> (tests simulate read failures).</summary>
    internal static PreferenceStore Open(string dataFolder, Func<string, byte[]> readFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var folder = Path.GetFullPath(dataFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"The data folder \"{folder}\" cannot be created ({e.Message}); the preferences live in memory only and are not saved.");
            return InMemory();
        }

        var store = new PreferenceStore(Path.Combine(folder, FileName));
        store.TakeLock(folder);
        store.Load(readFile, moveDamagedAside: !store.IsReadOnly);
        if (store.IsReadOnly)
        {
            Log.Error($"The preferences in \"{folder}\" are not saved: {store.ReadOnlyReason}. Changes stay in memory for this session.");
        }

        return store;
    }

    /// <summary>
    /// Waits for background writes, then releases the data folder's lock. The store keeps serving reads but no
    /// longer saves: the folder may have a new holder by then.
    /// </summary>
    public void Dispose()
    {
        WaitForWrites();
        if (_lock is null)
        {
            return;
        }

        _lock.Dispose();
        _lock = null;
        ReadOnlyReason ??= "the store was closed";
    }

    /// <summary>Whether an entry of any type is under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The type of the entry under <paramref name="key"/>; null when there is none.</summary>
    public PreferenceType? TypeOf(string key) => _entries.TryGetValue(key, out var e) ? e.Kind : null;

    /// <summary>Removes the entry under <paramref name="key"/>, if any; the file changes at the next save.</summary>
    public void DeleteKey(string key) => _dirty |= _entries.Remove(key);

    /// <summary>Removes every entry; the file changes at the next save.</summary>
    public void DeleteAll()
    {
        _dirty |= _entries.Count > 0;
        _entries.Clear();
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == PreferenceType.Int ? (int)e.Bits : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == PreferenceType.Float ? BitConverter.Int32BitsToSingle((int)e.Bits) : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == PreferenceType.String ? e.Text! : defaultValue;

    /// <summary>The bool under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        _entries.TryGetValue(key, out var e) && e.Kind == PreferenceType.Bool ? e.Bits != 0 : defaultValue;

    /// <summary>The long under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public long GetLong(string key, long defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == PreferenceType.Long ? e.Bits : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing an entry of any type; written at the next save.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void SetInt(string key, int value) => Put(key, new Entry(PreferenceType.Int, value, null));

    /// <summary>Stores a float under <paramref name="key"/>, replacing an entry of any type; written at the next save.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void SetFloat(string key, float value) => Put(key, new Entry(PreferenceType.Float, BitConverter.SingleToInt32Bits(value), null));

    /// <summary>
    /// Stores a text. Texts must be well-formed: half a surrogate pair could not be read back as written. A text of
    /// more than <see cref="MaxEntryBytes"/> is refused with an error line, and the entry keeps its old value.
    /// </summary>
    /// <returns>False when the text was refused for its size.</returns>
    /// <exception cref="ArgumentNullException">The value is null.</exception>
    /// <exception cref="ArgumentException">The value holds an unpaired surrogate.</exception>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (IndexOfUnpairedSurrogate(value) is var at and >= 0)
        {
            throw new ArgumentException($"The text for \"{key}\" holds half a surrogate pair at index {at}, which the file cannot keep exactly.", nameof(value));
        }

        if (OverSize(value) is { } size)
        {
            Log.Error($"The text for the preference \"{key}\" is {size} bytes, more than the {MaxEntryBytes} an entry may hold; it is not stored and the entry keeps its old value.");
            return false;
        }

        Put(key, new Entry(PreferenceType.String, 0, value));
        return true;
    }

    /// <summary>Stores a bool under <paramref name="key"/>, replacing an entry of any type; written at the next save.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void SetBool(string key, bool value) => Put(key, new Entry(PreferenceType.Bool, value ? 1 : 0, null));

    /// <summary>Stores a long under <paramref name="key"/>, replacing an entry of any type; written at the next save.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void SetLong(string key, long value) => Put(key, new Entry(PreferenceType.Long, value, null));

    /// <summary>
    /// Puts back the entry under <paramref name="key"/> from the last good copy read at opening, for an entry
    /// that should be in the file and is not.
    /// </summary>
    /// <returns>False when the copy has no such entry (or there is no copy).</returns>
    public bool RestoreLastGood(string key)
    {
        if (_lastGood is null || !_lastGood.TryGetValue(key, out var entry))
        {
            return false;
        }

        Put(key, entry);
        return true;
    }

    /// <summary>The text's size in UTF-8 bytes when it is over <see cref="MaxEntryBytes"/>; null when it fits.</summary>
    private static int? OverSize(string text)
    {
        // A UTF-16 unit never takes more than three UTF-8 bytes, so short texts need no counting.
        if (text.Length <= MaxEntryBytes / 3)
        {
            return null;
        }

        var size = System.Text.Encoding.UTF8.GetByteCount(text);
        return size > MaxEntryBytes ? size : null;
    }

    private static int IndexOfUnpairedSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == entry)
        {
            return;
        }

        _entries[key] = entry;
        _dirty = true;
    }

    // One writer per folder: a second store (this process or another) on the same folder reads but never saves.
    private void TakeLock(string folder)
    {
        try
        {
            _lock = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            ReadOnlyReason = $"the folder cannot be written ({e.Message})";
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            ReadOnlyReason = $"another running copy of the game holds the folder ({e.Message})";
        }
        catch (IOException e)
        {
            ReadOnlyReason = $"the folder cannot be written ({e.Message})";
        }
    }

    // The lock's "in use" answer: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>An entry: a number's bits, a text, or the raw JSON of an entry of a type this version does not know.</summary>
    private readonly record struct Entry(PreferenceType Kind, long Bits, string? Text);
}
