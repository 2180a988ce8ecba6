namespace Engine.Audio;

/// <summary>
/// The sounds by resource path ("Sounds/join"), like templates: registered one by one, or read on first use from
/// the bank's folder, where "Sounds/&lt;name&gt;" is the file &lt;name&gt;.wav. A path that names no sound is one
/// error line naming it (once per path) and plays nothing; the game goes on. With no bank folder at all there is one
/// warning and silence. The bank is the current engine context's (see <see cref="SoundBankState"/>).
/// </summary>
public static class SoundBank
{
    /// <summary>The prefix of every sound's resource path.</summary>
    public const string PathPrefix = "Sounds/";

    private static SoundBankState State => Hosting.EngineContext.Current.Sounds;

    /// <summary>Where "Sounds/&lt;name&gt;" files are read from; the shipped assets/sounds beside the program by default.</summary>
    public static string Folder
    {
        get => State.Folder;
        set => State.Folder = value;
    }

    /// <summary>The sounds folder beside the program: where <see cref="Folder"/> points unless set.</summary>
    public static string ShippedFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    /// <summary>The resource path of the sound called <paramref name="name"/>.</summary>
    public static string PathOf(string name) => PathPrefix + name;

    /// <summary>Makes <paramref name="clip"/> the sound at its path (tests, sounds made in code).</summary>
    public static void Register(SoundClip clip) => State.Register(clip);

    /// <summary>The sound at <paramref name="path"/>; null (after one error line naming it, the first time) when there is none.</summary>
    public static SoundClip? Load(string path) => State.Load(path);

    /// <summary>
    /// Starts decoding the sounds at <paramref name="paths"/> on workers, so that their first <see cref="Load"/> (at
    /// start-up, as the game prepares them) takes them ready rather than reading the files then. Main thread.
    /// </summary>
    public static void Preload(IEnumerable<string> paths) => State.Preload(paths);

    /// <summary>Forgets every sound and the folder (tests).</summary>
    public static void Clear() => State.Clear();
}
