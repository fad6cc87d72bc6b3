using Hedgerow.Engine.Objects;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.Chest;

/// <summary>Sits on a crate model; its drop and burst call these at the moment they happen.</summary>
public sealed class ChestDropListener : MonoBehaviour
{
    public void OnChestDrop() => SoundManager.PlaySoundEffect("chest_drop");

    public void OnChestOpen() => SoundManager.PlaySoundEffect("chest_open");
}
