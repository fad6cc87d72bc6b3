using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Enemy;

/// <summary>
/// Enemies built asleep while a level loads, by template, for a level that brings them in at random during the
/// fight (base defense): a spawner wakes one of them instead of building a soldier in the middle of a wave.
/// </summary>
public sealed class PreparedEnemies
{
    private readonly Dictionary<string, Stack<GameObject>> _byPath = new();
    private readonly Transform _holder;

    /// <summary>Keeps the sleeping enemies under an inactive holder below the parent, so they go with the level.</summary>
    public PreparedEnemies(Transform parent)
    {
        var holder = new GameObject(EnemySpawner.PreparedName, parent);
        holder.SetActive(false);
        _holder = holder.transform;
    }

    /// <summary>How many sleep for the template path.</summary>
    public int Count(string path) => _byPath.TryGetValue(path, out var stack) ? stack.Count : 0;

    /// <summary>
    /// Builds up to this many of the enemy type's current template, each with room for this many comrades in its
    /// step; a type without a template is skipped.
    /// </summary>
    public void Prepare(EnemyConfig config, int count, int comrades = 0)
    {
        var path = config.GetStep()?.resourcesPath;
        if (string.IsNullOrEmpty(path) || Engine.Engine.Current.Resources.Load<Template>(path) is not { } template) return;
        if (!_byPath.TryGetValue(path, out var stack)) _byPath[path] = stack = new Stack<GameObject>(count);
        while (stack.Count < count)
        {
            var enemy = template.Prepare(_holder);
            EnemySpawner.PrepareParts(enemy, comrades);
            stack.Push(enemy);
        }
    }

    /// <summary>A sleeping enemy of the template path, or null when none is left.</summary>
    public GameObject? Take(string path)
    {
        if (!_byPath.TryGetValue(path, out var stack)) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!go.IsDestroyed) return go;
        }
        return null;
    }
}
