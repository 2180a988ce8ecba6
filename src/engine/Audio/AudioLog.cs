using System.Diagnostics;
using System.Globalization;

namespace Engine.Audio;

/// <summary>
/// Writes one line per sound started to a text writer: the time in seconds since the log opened, the sound's name,
/// its group and its final volume ("12.345 join effects 0.80"). The time is the wall clock's, not the game's (whose
/// long frames are clamped), so that a recording can be laid beside the log: the first line, starting with '#',
/// gives the Unix time of time 0.
/// </summary>
public sealed class AudioLog : IDisposable
{
    private readonly TextWriter _writer;
    private readonly Action<SoundStart> _handler;
    private readonly Func<double> _clock;
    private readonly MixerState _mixer;

    /// <param name="writer">Where the lines go; disposed with the log.</param>
    /// <param name="clock">Seconds since the log opened; the wall clock by default.</param>
    public AudioLog(TextWriter writer, Func<double>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        var opened = Stopwatch.GetTimestamp();
        _clock = clock ?? (() => Stopwatch.GetElapsedTime(opened).TotalSeconds);
        var epoch = (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0) - _clock();
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# time name group volume; time 0 is unix {epoch:F3}"));
        _handler = Write;
        // The mixer it listens to is the one it leaves, though another context be current by then.
        _mixer = Hosting.EngineContext.Current.Mixer;
        _mixer.SoundStarted += _handler;
    }

    /// <summary>Opens <paramref name="path"/> (replacing it) for a log flushed line by line.</summary>
    public static AudioLog Open(string path) => new(new StreamWriter(path, append: false) { AutoFlush = true });

    /// <summary>The group as the log writes it: "music", "ui" or "effects".</summary>
    public static string GroupName(AudioGroup group) => group switch
    {
        AudioGroup.Music => "music",
        AudioGroup.UI => "ui",
        _ => "effects",
    };

    /// <summary>Stops listening to the mixer and disposes the writer.</summary>
    public void Dispose()
    {
        _mixer.SoundStarted -= _handler;
        _writer.Dispose();
    }

    private void Write(SoundStart s) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_clock():F3} {s.Name} {GroupName(s.Group)} {s.Volume:F2}"));
}
