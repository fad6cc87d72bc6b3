namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>The contest's authored settings (<c>Content/LiveEvents/headshot_havoc.json</c>).</summary>
public sealed class HeadshotHavocContent
{
    public const string Path = "LiveEvents/headshot_havoc.json";
    public const int Slots = 5;

    /// <summary>Players including the player; the pages are built for five.</summary>
    public int playerAmount = Slots;
    /// <summary>The crate keys of ranks 1, 2 and 3.</summary>
    public List<string> rewards = new();
    /// <summary>One per rival slot, in slot order, before the remote text applies.</summary>
    public List<HeadshotHavocBotConfig> botConfigs = new();
    public string namesPath = "LiveEvents/rival_names.json";

    public void Check(int nameCount, int avatarCount, Func<string, bool> crateExists, List<string> errors)
    {
        if (playerAmount != Slots) errors.Add($"{Path}: {playerAmount} players; the contest is built for {Slots}");
        if (botConfigs.Count < playerAmount - 1) errors.Add($"{Path}: {botConfigs.Count} rival slots for {playerAmount - 1} rivals");
        if (nameCount < playerAmount - 1) errors.Add($"{Path}: {nameCount} rival names for {playerAmount - 1} rivals");
        if (avatarCount < 1) errors.Add($"{Path}: no avatar pictures");
        if (rewards.Count != 3) errors.Add($"{Path}: {rewards.Count} rank crates; ranks 1 to 3 each win one");
        foreach (var key in rewards)
            if (!crateExists(key)) errors.Add($"{Path}: the crate \"{key}\" is not in the crate list");
    }
}
