/*
 * Compares the blocking text read of DefaultFileSystem with the awaited one, on a present file and
 * on a missing one. The constructor makes a temporary folder for each test instance and Dispose
 * removes it with its content.
 */
using TeskDunmo.Foundation;

namespace TeskDunmo.Tests.Foundation;

public sealed class FileSystemTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs apart, so the recursive delete in Dispose removes nothing but this
    /// instance's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tesk-fs-tests", Guid.NewGuid().ToString("N"));

    public FileSystemTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task ReadingAtOnce_GivesWhatTheWorkerReadGives_AndFailsTheSameWay()
    {
        var fs = new DefaultFileSystem(LoggerFactory.Create("fs"));
        var file = Path.Combine(_folder, "catalog.json");
        // The non-ASCII letter would expose two reads that decode the file differently.
        await File.WriteAllTextAsync(file, "{\"é\": 1}");

        Assert.Equal(await fs.ReadTextFileAsync(file, TargetDirectory.None), fs.ReadTextFile(file, TargetDirectory.None));
        // The folder "gone" is never created, so both reads must turn a missing directory into the
        // same FileNotFound error.
        var missing = Path.Combine(_folder, "gone", "catalog.json");
        var atOnce = Assert.Throws<FileOperationException>(() => fs.ReadTextFile(missing, TargetDirectory.None));
        var worker = await Assert.ThrowsAsync<FileOperationException>(() => fs.ReadTextFileAsync(missing, TargetDirectory.None));
        Assert.Equal((FileOperationError.FileNotFound, worker.Message), (atOnce.Error, atOnce.Message));
    }
}
