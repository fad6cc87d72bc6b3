using Hedgerow.Engine.Logging;

namespace Hedgerow.Engine.Platform;

/// <summary>The platform's in-app review: ask for a review flow, launch it, or open the game's store page.</summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow; the answer comes later with the flow's ticket, or none on an error.</summary>
    void RequestReviewFlow(Action<object?> onAnswer);

    /// <summary>Runs a granted flow; the answer is true when it completed, false on an error.</summary>
    void LaunchReviewFlow(object ticket, Action<bool> onDone);

    /// <summary>Opens the game's page in the platform's store.</summary>
    void OpenStorePage(string applicationId);
}

/// <summary>
/// Stands in for the phone's review prompt and app store, which the desktop has not: it answers on the next frame
/// with success unless told otherwise, and logs the store link it would open. Tests script its answers.
/// </summary>
public sealed class ScriptedReviewService : IReviewService
{
    private readonly Engine _engine;
    private readonly Logger _log;

    public ScriptedReviewService(Engine engine)
    {
        _engine = engine;
        _log = new Logger(engine.LogHub, "ReviewService");
    }

    /// <summary>Answers of the next requests, in order (true: a flow is granted); empty: granted.</summary>
    public Queue<bool> RequestAnswers { get; } = new();
    /// <summary>Answers of the next launches, in order (true: completed); empty: completed.</summary>
    public Queue<bool> LaunchAnswers { get; } = new();
    /// <summary>Hold every answer until released (a review service that does not answer).</summary>
    public bool Hold { get; set; }
    public int Requests { get; private set; }
    public int Launches { get; private set; }
    public List<string> OpenedStorePages { get; } = new();

    private readonly List<Action> _held = new();

    public void RequestReviewFlow(Action<object?> onAnswer)
    {
        Requests++;
        bool ok = RequestAnswers.Count == 0 || RequestAnswers.Dequeue();
        Answer(() => onAnswer(ok ? new object() : null));
    }

    public void LaunchReviewFlow(object ticket, Action<bool> onDone)
    {
        Launches++;
        bool ok = LaunchAnswers.Count == 0 || LaunchAnswers.Dequeue();
        Answer(() => onDone(ok));
    }

    public void OpenStorePage(string applicationId)
    {
        OpenedStorePages.Add(applicationId);
        _log.Info($"The desktop has no app store; the store page of {applicationId} would open here");
    }

    /// <summary>Delivers the held answers.</summary>
    public void Release()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var a in held) _engine.NextFrame(a);
    }

    private void Answer(Action answer)
    {
        if (Hold) _held.Add(answer);
        else _engine.NextFrame(answer);
    }
}

/// <summary>The running engine's review service; the scripted stand-in unless a host set another.</summary>
public static class Review
{
    public static IReviewService Current
    {
        get
        {
            var e = Engine.Current;
            var r = e.GetService<IReviewService>();
            if (r == null) e.SetService(r = new ScriptedReviewService(e));
            return r;
        }
    }
}
