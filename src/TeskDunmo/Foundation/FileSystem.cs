namespace TeskDunmo.Foundation;

/// <summary>One root folder the SDK reads or writes under; the roots follow the active application facts.</summary>
public sealed class TargetDirectory
{
    private readonly Func<string> _root;

    private TargetDirectory(Func<string> root, bool readOnly)
    {
        _root = root;
        IsReadOnly = readOnly;
    }

    /// <summary>No root: a path is used as it is given.</summary>
    public static TargetDirectory None { get; } = new(() => string.Empty, false);

    /// <summary>"Tesk" under the game's temporary cache folder: files that may vanish between runs.</summary>
    public static TargetDirectory Cache { get; } = new(() => Path.Combine(ApplicationInfo.Active.TemporaryCachePath, "Tesk"), false);

    /// <summary>"Tesk" under the player's data folder: files kept across runs.</summary>
    public static TargetDirectory Persistent { get; } = new(() => Path.Combine(ApplicationInfo.Active.PersistentDataPath, "Tesk"), false);

    /// <summary>The game's read-only shipped data folder.</summary>
    public static TargetDirectory StreamingAssets { get; } = new(() => ApplicationInfo.Active.StreamingAssetsPath, true);

    /// <summary>True when the SDK may only read under this root; a write fails with <see cref="FileOperationError.ReadOnlyLocation"/>.</summary>
    public bool IsReadOnly { get; }

    /// <summary>The root folder's full path, read from the application facts at each call.</summary>
    public string ToPath() => _root();

    /// <summary>The full path of the parts joined under the root.</summary>
    public string ToPath(params string[] parts)
    {
        var joined = Path.Combine(parts);
        var root = _root();
        return root.Length == 0 ? joined : Path.Combine(root, joined);
    }
}

/// <summary>Why a file operation failed.</summary>
public enum FileOperationError
{
    /// <summary>Any failure not listed below, such as a full disk or a path too long.</summary>
    Other = 0,
    /// <summary>The file or one of its folders does not exist.</summary>
    FileNotFound = 1,
    /// <summary>The operating system refused access to the file.</summary>
    AccessDenied = 2,
    /// <summary>A write under a root that allows only reads.</summary>
    ReadOnlyLocation = 3,
}

/// <summary>A failed file operation of the SDK, with the reason and the original exception.</summary>
public sealed class FileOperationException(FileOperationError error, string message, Exception? inner = null)
    : IOException(message, inner)
{
    /// <summary>Why it failed.</summary>
    public FileOperationError Error { get; } = error;
}

/// <summary>The SDK's file access under a <see cref="TargetDirectory"/>; failures are <see cref="FileOperationException"/>s.</summary>
public interface IFileSystem
{
    /// <summary>True when the file exists under the root.</summary>
    bool Exists(string path, TargetDirectory directory);

    /// <summary>Reads the whole file as text; a missing file fails with <see cref="FileOperationError.FileNotFound"/>.</summary>
    Task<string> ReadTextFileAsync(string path, TargetDirectory directory);

    /// <summary>Reads the whole file as text, or null when it does not exist.</summary>
    Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory);

    /// <summary>
    /// Reads the whole file as text for a caller that waits for it anyway (start-up); fails as
    /// <see cref="ReadTextFileAsync"/> does. By default it waits for that read on a worker.
    /// </summary>
    string ReadTextFile(string path, TargetDirectory directory) =>
        Task.Run(() => ReadTextFileAsync(path, directory)).GetAwaiter().GetResult();

    /// <summary>Reads the whole file's bytes; a missing file fails with <see cref="FileOperationError.FileNotFound"/>.</summary>
    Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory);

    /// <summary>Reads the whole file's bytes, or null when it does not exist or cannot be read.</summary>
    Task<byte[]?> TryReadBinaryFileAsync(string path, TargetDirectory directory);

    /// <summary>Writes the text as the whole file, making its folders; fails under a read-only root.</summary>
    Task WriteTextFileAsync(string path, TargetDirectory directory, string text);

    /// <summary>Writes the bytes as the whole file, making its folders; fails under a read-only root.</summary>
    Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes);

    /// <summary>Deletes the file; nothing when it does not exist.</summary>
    void Delete(string path, TargetDirectory directory);

    /// <summary>Moves a file into place, replacing the target in one step.</summary>
    void Replace(string sourcePath, string targetPath, TargetDirectory directory);
}

