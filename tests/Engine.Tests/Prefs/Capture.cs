/*
 * Adds its own log sink on construction and removes it on disposal, so a using block bounds the
 * capture.
 */
namespace Engine.Tests.Prefs;

/// <summary>Captures log lines while alive.</summary>
internal sealed class Capture : IDisposable
{
    public Capture() => Log.AddSink(Sink);

    public CaptureLogSink Sink { get; } = new();

    public IEnumerable<string> Errors => Sink.Messages(LogChannel.Error);

    public void Dispose() => Log.RemoveSink(Sink);
}
