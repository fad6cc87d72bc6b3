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

    public static TargetDirectory None { get; } = new(() => string.Empty, false);

    public static TargetDirectory Cache { get; } = new(() => Path.Combine(ApplicationInfo.Active.TemporaryCachePath, "Tesk"), false);

    public static TargetDirectory Persistent { get; } = new(() => Path.Combine(ApplicationInfo.Active.PersistentDataPath, "Tesk"), false);

    public static TargetDirectory StreamingAssets { get; } = new(() => ApplicationInfo.Active.StreamingAssetsPath, true);

    public bool IsReadOnly { get; }

    public string ToPath() => _root();

    public string ToPath(params string[] parts)
    {
        var joined = Path.Combine(parts);
        var root = _root();
        return root.Length == 0 ? joined : Path.Combine(root, joined);
    }
}

public enum FileOperationError
{
    Other = 0,
    FileNotFound = 1,
    AccessDenied = 2,
    ReadOnlyLocation = 3,
}

public sealed class FileOperationException(FileOperationError error, string message, Exception? inner = null)
    : IOException(message, inner)
{
    public FileOperationError Error { get; } = error;
}

public interface IFileSystem
{
    bool Exists(string path, TargetDirectory directory);

    Task<string> ReadTextFileAsync(string path, TargetDirectory directory);

    Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory);

    Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory);

    Task<byte[]?> TryReadBinaryFileAsync(string path, TargetDirectory directory);

    Task WriteTextFileAsync(string path, TargetDirectory directory, string text);

    Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes);

    void Delete(string path, TargetDirectory directory);

    /// <summary>Moves a file into place, replacing the target in one step.</summary>
    void Replace(string sourcePath, string targetPath, TargetDirectory directory);
}

public sealed class DefaultFileSystem(ILogger logger) : IFileSystem
{
    public bool Exists(string path, TargetDirectory directory) => File.Exists(directory.ToPath(path));

    public Task<string> ReadTextFileAsync(string path, TargetDirectory directory) =>
        Guard(path, () => File.ReadAllTextAsync(directory.ToPath(path)));

    public async Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory)
    {
        if (!Exists(path, directory))
        {
            return null;
        }

        return await ReadTextFileAsync(path, directory).ConfigureAwait(false);
    }

    public Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory) =>
        Guard(path, () => File.ReadAllBytesAsync(directory.ToPath(path)));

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

    public Task WriteTextFileAsync(string path, TargetDirectory directory, string text) =>
        Guard(path, async () =>
        {
            var full = WritablePath(path, directory);
            await File.WriteAllTextAsync(full, text).ConfigureAwait(false);
            return true;
        });

    public Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes) =>
        Guard(path, async () =>
        {
            var full = WritablePath(path, directory);
            await File.WriteAllBytesAsync(full, bytes).ConfigureAwait(false);
            return true;
        });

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
