using Hedgerow.Engine;
using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.PanelSystem;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.Player;

/// <summary>
/// The revive after a granted ad: back into cover, a heal that counts the health up, then cover again. The player
/// cannot be hurt from the first step to the last.
/// </summary>
public sealed class ReviveController : MonoBehaviour
{
    public const float HealCountDuration = HealRoutine.CountDuration;

    private static readonly EngineLocal<ReviveController> _instance = new();
    public static ReviveController? Instance { get => _instance.Value; private set => _instance.Value = value; }

    private PlayerVariables _v = PlayerVariables.Current;

    public PlayerController? playerController;
    public PlayerDeathController? deathController;

    public PlayerVariables variables { get => _v; set => _v = value; }
    public bool IsReviving { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Called by the revive panel when the "revive" ad succeeds.</summary>
    public void UseReviveKit()
    {
        if (IsReviving || playerController == null) return;
        StartCoroutine(ReviveRoutine(playerController));
    }

    private IEnumerator ReviveRoutine(PlayerController player)
    {
        IsReviving = true;
        (deathController ?? player.GetComponent<PlayerDeathController>())?.Revive();
        yield return HealRoutine.Run(player, _v, _v.basePlayerHealth.Value, this, startHealth: 1);
        IsReviving = false;
    }
}
