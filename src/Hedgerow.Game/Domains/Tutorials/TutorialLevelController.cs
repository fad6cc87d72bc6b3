using Hedgerow.Engine.Objects;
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

/// <summary>On a step of the training level: the sniper rifle comes into the player's hands when the step begins.</summary>
public sealed class SniperTutorialStep : MonoBehaviour
{
    private LevelStep? _step;

    protected override void Start()
    {
        _step = GetComponent<LevelStep>();
        if (_step != null) _step.OnBegin += OnStepBegin;
    }

    public void OnStepBegin() => PlayerController.Instance?.weaponController?.SetCarriedWeapon(WeaponType.Sniper);

    protected override void OnDestroy()
    {
        if (_step != null) _step.OnBegin -= OnStepBegin;
    }
}
