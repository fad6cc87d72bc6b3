using Google.FlatBuffers;
using Newtonsoft.Json;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

/// <summary>Where the live-ops service keeps its last good answer between runs, so a start without the server still has values.</summary>
public interface ILiveOpsResponseCache
{
    /// <summary>Keeps the answer and its overrides file (removing an older overrides file when there is none) in place of the ones kept; false when writing failed.</summary>
    Task<bool> Save(ConfigResponseData answer, Overrides? overrides);

    /// <summary>The kept answer and overrides file, either null when absent or unreadable; an answer at the old path is moved over first.</summary>
    Task<(ConfigResponseData? Answer, Overrides? Overrides)> Load();
}

/// <summary>Keeps the last good answer and its overrides file under the persistent folder.</summary>
public sealed class LiveOpsResponseCache(IFileSystem fileSystem, ILogger logger) : ILiveOpsResponseCache
{
    /// <summary>Where the last good answer is kept, under the persistent folder.</summary>
    public const string AnswerPath = "LiveOps/remote-config-cache.json";
    /// <summary>Where the overrides file of that answer is kept.</summary>
    public const string OverridesPath = "LiveOps/segmentation-overrides.bin";
    /// <summary>Where older versions kept the answer; a file found there is moved to <see cref="AnswerPath"/> unless one is already there.</summary>
    public const string LegacyAnswerPath = "kovar/remote-config-cache.json";

    private static readonly SemaphoreSlim FileLock = new(1, 1);

    internal static JsonSerializerSettings JsonSettings { get; } = new()
    {
        DateParseHandling = DateParseHandling.None,
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
    };

    /// <summary>
    /// Writes both files next to their places first and then moves each into place in one step, so a crash or a
    /// failed write never leaves a half-written file where the next start reads. The lock is released on every path.
    /// </summary>
    public async Task<bool> Save(ConfigResponseData answer, Overrides? overrides)
    {
        await FileLock.WaitAsync().ConfigureAwait(false);
        try
        {
            var text = JsonConvert.SerializeObject(answer, JsonSettings);
            await fileSystem.WriteTextFileAsync(AnswerPath + ".temp", TargetDirectory.Persistent, text).ConfigureAwait(false);
            if (overrides is { } o)
            {
                await fileSystem.WriteBinaryFileAsync(OverridesPath + ".temp", TargetDirectory.Persistent, o.ToByteArray()).ConfigureAwait(false);
            }

            fileSystem.Replace(AnswerPath + ".temp", AnswerPath, TargetDirectory.Persistent);
            if (overrides.HasValue)
            {
                fileSystem.Replace(OverridesPath + ".temp", OverridesPath, TargetDirectory.Persistent);
            }
            else
            {
                fileSystem.Delete(OverridesPath, TargetDirectory.Persistent);
            }

            return true;
        }
        catch (FileOperationException e)
        {
            logger.LogError("Failed to save LiveOpsConfig to cache. " + e.Message);
            return false;
        }
        catch (Exception e)
        {
            logger.LogError("Failed to serialize LiveOpsConfig. " + e.GetType().Name + " " + e.Message);
            return false;
        }
        finally
        {
            FileLock.Release();
        }
    }

    /// <summary>The kept answer and overrides file, either null when absent or unreadable; an answer at the old path is moved over first.</summary>
    public async Task<(ConfigResponseData? Answer, Overrides? Overrides)> Load()
    {
        var legacy = await Load(LegacyAnswerPath).ConfigureAwait(false);
        var current = await Load(AnswerPath).ConfigureAwait(false);
        var overrides = await LoadOverrides().ConfigureAwait(false);
        if (legacy is not null)
        {
            fileSystem.Delete(LegacyAnswerPath, TargetDirectory.Persistent);
            if (current is null)
            {
                await Save(legacy, overrides).ConfigureAwait(false);
            }
        }

        return (current ?? legacy, overrides);
    }

    private async Task<ConfigResponseData?> Load(string path)
    {
        if (!fileSystem.Exists(path, TargetDirectory.Persistent))
        {
            return null;
        }

        await FileLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // The start waits for this read anyway: read where it runs rather than hop to a worker and back.
            var text = fileSystem.ReadTextFile(path, TargetDirectory.Persistent);
            return JsonConvert.DeserializeObject<ConfigResponseData>(text, JsonSettings);
        }
        catch (FileOperationException e) when (e.Error == FileOperationError.FileNotFound)
        {
            return null;
        }
        catch (FileOperationException e)
        {
            logger.LogError("Failed to read LiveOpsConfig  cache. " + e.Message);
            TryDelete(path);
            return null;
        }
        catch (Exception e)
        {
            logger.LogError("Failed to deserialize LiveOpsConfig cache. " + e.GetType().Name + " " + e.Message);
            TryDelete(path);
            return null;
        }
        finally
        {
            FileLock.Release();
        }
    }

    private async Task<Overrides?> LoadOverrides()
    {
        if (!fileSystem.Exists(OverridesPath, TargetDirectory.Persistent))
        {
            return null;
        }

        await FileLock.WaitAsync().ConfigureAwait(false);
        try
        {
            var bytes = await fileSystem.ReadBinaryFileAsync(OverridesPath, TargetDirectory.Persistent).ConfigureAwait(false);
            if (bytes.Length < 4)
            {
                throw new InvalidDataException($"The stored overrides file holds {bytes.Length} bytes, too few for a root offset.");
            }

            return Overrides.GetRootAsOverrides(new ByteBuffer(bytes));
        }
        catch (FileOperationException e) when (e.Error == FileOperationError.FileNotFound)
        {
            return null;
        }
        catch (FileOperationException e)
        {
            logger.LogError("Failed to read overrides from cache. " + e.Message);
            TryDelete(OverridesPath);
            return null;
        }
        catch (Exception e)
        {
            logger.LogError("Failed to load overrides from cache. " + e.GetType().Name + " " + e.Message);
            TryDelete(OverridesPath);
            return null;
        }
        finally
        {
            FileLock.Release();
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            fileSystem.Delete(path, TargetDirectory.Persistent);
        }
        catch (Exception e)
        {
            logger.LogError($"Could not delete the unreadable cache file {path}: {e.Message}");
        }
    }
}
