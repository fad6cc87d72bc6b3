using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tutorials;

/// <summary>On the training level's root: the level cannot be paused, and its guide starts with it.</summary>
public sealed class TutorialLevelController : MonoBehaviour
{
    protected override void Start()
    {
        if (GetComponent<LevelController>() is { } level) Subscriptions.Add(level.onLevelInit.Subscribe(OnLevelInit));
    }

    public void OnLevelInit()
    {
        if (PanelManager.IsLoaded<GameHudManager>() && PanelManager.Get<GameHudManager>()?.pauseButton is { } pause) pause.gameObject.SetActive(false);
        if (PanelManager.IsLoaded<TutorialInfoView>()) PanelManager.Get<TutorialInfoView>()?.Show();
    }
}

/// <summary>
/// On a step of the training level: the sniper rifle comes into the player's hands when the step begins. It is built
/// while the level starts, once the level's own weapon is in hand, so the step only switches to it.
/// </summary>
public sealed class SniperTutorialStep : MonoBehaviour
{
    protected override void Start()
    {
        if (GetComponent<LevelStep>() is { } step) Subscriptions.Add(step.SubscribeBegin(new ReusableSubscription(OnStepBegin)));
        if (GetComponentInParent<LevelController>() is { } level) Subscriptions.Add(level.onLevelInit.Subscribe(PrepareRifle));
    }

    public void PrepareRifle() => PlayerController.Instance?.weaponController?.PrepareWeapon(WeaponType.Sniper);

    public void OnStepBegin() => PlayerController.Instance?.weaponController?.SetCarriedWeapon(WeaponType.Sniper);
}
