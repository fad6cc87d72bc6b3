using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Armory;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Login;
using Hedgerow.Game.Rating;
using Hedgerow.Game.Result;
using Hedgerow.Game.UI.PanelSystem;
using static Hedgerow.Game.LiveEvents.PagePresses;

namespace Hedgerow.Bench;

/// <summary>
/// Passes the pages a player meets around the fights with one finger, as a player in a hurry: every reward is taken
/// without its ad, every offer declined, every prompt put off. The bench's scripted player and the tests' game runs
/// share it, so a new page is taught here once.
/// </summary>
public sealed class PagePasser(InputState input)
{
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
        if (NextPress(systems) is { } press && Tap(press)) return true;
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
        if (NextPress(systems) is { } press) return press.transform.parent is { } parent ? $"{parent.name}/{press.name}" : press.name;
        if (systems.ResultPanel.IsVisible)
            return systems.ResultPanel.View is { } result
                ? $"{nameof(ResultPanel)} (continue {(result.ContinueShown ? "shown" : "not shown")}{(result.continueButton is { interactable: false } ? ", not taking presses" : "")}{(result.View.Visible ? "" : ", its view hidden")}{(result.rewardMultipleWheel is { WaitingForAds: true } ? ", the wheel waits for an ad" : "")})"
                : nameof(ResultPanel);
        if (Open<RatingPage>() != null) return nameof(RatingPage);
        if (Open<WeaponUnlockPage>() != null) return nameof(WeaponUnlockPage);
        if (Open<Hedgerow.Game.ChestRoom.ChestRoomPage>() != null) return "ChestRoomPage";
        if (Open<ChestPage>() != null) return nameof(ChestPage);
        if (Open<Hedgerow.Game.League.LeagueResultPage>() != null) return "LeagueResultPage";
        if (Open<Hedgerow.Game.Loot.LootPage>() != null) return "LootPage";
        if (Open<Hedgerow.Game.BaseBuilding.BaseBuildingPage>() != null) return "BaseBuildingPage";
        if (Hedgerow.Game.LiveEvents.Race.RacePagesPlayer.AnyOpen) return "a race page";
        if (Hedgerow.Game.LiveEvents.Headshot.HeadshotHavocPagesPlayer.AnyOpen) return "a headshot contest page";
        if (Hedgerow.Game.LiveEvents.Allies.AlliesChallengePagesPlayer.AnyOpen) return "a tournament page";
        return null;
    }

    /// <summary>The way on from the page that is up between fights; none while no page takes a press.</summary>
    public static GameObject? NextPress(GameSystems systems)
    {
        if (systems.ResultPanel is { IsVisible: true, View: { ContinueShown: true, View.Visible: true } view } && Active(view.continueButton) is { } next)
            return next;
        // A rating prompt is put off.
        if (Open<RatingPage>() is { } rating && Active(rating.laterButton) is { } later) return later;
        // The weapon unlock offer is passed by: continue after a free unlock, else skip.
        if (Open<WeaponUnlockPage>() is { } unlock && (Active(unlock.continueButton) ?? Active(unlock.skipItButton)) is { } unlockPress)
            return unlockPress;
        // The chest room: every key opens a chest, a prize is taken, then the room is left without the ad.
        if (Open<Hedgerow.Game.ChestRoom.ChestRoomPage>() is { } room && Hedgerow.Game.ChestRoom.ChestRoomPlayer.NextPress(room) is { } roomPress)
            return roomPress;
        // A crate is collected once its buttons are up, without the ad.
        if (Open<ChestPage>() is { ButtonsReady: true } chest && Active(chest.collectButton) is { } collect) return collect;
        // The season's result is claimed, and the reward's reveal on the loot page collected.
        if (Open<Hedgerow.Game.League.LeagueResultPage>() is { } league && Active(league.claimButton) is { } claim) return claim;
        if (Open<Hedgerow.Game.Loot.LootPage>() is { } loot && Active(loot.collectButton) is { } lootCollect) return lootCollect;
        // The race pages: joined, retried or claimed, then closed; the contest's and the tournament's likewise.
        if (Hedgerow.Game.LiveEvents.Race.RacePagesPlayer.NextPress() is { } race) return race;
        if (Hedgerow.Game.LiveEvents.Headshot.HeadshotHavocPagesPlayer.NextPress() is { } contest) return contest;
        if (Hedgerow.Game.LiveEvents.Allies.AlliesChallengePagesPlayer.NextPress() is { } tournament) return tournament;
        // The try-a-weapon offer before a level is declined where it can be.
        if (PanelManager.IsLoaded<TryWeaponPanel>(nameof(TryWeaponPanel)) && PanelManager.Get<TryWeaponPanel>()?.PassButton() is { } pass
            && pass.gameObject.activeInHierarchy)
            return pass.gameObject;
        // A menu guide pointing at a card, the equip or an upgrade button is left by the Mission tab, while the bar shows:
        // a guide still waiting when a level starts stays behind the level.
        if (systems.Tutorials.GuideStep is "card" or "equip" or "upgrade"
            && Open<Hedgerow.Game.UI.Navigation.NavigationBarView>()?.missionItemPointTarget is { } missionTab && missionTab.gameObject.activeInHierarchy)
            return missionTab.gameObject;
        return null;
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
