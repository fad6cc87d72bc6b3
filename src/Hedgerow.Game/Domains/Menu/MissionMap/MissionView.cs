/*
 * Switches one mission spot between its states. Idle, Completed and Claim each set the camera,
 * border, domination range, flag and defenders, so they can follow any earlier state. Focus
 * changes only the camera and the defenders still active, and leaves the rest as the last state
 * set it.
 */
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Menu.MissionMap;

/// <summary>One mission spot of the map: its flag, its defenders, its camera and the enemy territory around it.</summary>
public sealed class MissionView : MonoBehaviour
{
    public VirtualCamera? virtualCamera;
    public int dominateRange = 2;
    public GameObject? borderLine;
    /// <summary>Where the player's soldiers stand when they attack this spot, in child order.</summary>
    public Transform? attackSoldierTargetPoints;
    public FlagController? flagController;
    public readonly List<MapSupportSoldier> defenceSoldiers = new();

    /// <summary>
    /// Clamps the index to the points there are: with three points, 5 gives the last and -1 the
    /// first. Without points the spot's own transform is returned, so callers always get a
    /// position.
    /// </summary>
    public Transform TargetPoint(int index)
    {
        var points = attackSoldierTargetPoints;
        if (points == null || points.childCount == 0) return transform;
        return points.GetChild(Math.Clamp(index, 0, points.childCount - 1));
    }

    public bool CameraOn => virtualCamera != null && virtualCamera.enabled;

    private void SetCamera(bool on)
    {
        if (virtualCamera != null) virtualCamera.enabled = on;
    }

    /// <summary>
    /// The states here only switch the border off, so a caller that wants it visible must ask after
    /// setting the state.
    /// </summary>
    public void SetBorderLineState(bool value) => borderLine?.SetActive(value);

    public void SetDominationRange(int value) => dominateRange = value;

    public void Idle()
    {
        SetCamera(false);
        SetBorderLineState(false);
        dominateRange = 3;
        flagController?.SetFlag(FlagController.FlagType.Enemy, false);
        foreach (var s in defenceSoldiers)
        {
            s.gameObject.SetActive(true);
            s.Idle();
        }
    }

    public void Completed()
    {
        dominateRange = 0;
        SetCamera(false);
        SetBorderLineState(false);
        flagController?.SetFlag(FlagController.FlagType.US, false);
        foreach (var s in defenceSoldiers) s.gameObject.SetActive(false);
    }

    public void Claim()
    {
        SetCamera(true);
        SetBorderLineState(false);
        dominateRange = 1;
        flagController?.SetFlag(FlagController.FlagType.US, true);
        foreach (var s in defenceSoldiers) s.gameObject.SetActive(false);
    }

    public void Focus()
    {
        SetCamera(true);
        foreach (var s in defenceSoldiers)
        {
            // Completed and Claim deactivate the defenders, so after either of them Focus turns on
            // the camera alone.
            if (s.gameObject.activeSelf) s.DefenceBattle();
        }
    }
}
