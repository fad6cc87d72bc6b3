/*
 * Drives one map soldier with coroutines: an attacker runs to its point and then joins the same
 * endless fire loop that a defender starts in at once. Each new order stops the coroutines of the
 * last, so a soldier never runs and fires from two loops. Poses go out as trigger names through
 * the animator callback, which may be unset.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Sound;
using Time = Hedgerow.Engine.Timing.Time;

namespace Hedgerow.Game.Menu.MissionMap;

/// <summary>A small soldier of the mission map: runs to a point, then trades fire in bursts.</summary>
public sealed class MapSupportSoldier : MonoBehaviour
{
    /// <summary>The pose of a trigger: "idle", "run", "cover", "aim"; the model's builder sets it.</summary>
    public Action<string>? animator;
    public GameObject? muzzleParticle;
    public string soundKey = "map_soldier_shoot";
    public float speed = 10f;

    public string LastTrigger { get; private set; } = "";
    public int ShotsFired { get; private set; }

    private void Trigger(string name)
    {
        LastTrigger = name;
        animator?.Invoke(name);
    }

    public void Idle() => Trigger("idle");

    public void JumpToPoint(Transform target)
    {
        transform.position = target.position;
        transform.rotation = target.rotation;
    }

    public void AttackBattle(Transform movementTarget)
    {
        StopAllCoroutines();
        StartCoroutine(Attack(movementTarget));
    }

    public void DefenceBattle()
    {
        StopAllCoroutines();
        StartCoroutine(FireLoop());
    }

    private IEnumerator Attack(Transform target)
    {
        Trigger("run");
        while (true)
        {
            // Read anew each frame, so the run follows a target that moves.
            var to = target.position - transform.position;
            float d = to.Length();
            // Ends the run within 0.1 units, which also keeps the division by d below away from
            // zero.
            if (d <= 0.1f) break;
            float step = speed * Time.deltaTime;
            var dir = to / d;
            // The step is capped at the distance left: at speed 3, a 0.1 second frame allows 0.3,
            // but with 0.25 to go the soldier moves 0.25 and doesn't overshoot.
            transform.position += dir * MathF.Min(step, d);
            // A purely vertical move has no heading, so the soldier keeps the rotation it had.
            if (MathF.Abs(dir.X) + MathF.Abs(dir.Z) > 1e-4f)
                transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Z), 0f, 0f);
            yield return null;
        }
        transform.rotation = target.rotation;
        yield return FireLoop();
    }

    private IEnumerator FireLoop()
    {
        while (true)
        {
            Trigger("cover");
            yield return new WaitForSeconds(Chance.Range(0.5f, 2f));
            Trigger("aim");
            yield return new WaitForSeconds(1f);
            int shots = Chance.Range(5, 10);
            for (int i = 0; i < shots; i++)
            {
                Fire();
                // No pause follows the last shot, because the longer wait after the burst takes
                // its place.
                if (i < shots - 1) yield return new WaitForSeconds(0.5f);
            }
            yield return new WaitForSeconds(1.5f);
        }
    }

    public void Fire()
    {
        ShotsFired++;
        if (muzzleParticle != null)
        {
            muzzleParticle.SetActive(true);
            StartCoroutine(HideMuzzle());
        }
        if (Chance.value < 0.2f) SoundManager.PlaySoundEffect(soundKey);
    }

    /// <summary>
    /// Runs beside the fire loop, so the flash's 0.06 seconds don't delay the next shot.
    /// </summary>
    private IEnumerator HideMuzzle()
    {
        yield return new WaitForSeconds(0.06f);
        muzzleParticle?.SetActive(false);
    }
}
