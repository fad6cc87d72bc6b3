using System.Numerics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tweens;

/// <summary>Starts tweens, sequences and delayed calls; kills them by target or all at once.</summary>
public static class Tweens
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Run(Rent<FloatTweener>().Setup(getter, setter, end, duration));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Run(Rent<IntTweener>().Setup(getter, setter, end, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Run(Rent<Vector2Tweener>().Setup(getter, setter, end, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Run(Rent<Vector3Tweener>().Setup(getter, setter, end, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Run(Rent<ColorTweener>().Setup(getter, setter, end, duration));

    /// <summary>Turns the shortest way from the start orientation to the end.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Run(Rent<QuaternionTweener>().Setup(getter, setter, end, duration));

    /// <summary>An empty sequence; add tweens to it in the frame it is made.</summary>
    public static Sequence Sequence() => Run(TweenRunner.Current.RentSequence());

    /// <summary>Calls back after the delay in scaled seconds (SetUpdate(true) for unscaled).</summary>
    public static Tween DelayedCall(float delay, Action callback) => Run(Rent<IntervalTween>().Setup(delay, callback));

    /// <summary>A punch: the value springs out by punch and settles back to where it started.</summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Run(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>A shake: the value jumps around its start within strength and comes back to it.</summary>
    public static Tweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Run(new ShakeTweener(getter, setter, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Tweens the game's time scale (scaled time by default; SetUpdate(true) is what slow motion wants).</summary>
    public static Tweener<float> TimeScaleTo(float end, float duration) =>
        To(() => Time.timeScale, v => Time.timeScale = v, end, duration);

    /// <summary>Kills every tween filed under the target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        target == null || !Engine.HasCurrent ? 0 : TweenRunner.Current.Kill(target, complete);

    /// <summary>Kills every running tween (done on quit).</summary>
    public static int KillAll(bool complete = false) => Engine.HasCurrent ? TweenRunner.Current.KillAll(complete) : 0;

    public static bool IsTweening(object target) => target != null && Engine.HasCurrent && TweenRunner.Current.IsTweening(target);

    /// <summary>Tweens being ticked, not counting those inside sequences.</summary>
    public static int ActiveCount => Engine.HasCurrent ? TweenRunner.Current.Count : 0;

    /// <summary>
    /// Makes ended tweens of the value type ahead (a level load), until at least count wait for reuse: as many
    /// <see cref="TweenSettings.Recyclable{T}"/> tweens running at once then make nothing. Float, Vector2, Vector3, Colour and Quaternion.
    /// </summary>
    public static void Prewarm<TValue>(int count)
    {
        var runner = TweenRunner.Current;
        if (typeof(TValue) == typeof(float)) runner.Prewarm<FloatTweener>(count);
        else if (typeof(TValue) == typeof(Vector2)) runner.Prewarm<Vector2Tweener>(count);
        else if (typeof(TValue) == typeof(Vector3)) runner.Prewarm<Vector3Tweener>(count);
        else if (typeof(TValue) == typeof(Color)) runner.Prewarm<ColorTweener>(count);
        else if (typeof(TValue) == typeof(Quaternion)) runner.Prewarm<QuaternionTweener>(count);
        else throw new ArgumentException($"No pool of {typeof(TValue).Name} tweens", nameof(TValue));
    }

    /// <summary>Makes ended delayed calls (also a sequence's intervals and callbacks) ahead until at least count wait for reuse.</summary>
    public static void PrewarmDelayedCalls(int count) => TweenRunner.Current.Prewarm<IntervalTween>(count);

    /// <summary>Makes empty sequences ahead until at least count wait for reuse.</summary>
    public static void PrewarmSequences(int count) => TweenRunner.Current.PrewarmSequences(count);

    internal static T Run<T>(T tween) where T : Tween => TweenRunner.Current.Add(tween);

    internal static T Rent<T>() where T : Tween, new() => TweenRunner.Current.Rent<T>();
}
