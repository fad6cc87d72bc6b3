using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Enemy;

/// <summary>
/// The enemies' sound requests by key. The sound manager listens here (play and stop), so the enemy domain needs no
/// reference to it; with no listener the requests are simply dropped.
/// </summary>
public sealed class EnemySounds
{
    public GameEvent<string> playSoundEffect = new("enemyPlaySoundEffect");
    public GameEvent<string> stopSound = new("enemyStopSound");

    public static EnemySounds Current
    {
        get
        {
            var e = Engine.Engine.Current;
            var s = e.GetService<EnemySounds>();
            if (s == null) e.SetService(s = new EnemySounds());
            return s;
        }
    }

    public static void Play(string key)
    {
        if (!string.IsNullOrEmpty(key)) Current.playSoundEffect.Raise(key);
    }

    public static void Stop(string key)
    {
        if (!string.IsNullOrEmpty(key)) Current.stopSound.Raise(key);
    }
}
