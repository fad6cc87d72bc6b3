using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Scripts;

public static class ListUtils
{
    /// <summary>Shuffles in place with the engine's random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = Chance.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
