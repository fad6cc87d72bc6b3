using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>A decorative egg of the road's page that now and then shines or shakes, each at its own irregular pace.</summary>
public sealed class EasterEventEgg : MonoBehaviour
{
    public UIShine? shineAnimation;

    private bool _started;

    protected override void OnEnable()
    {
        // The routines run from the first activation only; an egg switched on again stays still.
        if (_started) return;
        _started = true;
        StartCoroutine(ShineRoutine());
        StartCoroutine(ShakeRoutine());
    }

    private static float Draw(float min, float max) => Engine.Engine.Current.Random.Range(min, max);

    private IEnumerator ShineRoutine()
    {
        while (true)
        {
            if (Draw(0f, 10f) > 7f) shineAnimation?.PlayOnce();
            yield return new WaitForSeconds(Draw(2f, 10f));
        }
    }

    private IEnumerator ShakeRoutine()
    {
        while (true)
        {
            if (Draw(0f, 10f) > 7f) transform.DOShakePosition(1f, new Vector3(3f, 3f, 0f), 10, 90f, true).SetLink(gameObject);
            yield return new WaitForSeconds(Draw(2f, 10f));
        }
    }
}
