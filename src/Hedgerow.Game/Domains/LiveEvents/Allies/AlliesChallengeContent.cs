/*
 * Holds the default settings of the team tournament and tests them against the rest of the
 * content. Check receives name counts and lookup functions from its caller, so it loads nothing
 * itself. It adds one message to the caller's list for each broken rule and carries on, so a
 * single pass reports them all.
 */
namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>The tournament's authored settings (<c>Content/LiveEvents/allies_challenge.json</c>).</summary>
public sealed class AlliesChallengeContent
{
    public const string Path = "LiveEvents/allies_challenge.json";

    /// <summary>The weapon ranks 1 to 3 win; an unknown key pays the alternative crate.</summary>
    public string rewardWeaponKey = "ppsh41";
    public string alternativeRewardChestKey = "CrateGold_AlliesChallenge";
    /// <summary>Teams including the player's.</summary>
    public int teamAmount = 100;
    /// <summary>Rows the tournament tab shows; at most <see cref="teamAmount"/>.</summary>
    public int numberOfTeamsToShow = 100;
    public string teamNamesPath = "LiveEvents/team_names.json";
    public string teammateNamesPath = "LiveEvents/teammate_names.json";

    public void Check(int teamNames, int teammateNames, int avatarCount, Func<string, bool> crateExists, Func<string, bool> weaponExists,
        List<string> errors)
    {
        if (teamAmount < 2) errors.Add($"{Path}: {teamAmount} teams are too few");
        if (numberOfTeamsToShow > teamAmount) errors.Add($"{Path}: {numberOfTeamsToShow} rows shown of {teamAmount} teams");
        // The player's own team needs no name from the list: for 100 teams, 99 names pass and 98
        // add an error.
        if (teamNames < teamAmount - 1) errors.Add($"{Path}: {teamNames} team names for {teamAmount - 1} rival teams");
        if (teammateNames < 2) errors.Add($"{Path}: {teammateNames} teammate names; the team needs two");
        if (avatarCount < 2) errors.Add($"{Path}: {avatarCount} avatar pictures; the teams need two");
        if (!crateExists(alternativeRewardChestKey)) errors.Add($"{Path}: the crate \"{alternativeRewardChestKey}\" is not in the crate list");
        // An unknown weapon is still reported here, although AlliesChallengeArt.PaysCrate would
        // turn it into the crate during play.
        if (!weaponExists(rewardWeaponKey)) errors.Add($"{Path}: the reward weapon \"{rewardWeaponKey}\" is not in the weapon list");
    }
}
