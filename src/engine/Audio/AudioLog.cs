using System.Globalization;

namespace Engine.Audio;

/// <summary>
/// Writes one line per sound started to a text writer: the time in seconds of the world's real time, the sound's
/// name, its group and its final volume ("12.345 join effects 0.80"). The first line, starting with '#', gives
/// the wall clock (Unix seconds) at time 0, so that a recording can be laid beside the log.
/// </summary>
public sealed class AudioLog : IDisposable
{
    private readonly TextWriter _writer;
    private readonly Action<SoundStart> _handler;

    public AudioLog(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        var epoch = (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0) - Now();
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# time name group volume; time 0 is unix {epoch:F3}"));
        _handler = Write;
        AudioMixer.SoundStarted += _handler;
    }

    /// <summary>Opens <paramref name="path"/> (replacing it) for a log flushed line by line.</summary>
    public static AudioLog Open(string path) => new(new StreamWriter(path, append: false) { AutoFlush = true });

    public static string GroupName(AudioGroup group) => group switch
    {
        AudioGroup.Music => "music",
        AudioGroup.UI => "ui",
        _ => "effects",
    };

    public void Dispose()
    {
        AudioMixer.SoundStarted -= _handler;
        _writer.Dispose();
    }

    private static double Now() => World.HasCurrent ? World.Current.Time.RealNow : 0;

    private void Write(SoundStart s) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Now():F3} {s.Name} {GroupName(s.Group)} {s.Volume:F2}"));
}
