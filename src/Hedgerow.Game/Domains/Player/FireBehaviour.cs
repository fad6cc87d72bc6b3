using System.Collections;

namespace Hedgerow.Game.Player;

/// <summary>Decides when an aimed shot leaves: its routine ends when the shot is to be fired.</summary>
public abstract class FireBehaviour
{
    public abstract IEnumerator FireCoroutine();
}
