using Hedgerow.Engine.Routines;

namespace Hedgerow.Engine.Resources;

/// <summary>Load by path from registered builders and from data files under the content folder.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    // Paths as callers spell them, to their checked keys: sounds and effects load the same few paths all the time.
    private readonly Dictionary<string, string?> _keys = new(StringComparer.Ordinal);
    private const int MaxRememberedPaths = 4096;
    private readonly Logging.Logger _log;
    private readonly string _contentRoot;

    /// <summary>A registry over a content folder; an engine makes its own over its content directory.</summary>
    public ResourceRegistry(string contentRoot, Logging.Logger log)
    {
        _contentRoot = Path.GetFullPath(contentRoot);
        _log = log;
    }

    /// <summary>The folder data files are read from.</summary>
    public string ContentRoot => _contentRoot;

    /// <summary>Registers a builder for a path; the first load builds and keeps the result.</summary>
    public void Register(string path, Func<object> builder)
    {
        var key = Normalize(path) ?? throw new ArgumentException($"Bad resource path '{path}'");
        _builders[key] = builder;
        _cache.Remove(key);
    }

    public bool Exists(string path)
    {
        var key = Normalize(path);
        return key != null && (_builders.ContainsKey(key) || ContentFile(key) != null);
    }

    /// <summary>The resource at the path, or null with one log line when it is missing or of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (key == null)
        {
            _log.Error($"Resource path '{path}' is refused: it leaves the content folder");
            return null;
        }
        if (_cache.TryGetValue(key, out var cached)) return Typed<T>(cached, key);
        if (_builders.TryGetValue(key, out var build))
        {
            object built;
            try { built = build(); }
            catch (Exception e)
            {
                _log.Exception(e, $"building resource '{key}'");
                return null;
            }
            _cache[key] = built;
            return Typed<T>(built, key);
        }
        if (typeof(T) == typeof(string) || typeof(T) == typeof(TextAsset))
        {
            var text = LoadText(key);
            if (text == null) return null;
            return typeof(T) == typeof(string) ? (T)(object)text : (T)(object)new TextAsset(key, text);
        }
        Missing(key);
        return null;
    }

    /// <summary>The resource at the path, or null without a log line when the path is blank or nothing is there: for optional pictures.</summary>
    public T? LoadIfExists<T>(string? path) where T : class =>
        string.IsNullOrEmpty(path) || !Exists(path) ? null : Load<T>(path);

    /// <summary>Loads as an operation that completes on the next frame.</summary>
    public ResourceRequest<T> LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest<T>();
        var value = Load<T>(path);
        Engine.Current.NextFrame(() => request.Finish(value));
        return request;
    }

    /// <summary>The text of a data file under the content folder, or null (logged once) when absent.</summary>
    public string? LoadText(string path)
    {
        var key = Normalize(path);
        if (key == null)
        {
            _log.Error($"Resource path '{path}' is refused: it leaves the content folder");
            return null;
        }
        var file = ContentFile(key);
        if (file == null)
        {
            Missing(key);
            return null;
        }
        try { return File.ReadAllText(file); }
        catch (Exception e)
        {
            _log.Error($"Resource '{key}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Paths of the data files under a folder of the content root, without extension.</summary>
    public IEnumerable<string> ListContent(string folder)
    {
        var key = Normalize(folder);
        if (key == null) yield break;
        var dir = Path.Combine(_contentRoot, key);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            yield return Path.GetRelativePath(_contentRoot, f).Replace('\\', '/');
    }

    private string? ContentFile(string key)
    {
        var full = Path.GetFullPath(Path.Combine(_contentRoot, key));
        if (!IsInside(full)) return null;
        if (File.Exists(full)) return full;
        foreach (var ext in Extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }

    private static readonly string[] Extensions = [".json", ".txt"];

    private bool IsInside(string full) =>
        full.StartsWith(_contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>A relative path with forward slashes, or null when it would leave the content folder.</summary>
    internal string? Normalize(string path)
    {
        if (path == null) return null;
        if (_keys.TryGetValue(path, out var known)) return known;
        var key = Check(path);
        if (_keys.Count < MaxRememberedPaths) _keys[path] = key;
        return key;
    }

    private string? Check(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) return null;
        var p = path.Replace('\\', '/').Trim();
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (p.Length > 1 && p[1] == ':')) return null;
        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") return null;
            parts.Add(part);
        }
        if (parts.Count == 0) return null;
        var key = string.Join('/', parts);
        return IsInside(Path.GetFullPath(Path.Combine(_contentRoot, key))) ? key : null;
    }

    private T? Typed<T>(object value, string key) where T : class
    {
        if (value is T t) return t;
        _log.Error($"Resource '{key}' is a {value.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    private void Missing(string key)
    {
        if (_reportedMissing.Add(key)) _log.Warning($"Resource '{key}' is missing");
    }
}

/// <summary>A data file's text.</summary>
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;
}

/// <summary>A resource load that completes on a later frame.</summary>
public sealed class ResourceRequest<T> : AsyncOperation where T : class
{
    public T? asset { get; private set; }

    internal void Finish(T? value)
    {
        asset = value;
        Complete();
    }
}

/// <summary>The running engine's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
    /// <summary>The resource at the path, or null when the path is blank, nothing is there or no engine runs.</summary>
    public static T? LoadIfExists<T>(string? path) where T : class => Engine.HasCurrent ? Engine.Current.Resources.LoadIfExists<T>(path) : null;
    public static ResourceRequest<T> LoadAsync<T>(string path) where T : class => Engine.Current.Resources.LoadAsync<T>(path);
    public static void Register(string path, Func<object> builder) => Engine.Current.Resources.Register(path, builder);

    /// <summary>Releases what nothing uses; completes on the next frame.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        Engine.Current.NextFrame(op.Complete);
        return op;
    }
}
