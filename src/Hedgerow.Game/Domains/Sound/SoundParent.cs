using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Sound;

/// <summary>The persistent holder of every playing sound; runs the sound loads.</summary>
public sealed class SoundParent : MonoBehaviour
{
    public const string ResourcePrefix = "SoundControllers/";
    private const int MaxRedraws = 5;

    public IEnumerator Load(string key, Dictionary<string, int> lastPlayedIndex, Action<Template?> onLoad)
    {
        var path = ResourcePrefix + key;
        if (!Engine.Engine.Current.Resources.Exists(path))
        {
            onLoad(null);
            yield break;
        }
        var request = Resources.LoadAsync<SoundItem>(path);
        yield return request;
        var item = request.asset;
        if (item == null)
        {
            onLoad(null);
            yield break;
        }
        if (item.items.Count == 0 || item.items.Contains(null))
        {
            Logger.For<SoundParent>().Error("Sound item named -" + item.name + "- is set up incorrectly! Please fix it!");
            onLoad(null);
            yield break;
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
        onLoad(item.items[index]);
    }
}
