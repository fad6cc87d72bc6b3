using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Login;
using Hedgerow.Game.Result;
using Hedgerow.Game.UI.PanelSystem;
using static Hedgerow.Game.LiveEvents.PagePresses;

namespace Hedgerow.Bench;

/// <summary>
/// Passes the pages a player meets around the fights with one finger, as a player in a hurry: every reward is taken
/// without its ad, every offer declined, every prompt put off. The bench's scripted player and the tests' game runs
/// share it. A feature's pages are taught in its row of <see cref="GameFeatures"/>; a page up that no row taught
/// stops the run with its name.
/// </summary>
public sealed class PagePasser(InputState input, IReadOnlyList<GameFeature>? features = null)
{
    private static readonly Fingers Shipped = new(GameFeatures.All);
    private readonly Fingers _fingers = features == null ? Shipped : new(features);

    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _pointer;
    private bool _tapped;
    private bool _holding;
    private float _heldSeconds;
    private const float MaxHoldSeconds = 5f;

    /// <summary>Whether a lost level is passed too: the revive skipped, the fail panel left for the menu.</summary>
    public bool PassLostLevels { get; init; }
    /// <summary>Revives skipped: the deaths of the player.</summary>
    public int RevivesSkipped { get; private set; }
    /// <summary>Whether the finger is down on a page.</summary>
    public bool Busy => _tapped || _holding;

    /// <summary>Lifts a tapped finger, holds the base's build button, or taps the next page's way on; true when it touched the screen.</summary>
    public bool Step(GameSystems systems)
    {
        if (_tapped)
        {
            input.Release(_pointer);
            _tapped = false;
            return true;
        }
        // A held build button is seen to first; otherwise a page that takes a press goes before the base page, which may
        // wait under it (an event's page opened over the base, or the base come back in its menu form after a crate).
        if (_holding) return PassBasePage();
        _fingers.ThrowOnUntaught();
        if (NextPress(systems, _fingers) is { } press && Tap(press)) return true;
        if (PassBasePage()) return true;
        if (!PassLostLevels) return false;
        // Dead: no ad for a revive, the level is played again from the menu.
        if (Open<MissionFailPanel>() is { } fail && Active(fail.backToMenuButton) is { } back) return Tap(back);
        if (Open<RevivePanel>() is { } revive && Active(revive.skipButton) is { } skip && Tap(skip))
        {
            RevivesSkipped++;
            return true;
        }
        return false;
    }

    /// <summary>Takes the finger off the screen.</summary>
    public void Lift()
    {
        if (Busy) input.Release(_pointer);
        _tapped = false;
        _holding = false;
    }

    /// <summary>Whether a page that takes a press is up, or one of these pages still settling before it takes one.</summary>
    public static bool AnyOpen(GameSystems systems) => OpenPage(systems) != null;

    /// <summary>The name of the first such page that is up, for a report; none while none is.</summary>
    public static string? OpenPage(GameSystems systems)
    {
        if (NextPress(systems, Shipped) is { } press) return press.transform.parent is { } parent ? $"{parent.name}/{press.name}" : press.name;
        if (systems.ResultPanel.IsVisible)
            return systems.ResultPanel.View is { } result
                ? $"{nameof(ResultPanel)} (continue {(result.ContinueShown ? "shown" : "not shown")}{(result.continueButton is { interactable: false } ? ", not taking presses" : "")}{(result.View.Visible ? "" : ", its view hidden")}{(result.rewardMultipleWheel is { WaitingForAds: true } ? ", the wheel waits for an ad" : "")})"
                : nameof(ResultPanel);
        return Shipped.FirstUp();
    }

    /// <summary>The way on from the page that is up between fights; none while no page takes a press.</summary>
    private static GameObject? NextPress(GameSystems systems, Fingers fingers)
    {
        if (systems.ResultPanel is { IsVisible: true, View: { ContinueShown: true, View.Visible: true } view } && Active(view.continueButton) is { } next)
            return next;
        // Each feature's finger in its turn: a page over another goes first.
        var turns = fingers.Turns;
        for (int i = 0; i < turns.Length; i++)
            if (turns[i](systems) is { } press) return press;
        return null;
    }

    // The features' fingers in their turn, the pages that count as up, and those nobody taught.
    private sealed class Fingers
    {
        public readonly Func<GameSystems, GameObject?>[] Turns;
        private readonly string[] _passed;
        private readonly string[] _untaught;

        public Fingers(IReadOnlyList<GameFeature> features)
        {
            Turns = [.. GameFeatures.Fingers(features).Select(f => f.Finger!)];
            var pages = GameFeatures.PagesOf(features).ToList();
            _passed = [.. pages.Where(p => p.Pass is PagePass.Tapped or PagePass.Held).Select(p => p.Key)];
            _untaught = [.. pages.Where(p => p.Pass == PagePass.Untaught).Select(p => p.Key)];
        }

        public string? FirstUp()
        {
            for (int i = 0; i < _passed.Length; i++)
                if (IsUp(_passed[i])) return _passed[i];
            return null;
        }

        // A page nobody taught would hold the pop-up queue until it gives up, and the run with it: stop at once instead.
        public void ThrowOnUntaught()
        {
            for (int i = 0; i < _untaught.Length; i++)
                if (IsUp(_untaught[i]))
                    throw new InvalidOperationException($"The page {_untaught[i]} is up and the scripted finger was never taught it: give it a way on in its feature's row");
        }

        private static bool IsUp(string key) => PanelManager.IsLoaded<PanelView>(key) && PanelManager.Get(key) is { Visible: true };
    }

    // The base page after a win: the build button is held until the mission's pay is spent, then continue is tapped.
    // The thumb comes up for a crate the base gives, and now and then on a long hold, and goes down again: a hold
    // the page no longer follows (it was closed and opened again under the finger) would otherwise last for ever.
    private bool PassBasePage()
    {
        var page = Open<Hedgerow.Game.BaseBuilding.BaseBuildingPage>();
        if (_holding) _heldSeconds += Hedgerow.Engine.Timing.Time.unscaledDeltaTime;
        if (_holding && (page == null || !page.CanFill || Open<ChestPage>() != null || _heldSeconds > MaxHoldSeconds))
        {
            input.Release(_pointer);
            _holding = false;
            return true;
        }
        if (page == null) return false;
        // A crate the base gives on the way is collected.
        if (Open<ChestPage>() is { ButtonsReady: true } chest && Active(chest.collectButton) is { } collect && Tap(collect)) return true;
        if (page.ContinueShown && page.continueButton is { } go)
        {
            Tap(go.gameObject);
            return true;
        }
        if (!_holding && page.CanFill && page.fillBaseButton is { } fill && (_holding = Press(fill.gameObject))) _heldSeconds = 0f;
        return true;
    }

    private bool Tap(GameObject button) => _tapped = Press(button);

    private bool Press(GameObject button)
    {
        if (button.transform is not RectTransform rt || !button.activeInHierarchy) return false;
        rt.GetWorldCorners(_corners);
        _pointer = new Vector2((_corners[0].X + _corners[2].X) * 0.5f, (_corners[0].Y + _corners[2].Y) * 0.5f);
        input.Press(_pointer);
        return true;
    }
}
