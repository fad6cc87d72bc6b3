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

    // What the OS reports for a file another process holds (Linux, macOS, Windows) and for a read-only file system.
    private const int HeldLinux = 11, HeldMac = 35, HeldWindows = unchecked((int)0x80070020);
    private const int ReadOnlyFileSystem = 30;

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refusal(full, e);
        }
    }

    /// <summary>What the player is told when the folder's lock cannot be taken: only a held lock means another game.</summary>
    internal static Exception Refusal(string folder, Exception e) => e switch
    {
        IOException { HResult: HeldLinux or HeldMac or HeldWindows } =>
            new DataFolderInUseException($"Hedgerow is already running with the data folder {folder}. Close that game first, or start this one with another --data-dir.", e),
        IOException { HResult: ReadOnlyFileSystem } => ReadOnly(folder, e),
        UnauthorizedAccessException => CannotWrite(folder, e),
        _ => new PreferenceStoreException($"The data folder {folder} cannot be locked: {e.Message}", e),
    };

    /// <summary>The folder is on a read-only disk or mount.</summary>
    public static PreferenceStoreException ReadOnly(string folder, Exception? inner = null) =>
        new($"The data folder {folder} is read-only, so the game cannot save there. Start it with another --data-dir, or make the folder writable.", inner);

    /// <summary>The folder's permissions keep the game from writing there.</summary>
    public static PreferenceStoreException CannotWrite(string folder, Exception? inner = null) =>
        new($"Hedgerow cannot write in the data folder {folder}. Give your user write permission there, or start the game with another --data-dir.", inner);

    public void Dispose() => _stream.Dispose();
}
