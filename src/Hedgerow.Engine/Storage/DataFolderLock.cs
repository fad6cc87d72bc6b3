namespace Hedgerow.Engine.Storage;

/// <summary>Another game holds the data folder; nothing in it may be written, not even a log line.</summary>
public sealed class DataFolderInUseException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// An exclusive lock on a data folder, held through a lock file beside the store: two games on one folder would
/// each write their own records over the other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hedgerow.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string folder)
    {
        _stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Takes the folder's lock, creating the folder and the lock file when needed.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds the lock.</exception>
    /// <exception cref="PreferenceStoreException">The lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            // FileShare.None is an exclusive lock the OS drops with the process, so a crash leaves no stale lock.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, full);
        }
        catch (IOException e) when (File.Exists(path) && e is not (DirectoryNotFoundException or PathTooLongException))
        {
            throw new DataFolderInUseException($"Hedgerow is already running with the data folder {full}. Close that game first, or start this one with another --data-dir.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException($"The data folder {full} cannot be locked: {e.Message}", e);
        }
    }

    public void Dispose() => _stream.Dispose();
}
