using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;
using Newtonsoft.Json;

namespace Hedgerow.Game.Rating;

/// <summary>Whether the rate-the-game prompt is due: from a first mission on, postponed by each "later", never after a review.</summary>
public sealed class RatingSystem : ISystem
{
    public const string Key = "rating_data";

    private readonly Logger _log = Logger.For<RatingSystem>();

    public RatingSystem(IntVariable currentMissionIndex) => this.currentMissionIndex = currentMissionIndex;

    public BoolVariable isRatingUsed = new(false, "isRatingUsed");
    public IntVariable ratingLevelDelayAmount = new(0, "ratingLevelDelayAmount");
    public IntVariable currentMissionIndex;
    public IntVariable firstRatingPopupLevel = new(5, "firstRatingPopupLevel");
    /// <summary>Missions each "later" adds.</summary>
    public IntVariable ratingNextLevelDelay = new(10, "ratingNextLevelDelay");

    public sealed class RatingData
    {
        public bool used;
        public int nextLevelDelay;
    }

    public bool CanShowRatingPage() =>
        !isRatingUsed.Value && currentMissionIndex.Value >= firstRatingPopupLevel.Value + ratingLevelDelayAmount.Value;

    public void LoadData()
    {
        isRatingUsed.Value = false;
        ratingLevelDelayAmount.Value = 0;
        // An unreadable record is kept aside by the save hub's reader before the fresh one is saved over it.
        var data = SaveLoadManager.ReadRecord<RatingData>(Key, _log);
        if (data == null) return;
        isRatingUsed.Value = data.used;
        ratingLevelDelayAmount.Value = Math.Max(0, data.nextLevelDelay);
    }

    public void SaveData(bool saveImmediately)
    {
        var prefs = Engine.Engine.Current.Prefs;
        prefs.SetString(Key, JsonConvert.SerializeObject(new RatingData { used = isRatingUsed.Value, nextLevelDelay = ratingLevelDelayAmount.Value }));
        if (!saveImmediately) return;
        try { prefs.Save(); }
        catch (PreferenceStoreException e) { _log.Error($"Committing \"{Key}\" failed ({e.Message}); it goes with the next save"); }
    }

    public void ClearData() => Engine.Engine.Current.Prefs.DeleteKey(Key);
}