/// <summary>The machine's file system; its asynchronous reads and writes do not resume on the caller's context.</summary>
public sealed class DefaultFileSystem(ILogger logger) : IFileSystem
{
    /// <summary>True when the file exists under the root.</summary>
    public bool Exists(string path, TargetDirectory directory) => File.Exists(directory.ToPath(path));

    /// <summary>Reads the whole file as text; a missing file fails with <see cref="FileOperationError.FileNotFound"/>.</summary>
    public Task<string> ReadTextFileAsync(string path, TargetDirectory directory) =>
        Guard(path, () => File.ReadAllTextAsync(directory.ToPath(path)));

    /// <summary>Reads the whole file as text on the calling thread: no worker to wait for.</summary>
    public string ReadTextFile(string path, TargetDirectory directory) =>
        Guard(path, () => Task.FromResult(File.ReadAllText(directory.ToPath(path)))).GetAwaiter().GetResult();

    /// <summary>Reads the whole file as text, or null when it does not exist.</summary>
    public async Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory)
    {
        if (!Exists(path, directory))
        {
            return null;
        }

        return await ReadTextFileAsync(path, directory).ConfigureAwait(false);
    }

    /// <summary>Reads the whole file's bytes; a missing file fails with <see cref="FileOperationError.FileNotFound"/>.</summary>
    public Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory) =>
        Guard(path, () => File.ReadAllBytesAsync(directory.ToPath(path)));

    /// <summary>Reads the whole file's bytes, or null when it does not exist or cannot be read.</summary>
    public async Task<byte[]?> TryReadBinaryFileAsync(string path, TargetDirectory directory)
    {
        try
        {
            return Exists(path, directory) ? await ReadBinaryFileAsync(path, directory).ConfigureAwait(false) : null;
        }
        catch (FileOperationException e)
        {
            logger.LogTrace($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the text as the whole file, making its folders; fails under a read-only root.</summary>
    public Task WriteTextFileAsync(string path, TargetDirectory directory, string text) =>
        Guard(path, async () =>
        {
            var full = WritablePath(path, directory);
            await File.WriteAllTextAsync(full, text).ConfigureAwait(false);
            return true;
        });

    /// <summary>Writes the bytes as the whole file, making its folders; fails under a read-only root.</summary>
    public Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes) =>
        Guard(path, async () =>
        {
            var full = WritablePath(path, directory);
            await File.WriteAllBytesAsync(full, bytes).ConfigureAwait(false);
            return true;
        });

    /// <summary>Deletes the file; nothing when it does not exist.</summary>
    public void Delete(string path, TargetDirectory directory)
    {
        Guard(path, () =>
        {
            var full = directory.ToPath(path);
            if (File.Exists(full))
            {
                File.Delete(full);
            }

            return Task.FromResult(true);
        }).GetAwaiter().GetResult();
    }

    /// <summary>Moves a file into place, replacing the target in one step.</summary>
    public void Replace(string sourcePath, string targetPath, TargetDirectory directory)
    {
        Guard(targetPath, () =>
        {
            File.Move(directory.ToPath(sourcePath), WritablePath(targetPath, directory), overwrite: true);
            return Task.FromResult(true);
        }).GetAwaiter().GetResult();
    }

    private static string WritablePath(string path, TargetDirectory directory)
    {
        if (directory.IsReadOnly)
        {
            throw new FileOperationException(FileOperationError.ReadOnlyLocation, $"Cannot write {path}: the folder is read-only.");
        }

        var full = directory.ToPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return full;
    }

    private static async Task<T> Guard<T>(string path, Func<Task<T>> operation)
    {
        try
        {
            return await operation().ConfigureAwait(false);
        }
        catch (FileOperationException)
        {
            throw;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileOperationException(FileOperationError.FileNotFound, $"File not found: {path}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new FileOperationException(FileOperationError.AccessDenied, $"Access denied: {path}", e);
        }
        catch (IOException e)
        {
            throw new FileOperationException(FileOperationError.Other, $"File operation on {path} failed: {e.Message}", e);
        }
    }
}
