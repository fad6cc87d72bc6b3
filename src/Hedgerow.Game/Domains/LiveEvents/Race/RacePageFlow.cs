using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// What every race page does the same way: it holds the pop-up flag it was shown with and hands it on to the page
/// that follows (a fail panel, a crate, the event-over panel), counts the window down and hands the player to the
/// event-over panel when it closes, closes on its close button, and stops what it plays when it goes. The page keeps
/// only its race's look.
/// </summary>
public sealed class RacePageFlow : MonoBehaviour
{
    private PanelView? _view;
    private Func<RaceEventSystem?> _race = () => null;
    private Action<BoolVariable?> _openEnd = flag => { if (flag != null) flag.Value = false; };
    private Action _stopWork = () => { };
    private Coroutine? _countdown;
    private Func<bool>? _handsOverItself;
    private Text? _remainingText;

    /// <summary>The flag held while the page shows; none once handed on or released.</summary>
    public BoolVariable? Flag { get; private set; }
    /// <summary>The flag went on to the page that follows: this page is only waiting to go.</summary>
    public bool HandedOver { get; private set; }
    /// <summary>Whether an answer that arrives now (an ad's) still finds the page up.</summary>
    public bool PageUp => !IsDestroyed && _view is { Visible: true };

    /// <summary>The page's own pieces: its view, its race, its event-over panel and what it stops when it goes.</summary>
    public void Init(PanelView view, Func<RaceEventSystem?> race, Action<BoolVariable?> openEnd, Action stopWork)
    {
        _view = view;
        _race = race;
        _openEnd = openEnd;
        _stopWork = stopWork;
    }

    /// <summary>The page shows with this flag.</summary>
    public void Hold(BoolVariable? flag)
    {
        Flag = flag;
        HandedOver = false;
    }

    /// <summary>Takes the flag to hand it on; the page holds it no longer.</summary>
    public BoolVariable? HandOver()
    {
        var flag = Flag;
        Flag = null;
        HandedOver = true;
        return flag;
    }

    /// <summary>
    /// Counts the window down every second; when it closes, or the run ends, the player goes to the event-over
    /// panel. <paramref name="handsOverItself"/> tells when an ending run is the page's own doing (a claim under way)
    /// and leaves the hand-over to it. One countdown per page: a second start replaces the first.
    /// </summary>
    public void StartCountdown(Text? remainingText, Func<bool>? handsOverItself = null)
    {
        StopCountdown();
        _remainingText = remainingText;
        _handsOverItself = handsOverItself;
        _countdown = StartCoroutine(Countdown());
    }

    public void StopCountdown()
    {
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = null;
    }

    private IEnumerator Countdown()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            if (_race() is not { } race) yield break;
            var remaining = race.OperationEndTime - SystemTimer.Now;
            if (_remainingText != null) _remainingText.text = TimeHelper.FormatShortTime(remaining, 3);
            // The home button may have ended the run a moment before, which moves the window a week on.
            if (remaining <= TimeSpan.Zero || (race.State != OperationState.Started && _handsOverItself?.Invoke() != true))
            {
                _countdown = null;
                TrackEnd();
                HandToEnd();
                yield break;
            }
            yield return wait;
        }
    }

    /// <summary>The run is over for the player: the flag goes on to the event-over panel and the page waits to go.</summary>
    public void HandToEnd()
    {
        var flag = HandOver();
        _openEnd(flag);
        HideHandingOver(flag);
    }

    /// <summary>Stops the page's work and hides it for the page that took its flag; it goes for good once that flag is released.</summary>
    public void HideHandingOver(BoolVariable? flag)
    {
        Stop();
        if (_view != null) Subscriptions.Add(RaceArt.HideHandingOver(gameObject, _view, flag));
    }

    /// <summary>The end of the player's run, as the analytics name it.</summary>
    public void TrackEnd()
    {
        if (_race() is not { } race) return;
        race.Track("EventEnded");
        race.Track($"LeaguePosition:{race.CurrentLeague?.leagueName}:{race.GetRealPlayerOrder()}");
    }

    /// <summary>The close button: back to the missions, the flag released, the page gone.</summary>
    public void Close()
    {
        SoundManager.PlaySoundEffect("ui_click");
        NavigationBarView.BackToMissions();
        ReleaseAndHide();
    }

    /// <summary>Gives the flag back to the queue and hides the page.</summary>
    public void ReleaseAndHide()
    {
        var flag = Flag;
        Flag = null;
        if (flag != null) flag.Value = false;
        Stop();
        _view?.Hide(true);
    }

    /// <summary>Everything the page plays ends: the countdown and the page's own work.</summary>
    public void Stop()
    {
        StopCountdown();
        _stopWork();
    }
}
