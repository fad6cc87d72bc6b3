using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Sound;

/// <summary>The persistent holder of every playing sound and of the idle ones kept for reuse.</summary>
public sealed class SoundParent : MonoBehaviour
{
    public const string ResourcePrefix = "SoundControllers/";
    private const int MaxRedraws = 5;

    /// <summary>Picks the variant to play, avoiding the one played last for the key; null (logged) when the item is unusable.</summary>
    internal static Template? PickVariant(SoundItem? item, string key, Dictionary<string, int> lastPlayedIndex)
    {
        if (item == null) return null;
        if (item.items.Count == 0 || item.items.Contains(null))
        {
            Logger.For<SoundParent>().Error("Sound item named -" + item.name + "- is set up incorrectly! Please fix it!");
            return null;
        }
        int index = 0;
        int count = item.items.Count;
        if (count > 1)
        {
            if (lastPlayedIndex.TryGetValue(key, out int last))
            {
                index = Chance.Range(0, count);
                for (int draw = 1; draw < MaxRedraws && index == last; draw++) index = Chance.Range(0, count);
            }
            else
            {
                index = Chance.Range(0, count);
            }
        }
        lastPlayedIndex[key] = index;
        return item.items[index];
    }
}
