using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The parts of a race event's home button that show its model: the countdown or the "live" mark, or nothing.</summary>
public sealed class RaceButtonFace
{
    private float _untilTick = 1f;

    public GameObject? timeParent;
    public GameObject? liveInfoParent;
    public Text? remainingTimeText;

    /// <summary>Whether a second of scaled game time has passed since the last tick.</summary>
    public bool Due(float deltaTime)
    {
        _untilTick -= deltaTime;
        if (_untilTick > 0f) return false;
        _untilTick += 1f;
        return true;
    }

    public void Apply(RaceEventButtonModel model, GameObject button)
    {
        switch (model.Show)
        {
            case RaceButtonShow.Hidden:
                button.SetActive(false);
                break;
            case RaceButtonShow.Countdown:
                timeParent?.SetActive(true);
                liveInfoParent?.SetActive(false);
                if (remainingTimeText != null) remainingTimeText.text = model.RemainingText;
                break;
            case RaceButtonShow.Live:
                timeParent?.SetActive(false);
                liveInfoParent?.SetActive(true);
                break;
        }
    }
}
