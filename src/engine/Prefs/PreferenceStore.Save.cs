namespace Engine;

// Saving. Every write goes to this store's own temporary file, is flushed to disk, renamed over the file and the
// folder synced, whether it runs on the caller's thread (Save) or on the worker (SaveInBackground). Writes run one
// at a time in the order they were asked for; a background write that has not started yet is replaced by a newer
// one, since only the newest content matters. A background failure is reported on the main thread at the next
// save and the content written again then.
public sealed partial class PreferenceStore
{
    private readonly Lock _writes = new();
    private readonly string _temporaryName = $".{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
    private Task _writer = Task.CompletedTask;
    private byte[]? _pending;
    private string? _backgroundFailure;

    // The last failed write's reason, until a write lands.
    private string? _saveFailure;

    /// <summary>Called between writing the temporary file and renaming it (tests simulate a crash there); may run on the worker.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Syncs a folder after the rename; returns false when it could not (tests watch it); may run on the worker.</summary>
    internal Func<string, bool> SyncFolder { get; set; } = FolderSync.Sync;

    /// <summary>
    /// Writes the entries to the file now if anything changed since the last save, after any background write
    /// still running. A failure is logged and the entries stay in memory, to be written by a later save.
    /// </summary>
    /// <returns>False when writing failed or the store is read-only (<see cref="ReadOnlyReason"/>).</returns>
    public bool Save()
    {
        WaitForWrites();
        ReportBackgroundFailure();
        if (FilePath is null)
        {
            return true;
        }

        if (IsReadOnly)
        {
            return false;
        }

        if (!_dirty)
        {
            return true;
        }

        try
        {
            Write(FilePath, Serialize());
            _dirty = false;
            _saveFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveFailure = e.Message;
            Log.Error($"Could not save preferences to \"{FilePath}\": {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Like <see cref="Save"/>, but only the content is taken on this thread: the file is written on a worker, so a
    /// slow disk never holds up a frame. Call <see cref="Save"/> or <see cref="Flush"/> before the process ends.
    /// </summary>
    public void SaveInBackground()
    {
        ReportBackgroundFailure();
        if (FilePath is null || IsReadOnly || !_dirty)
        {
            return;
        }

        var content = Serialize();
        _dirty = false;
        _saveFailure = null;
        lock (_writes)
        {
            var queued = _pending is not null;
            _pending = content;
            if (!queued)
            {
                _writer = _writer.ContinueWith(_ => WritePending(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }
    }

    /// <summary>
    /// Completes once everything asked of <see cref="SaveInBackground"/> so far is written (or has failed): for code
    /// that must not act before its state is on disk, and must not wait for the disk on the main thread either.
    /// </summary>
    public Task BackgroundWrites
    {
        get
        {
            lock (_writes)
            {
                return _writer;
            }
        }
    }

    /// <summary>Waits until background writes have finished.</summary>
    /// <returns>False when one of them failed (which is then logged, and the content written again by the next save).</returns>
    public bool Flush()
    {
        WaitForWrites();
        return !ReportBackgroundFailure();
    }

    private void WaitForWrites()
    {
        Task writer;
        lock (_writes)
        {
            writer = _writer;
        }

        writer.Wait();
    }

    private string? BackgroundFailure
    {
        get
        {
            lock (_writes)
            {
                return _backgroundFailure;
            }
        }
    }

    private bool ReportBackgroundFailure()
    {
        string? failure;
        lock (_writes)
        {
            failure = _backgroundFailure;
            _backgroundFailure = null;
        }

        if (failure is null)
        {
            return false;
        }

        Log.Error($"Could not save preferences to \"{FilePath}\": {failure}");
        _saveFailure = failure;
        _dirty = true;
        return true;
    }

    // Off the main thread: the save worker writes the snapshot the main thread took, to the temporary file and the rename.
    private void WritePending()
    {
        byte[]? content;
        lock (_writes)
        {
            content = _pending;
            _pending = null;
        }

        if (content is null)
        {
            return;
        }

        try
        {
            Write(FilePath!, content);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lock (_writes)
            {
                _backgroundFailure = e.Message;
            }
        }
    }

    // A linked file is written where the link points: renamed over, the link itself would become a plain file.
    private void Write(string file, byte[] content)
    {
        var info = new FileInfo(file);
        var path = info.LinkTarget is null ? file : info.ResolveLinkTarget(returnFinalTarget: true)!.FullName;
        var temp = path + _temporaryName;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            BeforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        // The rename lives in the folder's own data: until that reaches the disk, a power cut can bring the old file back.
        SyncFolder(Path.GetDirectoryName(path)!);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next store to take the folder's lock removes it.
        }
    }
}
