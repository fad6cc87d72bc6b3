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

    /// <summary>The none.</summary>
    public static TargetDirectory None { get; } = new(() => string.Empty, false);

    /// <summary>The cache.</summary>
    public static TargetDirectory Cache { get; } = new(() => Path.Combine(ApplicationInfo.Active.TemporaryCachePath, "Tesk"), false);

    /// <summary>The persistent.</summary>
    public static TargetDirectory Persistent { get; } = new(() => Path.Combine(ApplicationInfo.Active.PersistentDataPath, "Tesk"), false);

    /// <summary>The streaming assets.</summary>
    public static TargetDirectory StreamingAssets { get; } = new(() => ApplicationInfo.Active.StreamingAssetsPath, true);

    /// <summary>Whether the read is only.</summary>
    public bool IsReadOnly { get; }

    /// <summary>The path form of this value.</summary>
    public string ToPath() => _root();

    /// <summary>The path form of this value.</summary>
    public string ToPath(params string[] parts)
    {
        var joined = Path.Combine(parts);
        var root = _root();
        return root.Length == 0 ? joined : Path.Combine(root, joined);
    }
}

/// <summary>The kinds of file operation error.</summary>
public enum FileOperationError
{
    /// <summary>Other.</summary>
    Other = 0,
    /// <summary>File not found.</summary>
    FileNotFound = 1,
    /// <summary>Access denied.</summary>
    AccessDenied = 2,
    /// <summary>Read only location.</summary>
    ReadOnlyLocation = 3,
}

/// <summary>The file operation exception.</summary>
public sealed class FileOperationException(FileOperationError error, string message, Exception? inner = null)
    : IOException(message, inner)
{
    /// <summary>The error.</summary>
    public FileOperationError Error { get; } = error;
}

/// <summary>What a file system provides.</summary>
public interface IFileSystem
{
    /// <summary>Exists.</summary>
    bool Exists(string path, TargetDirectory directory);

    /// <summary>Reads the text file async.</summary>
    Task<string> ReadTextFileAsync(string path, TargetDirectory directory);

    /// <summary>Tries to read text file async; false when it cannot.</summary>
    Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory);

    /// <summary>Reads the binary file async.</summary>
    Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory);

    /// <summary>Tries to read binary file async; false when it cannot.</summary>
    Task<byte[]?> TryReadBinaryFileAsync(string path, TargetDirectory directory);

    /// <summary>Writes the text file async.</summary>
    Task WriteTextFileAsync(string path, TargetDirectory directory, string text);

    /// <summary>Writes the binary file async.</summary>
    Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes);

    /// <summary>Deletes it.</summary>
    void Delete(string path, TargetDirectory directory);

    /// <summary>Moves a file into place, replacing the target in one step.</summary>
    void Replace(string sourcePath, string targetPath, TargetDirectory directory);
}

/// <summary>The default file system.</summary>
public sealed class DefaultFileSystem(ILogger logger) : IFileSystem
{
    /// <summary>Exists.</summary>
    public bool Exists(string path, TargetDirectory directory) => File.Exists(directory.ToPath(path));

    /// <summary>Reads the text file async.</summary>
    public Task<string> ReadTextFileAsync(string path, TargetDirectory directory) =>
        Guard(path, () => File.ReadAllTextAsync(directory.ToPath(path)));

    /// <summary>Tries to read text file async; false when it cannot.</summary>
    public async Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory)
    {
        if (!Exists(path, directory))
        {
            return null;
        }

        return await ReadTextFileAsync(path, directory).ConfigureAwait(false);
    }

    /// <summary>Reads the binary file async.</summary>
    public Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory) =>
        Guard(path, () => File.ReadAllBytesAsync(directory.ToPath(path)));

    /// <summary>Tries to read binary file async; false when it cannot.</summary>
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

    /// <summary>Writes the text file async.</summary>
    public Task WriteTextFileAsync(string path, TargetDirectory directory, string text) =>
        Guard(path, async () =>
        {
            var full = WritablePath(path, directory);
            await File.WriteAllTextAsync(full, text).ConfigureAwait(false);
            return true;
        });

    /// <summary>Writes the binary file async.</summary>
    public Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes) =>
        Guard(path, async () =>
        {
            var full = WritablePath(path, directory);
            await File.WriteAllBytesAsync(full, bytes).ConfigureAwait(false);
            return true;
        });

    /// <summary>Deletes it.</summary>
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

    /// <summary>Replaces it.</summary>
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
