using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>The contest's small scale animations, run as routines on game time.</summary>
public static class HeadshotHavocTweens
{
    public static IEnumerator Scale(Transform t, float from, float to, float seconds)
    {
        for (float k = 0f; k < seconds; k += Engine.Timing.Time.deltaTime)
        {
            float s = from + (to - from) * (k / seconds);
            t.localScale = new Vector3(s, s, 1f);
            yield return null;
        }
        t.localScale = new Vector3(to, to, 1f);
    }

    /// <summary>The call-to-action beat: a swell and back, then a rest, for as long as the button lives.</summary>
    public static IEnumerator Pulse(Transform t)
    {
        while (true)
        {
            yield return Scale(t, 1f, 1.1f, 0.2f);
            yield return Scale(t, 1.1f, 1f, 0.2f);
            yield return new WaitForSeconds(2f);
        }
    }
}
