/*
 * Checks how the resource lookup treats a path: one that climbs out of the content folder is
 * refused, files and registered builders are found without an extension, and a missing resource is
 * reported once or not at all. Each test fills its own TestEngine, then reads both the loaded
 * value and the captured log.
 */
namespace Hedgerow.Engine.Tests.Resources;

public sealed class ResourceTests
{
    [Theory]
    [InlineData("../secret")]
    [InlineData("Text/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Text\\..\\..\\secret")]
    [InlineData("")]
    public void APathThatWouldLeaveTheContentFolder_IsRefused(string path)
    {
        using var t = new TestEngine();
        // The file really exists in the data folder, and the log count below shows that the null
        // results are refusals.
        File.WriteAllText(Path.Combine(t.DataDirectory, "secret.json"), "{}");

        Assert.Null(t.Engine.Resources.LoadText(path));
        // The second time the checked path is remembered: still refused, and said again.
        Assert.Null(t.Engine.Resources.LoadText(path));
        Assert.Null(t.Engine.Resources.Load<object>(path));
        // One line for each of the three loads, whereas a missing resource is logged once however
        // often it is asked for.
        Assert.Equal(3, t.Log.Lines.Count(l => l.Message.Contains("refused")));
    }

    [Fact]
    public void DataFilesAndBuildersLoadByPath_AndAMissingOneLogsOnce()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(Path.Combine(t.ContentDirectory, "Text"));
        File.WriteAllText(Path.Combine(t.ContentDirectory, "Text", "en.json"), "{\"a\":\"b\"}");
        int builds = 0;
        t.Engine.Resources.Register("Pages/Home", () => { builds++; return new object(); });

        Assert.Equal("{\"a\":\"b\"}", t.Engine.Resources.LoadText("Text/en"));
        // Both spellings must come down to one key, or the builder would run twice and give two
        // objects.
        Assert.Same(t.Engine.Resources.Load<object>("Pages/Home"), t.Engine.Resources.Load<object>("./Pages//Home"));
        Assert.Equal(1, builds);
        Assert.Null(t.Engine.Resources.Load<string>("Text/missing"));
        Assert.Null(t.Engine.Resources.Load<string>("Text/missing"));
        Assert.Equal(1, t.Log.Count(m => m.Contains("Text/missing")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Pictures/missing")]
    [InlineData("../secret")]
    public void AnOptionalResourceThatIsNotThere_IsNullWithoutALogLine(string? path)
    {
        using var t = new TestEngine();
        t.Engine.Resources.Register("Pictures/Star", () => "star");

        Assert.Equal("star", t.Engine.Resources.LoadIfExists<string>("Pictures/Star"));
        Assert.Null(t.Engine.Resources.LoadIfExists<string>(path));
        Assert.Empty(t.Log.Lines);
    }
}
