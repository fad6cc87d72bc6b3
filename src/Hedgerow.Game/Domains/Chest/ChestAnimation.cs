/*
 * Plays a crate's drop as one coroutine that moves, scales and turns this object's own transform,
 * then swings its lid. SetTrigger is the only way in: it stops a running Play and starts a new
 * one, and Play resets the pose and both flags before the first frame. Dropped and Opened turn
 * true at the landing and at the burst, the same moments at which the listener is told. Lid and
 * listener are both optional; without them the crate still moves.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Art.Models;

namespace Hedgerow.Game.Chest;

/// <summary>
/// A crate's drop and burst, started by the trigger "start": it falls, lands with a squash ("chest_drop"), shakes
/// and throws its lid open ("chest_open"), all within the page's 1.2 s. Scaled time.
/// </summary>
public sealed class ChestAnimation : MonoBehaviour
{
    public const string StartKey = "start";
    public const float DropHeight = 2.6f;
    public const float FallTime = 0.35f;
    /// <summary>
    /// Counted from the trigger, not from the landing, so the squash and shake fill the 0.5 s
    /// between 0.35 and 0.85.
    /// </summary>
    public const float OpenAt = 0.85f;

    private Transform? _lid;
    private ChestDropListener? _listener;

    public bool Dropped { get; private set; }
    public bool Opened { get; private set; }

    /// <summary>
    /// Both parts are looked up only here, so a listener has to be on the object before this
    /// component wakes to be heard.
    /// </summary>
    protected override void Awake()
    {
        _lid = transform.Find(CrateModels.LidPart);
        _listener = GetComponent<ChestDropListener>();
    }

    /// <summary>
    /// Any trigger but "start" is ignored. A second start in mid-play begins again from the top.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        if (trigger != StartKey) return;
        StopAllCoroutines();
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        Dropped = Opened = false;
        var t = transform;
        t.localPosition = new Vector3(0f, DropHeight, 0f);
        t.localScale = Vector3.One;
        t.localRotation = MathUtil.Euler(0f, -18f, 0f);
        if (_lid != null) _lid.localRotation = Quaternion.Identity;
        float time = 0f;
        while (time < FallTime)
        {
            time += Time.deltaTime;
            // The clamp keeps a long last frame from pushing the crate below the floor. The square
            // makes it speed up as it falls: at half the time it is still at 2.6 * 0.75 = 1.95.
            float u = Math.Clamp(time / FallTime, 0f, 1f);
            t.localPosition = new Vector3(0f, DropHeight * (1f - u * u), 0f);
            yield return null;
        }
        t.localPosition = Vector3.Zero;
        Dropped = true;
        _listener?.OnChestDrop();

        // Squash on landing, then the crate strains against its lid.
        float since = 0f;
        while (time < OpenAt)
        {
            float dt = Time.deltaTime;
            time += dt;
            since += dt;
            // Half a sine wave over 0.18 s: at 0.09 s the crate is 0.84 high and about 1.1 wide,
            // and by 0.18 s it has its shape back.
            float squash = since < 0.18f ? MathF.Sin(since / 0.18f * MathF.PI) * 0.16f : 0f;
            t.localScale = new Vector3(1f + squash * 0.6f, 1f - squash, 1f + squash * 0.6f);
            // The shake starts after the squash has ended and grows with time, to about 2.2
            // degrees either way just before the lid opens.
            float shake = since > 0.22f ? MathF.Sin(since * 70f) * 4f * ((since - 0.22f) / (OpenAt - FallTime)) : 0f;
            t.localRotation = MathUtil.Euler(0f, -18f, shake);
            yield return null;
        }
        // The loop ends at any phase of the shake, so the pose is set straight before the lid
        // moves.
        t.localScale = Vector3.One;
        t.localRotation = MathUtil.Euler(0f, -18f, 0f);
        Opened = true;
        _listener?.OnChestOpen();

        // The lid flies back past upright and settles.
        float open = 0f;
        while (open < 0.3f)
        {
            open += Time.deltaTime;
            float u = Math.Clamp(open / 0.3f, 0f, 1f);
            float back = 1f - MathF.Pow(1f - u, 3f);
            // The sine is zero at both ends, so the lid ends at exactly 125 degrees; halfway it
            // stands at about 109 - 15 = 94.
            if (_lid != null) _lid.localRotation = MathUtil.Euler(125f * back - 15f * MathF.Sin(u * MathF.PI), 0f, 0f);
            t.localPosition = new Vector3(0f, 0.25f * MathF.Sin(u * MathF.PI), 0f);
            yield return null;
        }
        t.localPosition = Vector3.Zero;
    }
}
