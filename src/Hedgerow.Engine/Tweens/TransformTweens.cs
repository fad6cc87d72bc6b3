/*
 * Drives a transform's position, rotation or scale, or a camera's field of view, by pairing a
 * getter and a setter over the live component. The pair goes to Tweens.To, Punch or Shake, and the
 * result passes through Own, which sets the target that kills match by reference and the link that
 * TweenRunner tests before it advances a tween. Overloads taking one number widen it to a vector
 * and call the vector form, which does the owning. A call makes new delegates; ScaleTween keeps
 * one pair for scaling that repeats.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tweens;

/// <summary>Ready tweens of a transform's pose and a camera's lens; each is filed under its transform or camera and dies with its object.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        Own(Tweens.To(() => t.position, v => t.position = v, end, duration), t);

    /// <summary>
    /// The setter reads the position back and replaces X alone, so Y and Z keep what other code
    /// gave them and a DOMoveY can run on the same transform at once.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float end, float duration) =>
        Own(Tweens.To(() => t.position.X, v => { var p = t.position; p.X = v; t.position = p; }, end, duration), t);

    public static Tweener<float> DOMoveY(this Transform t, float end, float duration) =>
        Own(Tweens.To(() => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, end, duration), t);

    public static Tweener<float> DOMoveZ(this Transform t, float end, float duration) =>
        Own(Tweens.To(() => t.position.Z, v => { var p = t.position; p.Z = v; t.position = p; }, end, duration), t);

    /// <summary>
    /// The goal lies in the parent's space and travels with a moving parent, while DOMove's goal
    /// stays put in the world.
    /// </summary>
    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Own(Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration), t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration) =>
        Own(Tweens.To(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, end, duration), t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        Own(Tweens.To(() => t.localScale, v => t.localScale = v, end, duration), t);

    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>Turns to world Euler angles; Fast takes the shortest way, FastBeyond360 turns through every degree between.</summary>
    public static Tween DORotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        // The end is an orientation, so whole turns are lost: 360 degrees about Y is the same end
        // as 0.
        if (mode == RotateMode.Fast)
            return Own(Tweens.To(() => t.rotation, q => t.rotation = q, MathUtil.Euler(euler), duration), t);
        // Blending the angles themselves keeps whole turns: from 0 to 720 about Y with linear
        // ease, a quarter of the way is 180 degrees.
        return Own(Tweens.To(() => t.eulerAngles, e => t.rotation = MathUtil.Euler(e), euler, duration), t);
    }

    /// <summary>
    /// Returns the base Tween because the modes blend different types, Quaternion for Fast and
    /// Vector3 angles otherwise.
    /// </summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.Fast)
            return Own(Tweens.To(() => t.localRotation, q => t.localRotation = q, MathUtil.Euler(euler), duration), t);
        return Own(Tweens.To(() => t.localEulerAngles, e => t.localRotation = MathUtil.Euler(e), euler, duration), t);
    }

    public static Tweener<Quaternion> DORotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Own(Tweens.To(() => t.rotation, q => t.rotation = q, end, duration), t);

    /// <summary>Turns to face a world point, the direction taken when the tween is made.</summary>
    public static Tweener<Quaternion> DOLookAt(this Transform t, Vector3 towards, float duration)
    {
        var dir = towards - t.position;
        // Closer than 1e-6 units (1e-12 squared) there is no usable direction, so the rotation
        // held at the call becomes the end.
        var end = dir.LengthSquared() < 1e-12f ? t.rotation : MathUtil.LookRotation(dir, Vector3.UnitY);
        return Own(Tweens.To(() => t.rotation, q => t.rotation = q, end, duration), t);
    }

    /// <summary>
    /// With punch 0.2, vibrato 10 and elasticity 1, scale 1 peaks near 1.19 at progress 0.05 and
    /// dips to 0.83 at 0.15; elasticity 0 removes the dip.
    /// </summary>
    public static Tweener<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(Tweens.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity), t);

    public static Tweener<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(Tweens.Punch(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Punches the local Euler angles by punch degrees.</summary>
    public static Tweener<Vector3> DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Read at the call, not when a delay has passed, so this is the pose the punch swings
        // around and ends on.
        var start = t.localRotation;
        // The tween runs on an offset in degrees that starts and ends at zero, and the setter
        // turns the stored pose by it.
        return Own(Tweens.Punch(() => Vector3.Zero, e => t.localRotation = start * MathUtil.Euler(e), punch, duration, vibrato, elasticity), t);
    }

    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Vibrato counts per second: 10 over 0.5 seconds gives 5 jumps, fading as 1, 0.8, 0.6, 0.4,
    /// 0.2, then a return to the start.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Own(Tweens.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut), t);

    /// <summary>Shakes the local Euler angles by up to strength degrees.</summary>
    public static Tweener<Vector3> DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength scales each axis separately, so (0, 0, 10) shakes about Z only.
    /// </summary>
    public static Tweener<Vector3> DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var start = t.localRotation;
        return Own(Tweens.Shake(() => Vector3.Zero, e => t.localRotation = start * MathUtil.Euler(e), duration, strength, vibrato, randomness, fadeOut), t);
    }

    public static Tweener<Vector3> DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tweener<Vector3> DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Own(Tweens.Shake(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut), t);

    /// <summary>
    /// Filed under the camera, so a kill by its transform does not reach this tween.
    /// </summary>
    public static Tweener<float> DOFieldOfView(this Camera camera, float end, float duration) =>
        Own(Tweens.To(() => camera.fieldOfView, v => camera.fieldOfView = v, end, duration), camera);

    /// <summary>Files a tween under a component and ties it to the component's object.</summary>
    public static T Own<T>(T tween, Component owner) where T : Tween
    {
        tween.SetTarget(owner).SetLink(owner.gameObject);
        // Must follow SetLink, which clears linkOwner when the linked object changes.
        tween.linkOwner = owner;
        return tween;
    }
}
