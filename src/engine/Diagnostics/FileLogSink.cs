using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Appends lines with a time stamp and channel to a file; each line is written through at once, so a crash keeps
/// it. The file is rotated before it would pass <see cref="MaxBytes"/>: its content moves to <c>NAME.1</c>, the older
/// ones to <c>NAME.2</c> … <c>NAME.</c><see cref="KeptFiles"/>, and the oldest is dropped. One sink writes a file
/// at a time (another process's too); a second one is refused, so two writers never tear each other's lines.
/// </summary>
/// <remarks>
/// A sink whose writes fail (a full disk, a removed drive) stops writing, says so once on standard error and
/// throws nothing, neither from <see cref="Write"/> nor from <see cref="Dispose"/>. Main thread only, like the log.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file is rotated, unless a sink is given another.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>How many rotated files are kept beside the current one, unless a sink is given another number.</summary>
    public const int DefaultKeptFiles = 3;

    /// <summary>How many sinks, each on its own file, <see cref="TryOpen"/> lets write beside each other.</summary>
    public const int MaxWriters = 4;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private FileStream? _stream;
    private long _length;

    /// <summary>
    /// Opens (or creates) <paramref name="path"/> for appending; its folder is created if missing. A file already at
    /// <paramref name="maxBytes"/> is rotated first.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="path"/> is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxBytes"/> is not positive or <paramref name="keptFiles"/> is negative.</exception>
    /// <exception cref="IOException">The file cannot be opened, or another sink writes it (<see cref="IsInUse"/>).</exception>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        FilePath = path;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        IsDevice = IsDevicePath(path);
        // Writers refuse each other, readers stay welcome: on Windows through the sharing mode; elsewhere .NET takes
        // an advisory lock, exclusive for FileShare.None, which the usual readers (tail, less, an editor) never ask for.
        var share = IsDevice ? FileShare.ReadWrite : OperatingSystem.IsWindows() ? FileShare.Read : FileShare.None;
        _stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, share, bufferSize: 0);
        if (IsDevice)
        {
            return;
        }

        try
        {
            _length = _stream.Seek(0, SeekOrigin.End);
            if (_length >= maxBytes)
            {
                Rotate();
            }
        }
        catch
        {
            _stream.Dispose();
            throw;
        }
    }

    /// <summary>The path given when the sink was opened.</summary>
    public string FilePath { get; }

    /// <summary>True for a device (<c>/dev/null</c>, a terminal): nobody's to hold, never rotated.</summary>
    public bool IsDevice { get; }

    /// <summary>The size the file is kept under; <see cref="DefaultMaxBytes"/> unless given.</summary>
    public long MaxBytes { get; }

    /// <summary>Rotated files kept beside the current one; <see cref="DefaultKeptFiles"/> unless given, 0 for none.</summary>
    public int KeptFiles { get; }

    /// <summary>True once a write failed: the sink then writes nothing more.</summary>
    public bool HasFailed { get; private set; }

    /// <summary>
    /// Opens the log file like the constructor, or, while another sink writes it, the first free one of
    /// <c>NAME-2.EXT</c> … <c>NAME-</c><see cref="MaxWriters"/><c>.EXT</c> beside it (see <see cref="FilePath"/>).
    /// A file that cannot be opened (a read-only or uncreatable folder, every name in use) gives none, with an error
    /// line to the sinks already installed: the game then logs to the console.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="path"/> is empty.</exception>
    public static FileLogSink? TryOpen(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        for (var writer = 1; ; writer++)
        {
            var candidate = writer == 1 ? path : WriterPath(path, writer);
            try
            {
                return new FileLogSink(candidate);
            }
            catch (IOException e) when (IsInUse(e) && writer < MaxWriters)
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                var why = IsInUse(e) ? $"it and {MaxWriters - 1} more beside it are being written by other processes" : e.Message;
                Log.Error($"The log file \"{path}\" cannot be opened ({why}); lines go to the console only.");
                return null;
            }
        }
    }

    /// <summary>The file the <paramref name="writer"/>-th writer of <paramref name="path"/> uses (from 2 on): <c>NAME-N.EXT</c>.</summary>
    public static string WriterPath(string path, int writer) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(path)}-{writer}{Path.GetExtension(path)}"));

    /// <summary>The <paramref name="age"/>-th rotated copy of <paramref name="path"/> (1 is the newest): <c>NAME.N</c>.</summary>
    public static string RotatedPath(string path, int age) => string.Create(CultureInfo.InvariantCulture, $"{path}.{age}");

    /// <summary>True for the error of opening a file that another sink (of this process or another) writes.</summary>
    public static bool IsInUse(Exception e) =>
        e is IOException && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>A line as the log file has it: a UTC time stamp, the channel's tag, the message.</summary>
    public static string FormatLine(LogChannel channel, string message)
    {
        var tag = channel switch
        {
            LogChannel.Information => "INFO",
            LogChannel.Warning => "WARN",
            _ => "ERROR",
        };
        // Invariant: another culture's calendar or time separator would make the stamps unreadable to tools.
        return string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag} {message}");
    }

    /// <inheritdoc/>
    public void Write(LogChannel channel, string message)
    {
        if (_stream is null)
        {
            return;
        }

        var line = Utf8.GetBytes(FormatLine(channel, message) + "\n");
        try
        {
            // Before the line rather than after it, so that no file grows past the cap (but for a line longer than it).
            if (!IsDevice && _length > 0 && _length + line.Length > MaxBytes)
            {
                Rotate();
            }

            _stream.Write(line);
            _length += line.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    /// <summary>Closes the file. Never throws: every line was written through already, so nothing is lost here.</summary>
    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool IsDevicePath(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        var full = Path.GetFullPath(path);
        var target = File.Exists(full) ? File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full : full;
        return full.StartsWith("/dev/", StringComparison.Ordinal) || target.StartsWith("/dev/", StringComparison.Ordinal);
    }

    // Copy and truncate rather than rename: the file stays the one this sink holds, so no other writer can take its
    // name in between, and renaming an open file is refused on Windows.
    private void Rotate()
    {
        var stream = _stream!;
        if (KeptFiles > 0)
        {
            File.Delete(RotatedPath(FilePath, KeptFiles));
            for (var age = KeptFiles - 1; age >= 1; age--)
            {
                if (File.Exists(RotatedPath(FilePath, age)))
                {
                    File.Move(RotatedPath(FilePath, age), RotatedPath(FilePath, age + 1));
                }
            }

            using var copy = new FileStream(RotatedPath(FilePath, 1), FileMode.Create, FileAccess.Write, FileShare.Read);
            stream.Position = 0;
            stream.CopyTo(copy);
        }

        stream.SetLength(0);
        stream.Position = 0;
        _length = 0;
    }

    private void Fail(Exception e)
    {
        HasFailed = true;
        Dispose();
        // Not through the log: this sink is one of its sinks, and the console sink may have been taken away.
        Console.Error.WriteLine($"error: The log file \"{FilePath}\" cannot be written ({e.Message}); its lines stop here.");
    }
}
