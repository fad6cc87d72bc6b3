/*
 * Colours a mission spot's flag at once, or swaps it out of sight in an animation of about four
 * seconds. A new call cancels the running swap first, so an older callback can't bring back the
 * earlier side.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;

namespace Hedgerow.Game.Menu.MissionMap;

/// <summary>A mission spot's flag: the enemy's or the player's, lowered and raised again when it changes hands.</summary>
public sealed class FlagController : MonoBehaviour
{
    public enum FlagType
    {
        Enemy = 0,
        US = 1,
    }

    public Color usFlag = Color.Hex("#3C5A9A");
    public Color enemyFlag = Color.Hex("#8E2B24");
    public ShapeRenderer? flagMeshRenderer;
    public Transform? flagParent;

    private Sequence? _raise;

    public FlagType Shown { get; private set; }

    public void SetFlag(FlagType type, bool withAnimation)
    {
        _raise?.Kill();
        _raise = null;
        if (!withAnimation || flagParent == null)
        {
            Apply(type);
            return;
        }
        var pole = flagParent;
        _raise = Tweens.Sequence().SetLink(gameObject);
        _raise.AppendInterval(2f);
        _raise.Append(pole.DOLocalMoveY(-0.1f, 1f));
        // The colour and Shown change only at the lowest point, three seconds in; until then Shown
        // still names the old side.
        _raise.AppendCallback(() => Apply(type));
        _raise.Append(pole.DOLocalMoveY(1f, 1f));
    }

    private void Apply(FlagType type)
    {
        Shown = type;
        if (flagMeshRenderer != null) flagMeshRenderer.color = type == FlagType.US ? usFlag : enemyFlag;
    }
}
