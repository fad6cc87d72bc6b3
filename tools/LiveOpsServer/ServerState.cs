using System.Collections.Concurrent;
using System.Text.Json;

namespace LiveOpsServer;

/// <summary>The server's answers folder, its scripted steps per path and the requests it has seen.</summary>
public sealed class ServerState
{
    private readonly ConcurrentDictionary<string, Queue<ScriptStep>> _scripts = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    public ServerState(string answersFolder)
    {
        AnswersFolder = Path.GetFullPath(answersFolder);
        var scriptFile = Path.Combine(AnswersFolder, "script.json");
        if (System.IO.File.Exists(scriptFile))
        {
            var script = JsonSerializer.Deserialize<Dictionary<string, List<ScriptStep>>>(System.IO.File.ReadAllText(scriptFile)) ?? [];
            foreach (var (path, steps) in script)
            {
                foreach (var step in steps)
                {
                    Enqueue(path, step);
                }
            }
        }
    }

    public string AnswersFolder { get; }

    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    public int CountRequests(string path) => _requests.Count(r => r.Path == path);

    public void Enqueue(string path, ScriptStep step)
    {
        var queue = _scripts.GetOrAdd(path, _ => new Queue<ScriptStep>());
        lock (queue)
        {
            queue.Enqueue(step);
        }
    }

    public void Reset()
    {
        // Steps loaded from script.json go too and are not read again.
        _scripts.Clear();
        _requests.Clear();
    }

    internal void Record(RecordedRequest request) => _requests.Enqueue(request);

    internal ScriptStep? Take(string path)
    {
        if (!_scripts.TryGetValue(path, out var queue))
        {
            return null;
        }

        lock (queue)
        {
            if (!queue.TryPeek(out var step))
            {
                return null;
            }

            // The count lives on the queued step itself: Repeat 3 drops to 2, 1 and 0, and the
            // step leaves the queue on its third answer. Zero or less still answers once.
            if (--step.Repeat <= 0)
            {
                queue.Dequeue();
            }

            return step;
        }
    }

    /// <summary>A file of the answers folder by a relative name; names that leave the folder are refused.</summary>
    internal string? AnswerFile(string relative)
    {
        // Resolving first collapses "..", and the separator in the prefix keeps a sibling such as
        // "answers2" from matching "answers".
        var full = Path.GetFullPath(Path.Combine(AnswersFolder, relative));
        return full.StartsWith(AnswersFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && System.IO.File.Exists(full) ? full : null;
    }
}
