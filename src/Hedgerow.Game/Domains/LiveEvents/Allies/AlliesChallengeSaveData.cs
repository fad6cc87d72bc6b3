/*
 * Carries the tournament between sessions: AlliesChallengeSystem.Record fills it from the live
 * lists, and Restore copies them back, dropping null teams and players.
 */
namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>"allies_challenge_save", members in the saved order.</summary>
public sealed class AlliesChallengeSaveData
{
    public string lastScoreCalculateTime = EventDateTime.Never;
    public string operationStartTime = EventDateTime.Never;
    public bool isCreated;
    public List<AlliesChallengeTeamData> teams = new();
    public List<AlliesChallengePlayerData> players = new();
    public List<bool> rewardClaimList = new();
}
