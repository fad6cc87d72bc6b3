using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.Player;

/// <summary>The spot meter enemies use to land a sure hit: fills while aiming during an alarm, drops on the run.</summary>
public sealed class SpotController : MonoBehaviour
{
    private bool _shouldCalculateSpot;

    public FloatVariable spotPercent = PlayerVariables.Current.spotPercent;
    /// <summary>Seconds for the meter to fill; the level-wide player cover time when not set.</summary>
    public FloatVariable? coverTime;
    public BoolVariable? isPlaying;
    public BoolVariable? isAlarm;

    public void EnableSpot() => _shouldCalculateSpot = true;

    public void DisableSpot()
    {
        spotPercent.Value = 0f;
        _shouldCalculateSpot = false;
    }

    protected override void Update()
    {
        if (!_shouldCalculateSpot) return;
        var b = GlobalBinder.Instance;
        bool playing = (isPlaying ?? b?.isPlaying)?.Value ?? false;
        bool alarm = (isAlarm ?? b?.alarm)?.Value ?? false;
        float seconds = (coverTime ?? b?.playerCoverTime)?.Value ?? 3f;
        spotPercent.Value = SpotMeter.Fill(spotPercent.Value, Time.deltaTime, seconds, true, playing, alarm);
    }
}
