using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Resources;
using Hedgerow.Game.ChapterManagement;

namespace Hedgerow.Game.Scripts;

/// <summary>Every authored table, loaded and checked once at start-up; each fault is logged with its file and field.</summary>
public sealed class GameContent
{
    private GameContent(ChapterContent chapters, IReadOnlyDictionary<string, string> english, IReadOnlyList<string> errors)
    {
        Chapters = chapters;
        English = english;
        Errors = errors;
    }

    public ChapterContent Chapters { get; }
    public IReadOnlyDictionary<string, string> English { get; }
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Loads the tables, makes the English terms the text fallback and logs what is broken.</summary>
    public static GameContent Load(ResourceRegistry resources, Logger? log = null)
    {
        log ??= Logger.For<GameContent>();
        var errors = new List<string>();
        var chapters = ChapterContent.Load(resources, errors);
        var english = TextTable.Load(resources, errors);
        GameText.UseTable(english);
        foreach (var error in errors) log.Error($"Content table is broken: {error}");
        if (chapters.Config == null) log.Error("The chapter table cannot be used; no mission can be played until it is mended");
        return new GameContent(chapters, english, errors);
    }
}
