/*
 * Runs a state machine over procedural clips and poses a skeleton with the result. LateUpdate
 * scales the frame time and passes it to Advance, which looks for a transition, moves the playing
 * states on, fires the clip events they crossed and ends in ApplyPose. There the clips are sampled
 * and blended, written on top of the bind pose, and then corrected by the aim rig and the limb IK,
 * in that order. The controller holds only the definition; times, fade and parameter values live
 * in the animator. Nothing plays until a controller with a default state is set, and no bone moves
 * until SetBones has run.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Follows scaled game time.</summary>
    Normal,
    /// <summary>Ignores the time scale.</summary>
    UnscaledTime,
}

/// <summary>What a layer is playing.</summary>
public readonly struct AnimatorStateInfo(AnimatorState? state, float normalizedTime)
{
    public int shortNameHash => state?.nameHash ?? 0;
    /// <summary>
    /// The same hash as shortNameHash, as states have no path here; 0 when nothing is playing.
    /// </summary>
    public int fullPathHash => state?.nameHash ?? 0;
    /// <summary>Passes played: the integer part counts loops, the fraction is the progress of this pass.</summary>
    public float normalizedTime { get; } = normalizedTime;
    /// <summary>
    /// Seconds of one pass of the clip itself; the state's speed is not worked in.
    /// </summary>
    public float length => state?.motion.length ?? 0f;
    public float speed => state?.speed ?? 0f;
    public bool loop => state?.motion.isLooping ?? false;
    public string name => state?.name ?? "";
    public bool IsName(string stateName) => state != null && state.nameHash == Animator.StringToHash(stateName);
}

/// <summary>Plays an animator controller on a model's bones: parameters, states, cross-fades, events, and an aim rig on top.</summary>
[ExecutionOrder(-100)]
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Limits how many loops FireEvents walks after one long step; events in passes beyond the
    /// limit are dropped.
    /// </summary>
    private const int MaxPassesPerFrame = 4;

    private AnimatorController? _controller;
    private Transform[] _bones = [];
    private Quaternion[] _bindRotations = [];
    private Vector3 _bindRootPosition;
    /// <summary>
    /// Three buffers reused from frame to frame: the playing state, the state being faded in, and
    /// the mix of the two. SetBones replaces them with ones of the skeleton's size.
    /// </summary>
    private Pose _current = new(0);
    private Pose _next = new(0);
    private Pose _blend = new(0);
    /// <summary>
    /// Values in the order of the controller's parameters, whatever their type; for bools and
    /// triggers, anything but 0 counts as true.
    /// </summary>
    private float[] _values = [];
    private AnimatorState? _state;
    /// <summary>
    /// Counted in passes of the clip, not seconds: 2.25 is a quarter into the third pass.
    /// </summary>
    private float _time;
    private AnimatorState? _nextState;
    private float _nextTime;
    /// <summary>
    /// Seconds since the cross-fade began, measured against _fadeDuration; the states' own speeds
    /// don't affect it.
    /// </summary>
    private float _fade;
    private float _fadeDuration;
    /// <summary>
    /// Hashes already warned about, parameters and states together, so a call repeated each frame
    /// logs once.
    /// </summary>
    private readonly HashSet<int> _reportedUnknown = new();
    private readonly List<IAnimationEventReceiver> _receivers = new();
    private AimRig? _rig;
    // Sized with the animator (a soldier's two arms fit), so that arms attaching as a soldier wakes allocate nothing.
    private readonly List<TwoBoneIK> _ik = new(4);

    /// <summary>Playback speed multiplier.</summary>
    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>The state machine played; setting it restarts at its default state with default parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>The bones posed by the clips, in the skeleton's order; the first is the root (hips).</summary>
    public IReadOnlyList<Transform> bones => _bones;

    /// <summary>A stable hash of a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        // This is 32-bit FNV-1a taken over whole chars, and it relies on the multiplication
        // wrapping. Unlike string.GetHashCode it gives the same value in each run, so hashes can
        // be kept in constants.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>Binds the skeleton; the bones' current local rotations become the bind pose.</summary>
    public void SetBones(Transform[] skeleton)
    {
        // The array is kept, not copied, and its order must match the bone indices the clips write
        // to. Call this while the model stands in its bind pose: a pose already applied would be
        // taken as the bind pose and the clips added on top of it.
        _bones = skeleton;
        _bindRotations = new Quaternion[skeleton.Length];
        for (int i = 0; i < skeleton.Length; i++) _bindRotations[i] = skeleton[i].localRotation;
        _bindRootPosition = skeleton.Length > 0 ? skeleton[0].localPosition : Vector3.Zero;
        _current = new Pose(skeleton.Length);
        _next = new Pose(skeleton.Length);
        _blend = new Pose(skeleton.Length);
    }

    /// <summary>Back to the default state with the parameters' default values.</summary>
    public void Rebind()
    {
        // The array is sized here, so a parameter added to the controller later is unknown to Set
        // and Get until the next Rebind.
        _values = _controller == null ? [] : new float[_controller.parameters.Count];
        if (_controller != null)
            for (int i = 0; i < _values.Length; i++) _values[i] = _controller.parameters[i].defaultValue;
        _state = _controller?.defaultState;
        // Starts a hair before 0 because FireEvents leaves out the start of its interval; from
        // exactly 0, an event at time 0 would be missed.
        _time = -1e-5f;
        _nextState = null;
    }

    protected override void Awake() => _rig = GetComponent<AimRig>();

    /// <summary>
    /// Called by the rig as it is enabled, which covers a rig added after Awake. A disabled rig
    /// stays referenced, and ApplyPose skips it.
    /// </summary>
    internal void AttachRig(AimRig? rig) => _rig = rig;

    internal void AttachIK(TwoBoneIK ik, bool on)
    {
        // Removing first keeps a limb from being listed, and so solved, twice. A limb attached
        // again moves to the end of the order.
        _ik.Remove(ik);
        if (on) _ik.Add(ik);
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => Set(id, value, AnimatorControllerParameterType.Float);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Get(id);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Set(id, value, AnimatorControllerParameterType.Int);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    /// <summary>
    /// Get doesn't check the type, so a Float parameter of 2.7 reads as 2 here.
    /// </summary>
    public int GetInteger(int id) => (int)Get(id);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Set(id, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Get(id) != 0f;
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => Set(id, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Set(id, 0f, AnimatorControllerParameterType.Trigger);

    /// <summary>
    /// Logs nothing when the parameter is missing, so it suits a test before an optional Set.
    /// </summary>
    public bool HasParameter(int id) => _controller != null && _controller.ParameterIndex(id) >= 0;

    private void Set(int id, float value, AnimatorControllerParameterType type)
    {
        int i = Index(id);
        if (i < 0) return;
        var p = _controller!.parameters[i];
        // Types must match, with one exception: SetBool may also set or clear a trigger.
        // SetTrigger on a Bool parameter is refused.
        if (p.type != type && !(type == AnimatorControllerParameterType.Bool && p.type == AnimatorControllerParameterType.Trigger))
        {
            Report(id, $"Parameter '{p.name}' of '{name}' is a {p.type}, not a {type}; the value is ignored");
            return;
        }
        _values[i] = type == AnimatorControllerParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(int id)
    {
        int i = Index(id);
        return i < 0 ? 0f : _values[i];
    }

    private int Index(int id)
    {
        int i = _controller?.ParameterIndex(id) ?? -1;
        if (i < 0 || i >= _values.Length)
        {
            Report(id, $"Animator of '{name}' has no parameter with hash {id}; the call is ignored");
            return -1;
        }
        return i;
    }

    private void Report(int id, string message)
    {
        if (_reportedUnknown.Add(id)) Engine.Current.Log.Warning(message);
    }

    /// <summary>
    /// There is a single layer, so layerIndex is ignored. The clamp hides the tiny negative start
    /// time; during a cross-fade this is still the state being left.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => new(_state, MathF.Max(0f, _time));

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => new(_nextState, MathF.Max(0f, _nextTime));

    public bool IsInTransition(int layerIndex) => _nextState != null;

    /// <summary>Jumps to a state at a normalized time, dropping any cross-fade.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateHash);
        if (s == null)
        {
            Report(stateHash, $"Animator of '{name}' has no state with hash {stateHash}; Play is ignored");
            return;
        }
        _state = s;
        // The small step back lets an event placed exactly at the requested time fire on the next
        // Advance.
        _time = normalizedTime - 1e-5f;
        _nextState = null;
    }

    /// <summary>Fades into a state over the given seconds.</summary>
    public void CrossFade(string stateName, float duration) => CrossFade(StringToHash(stateName), duration);

    public void CrossFade(int stateHash, float duration)
    {
        var s = _controller?.FindState(stateHash);
        if (s == null)
        {
            Report(stateHash, $"Animator of '{name}' has no state with hash {stateHash}; CrossFade is ignored");
            return;
        }
        Begin(s, duration);
    }

    protected override void LateUpdate()
    {
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Advance(dt);
    }

    /// <summary>Moves the machine on by dt seconds and poses the bones.</summary>
    public void Advance(float dt)
    {
        if (_controller == null || _state == null) return;
        // Time never runs backwards: a negative speed holds the pose.
        if (dt < 0f) dt = 0f;
        // While a fade runs no transition is looked for, not even from any state; a trigger set
        // meanwhile stays set until the fade is over.
        if (_nextState == null) TryTransitions();

        float prev = _time;
        _time += Step(_state, dt);
        FireEvents(_state, prev, _time);
        if (_nextState != null)
        {
            float nprev = _nextTime;
            _nextTime += Step(_nextState, dt);
            FireEvents(_nextState, nprev, _nextTime);
            _fade += dt;
            // The new state keeps the time it gained while fading in, so its clip runs on without
            // a jump. Looking for transitions again at once lets a waiting trigger start the next
            // fade in this same frame.
            if (_fade >= _fadeDuration)
            {
                _state = _nextState;
                _time = _nextTime;
                _nextState = null;
                TryTransitions();
            }
        }
        ApplyPose();
    }

    /// <summary>
    /// Turns seconds into passes: 0.02 s at speed 1.5 on a 0.6 s clip is 0.05 of a pass.
    /// AnimationClip keeps its length above 0, so the division holds.
    /// </summary>
    private static float Step(AnimatorState s, float dt) => dt * s.speed / s.motion.length;

    private void TryTransitions()
    {
        var c = _controller!;
        // Transitions from any state come before the state's own, and within a list the first one
        // ready wins, so the order of adding is the priority.
        for (int i = 0; i < c.anyStateTransitions.Count; i++)
        {
            var t = c.anyStateTransitions[i];
            // Without this, a condition that stays true would keep restarting the state it leads
            // to.
            if (!t.canTransitionToSelf && t.destinationState == _state) continue;
            if (Ready(t))
            {
                Take(t);
                return;
            }
        }
        var list = _state!.transitions;
        for (int i = 0; i < list.Count; i++)
        {
            if (Ready(list[i]))
            {
                Take(list[i]);
                return;
            }
        }
    }

    private bool Ready(AnimatorStateTransition t)
    {
        // Compared with the total of passes, not the progress of the current one: with exit time
        // 0.9 a looping state may leave at any moment after 0.9, also at 1.2.
        if (t.hasExitTime && _time < t.exitTime) return false;
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = _controller!.ParameterIndex(conds[i].parameterHash);
            // A condition on a parameter the controller lacks blocks the transition; one with no
            // conditions at all is ready once its exit time allows.
            if (p < 0) return false;
            float v = _values[p];
            bool ok = conds[i].mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > conds[i].threshold,
                AnimatorConditionMode.Less => v < conds[i].threshold,
                AnimatorConditionMode.Equals => v == conds[i].threshold,
                AnimatorConditionMode.NotEqual => v != conds[i].threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorStateTransition t)
    {
        // A transition uses up the triggers it tested.
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = _controller!.ParameterIndex(conds[i].parameterHash);
            // Cleared only when the transition is taken, so a trigger waits until then, and a
            // single set can't drive two transitions in a row.
            if (p >= 0 && _controller.parameters[p].type == AnimatorControllerParameterType.Trigger) _values[p] = 0f;
        }
        Begin(t.destinationState, t.duration);
    }

    private void Begin(AnimatorState to, float duration)
    {
        // No duration means a cut. Otherwise the current state stays in _state and plays on as the
        // source of the fade until Advance swaps them.
        if (duration <= 0f)
        {
            _state = to;
            _time = -1e-5f;
            _nextState = null;
            return;
        }
        _nextState = to;
        _nextTime = -1e-5f;
        _fade = 0f;
        _fadeDuration = duration;
    }

    // Fires each event whose time lies in (from, to], once per pass crossed.
    private void FireEvents(AnimatorState s, float from, float to)
    {
        var events = s.motion.events;
        if (events.Count == 0 || to <= from) return;
        // A one-shot's time keeps growing past 1, but each event's time is crossed once, so
        // nothing fires again while the last pose is held.
        if (!s.motion.isLooping)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].time;
                if (e > from && e <= to) Deliver(events[i].functionName);
            }
            return;
        }
        // A step from 0.9 to 2.3 walks passes 0, 1 and 2; an event at 0.25 then fires for 1.25 and
        // 2.25, as 0.25 lies before the step. The clamp keeps the slightly negative start time
        // from counting as pass -1.
        int first = (int)MathF.Floor(MathF.Max(from, 0f));
        int last = Math.Min((int)MathF.Floor(to), first + MaxPassesPerFrame);
        for (int pass = first; pass <= last; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float e = pass + events[i].time;
                // An event at the very end is put just inside its own pass, at 0.999999 for pass
                // 0, rather than on the first moment of the next.
                if (events[i].time >= 1f) e = pass + 1f - 1e-6f;
                if (e > from && e <= to) Deliver(events[i].functionName);
            }
        }
    }

    private void Deliver(string eventName)
    {
        gameObject.GetComponents(_receivers);
        for (int i = 0; i < _receivers.Count; i++)
        {
            // Handlers run in the middle of Advance, before the bones are posed. Catching per
            // receiver lets the others hear the event and the pose still be written when one
            // throws.
            try { _receivers[i].OnAnimationEvent(eventName); }
            catch (Exception e) { Engine.Current.Log.Exception(e, $"animation event '{eventName}' on '{name}'"); }
        }
    }

    private void ApplyPose()
    {
        // Without bones only the posing is skipped; states, transitions and events have already
        // advanced.
        if (_bones.Length == 0) return;
        Sample(_state!, _time, _current);
        var pose = _current;
        if (_nextState != null)
        {
            Sample(_nextState, _nextTime, _next);
            // The share of the new state: 0.05 s into a 0.2 s fade gives 0.25. The blend also
            // mixes the curves that the IK reads below.
            _blend.Blend(_current, _next, _fadeDuration <= 0f ? 1f : Math.Clamp(_fade / _fadeDuration, 0f, 1f));
            pose = _blend;
        }
        // A bone the pose leaves where it is is not written: its children and colliders hear of no move.
        for (int i = 0; i < _bones.Length; i++) _bones[i].SetLocalRotationIfChanged(_bindRotations[i] * pose.rotations[i]);
        _bones[0].SetLocalPositionIfChanged(_bindRootPosition + pose.rootOffset);
        // The rig turns the rotations just written, so it must follow them. The IK comes last
        // because it measures where the limbs ended up after the aim; run earlier, the aim would
        // pull the hands off their targets.
        if (_rig != null && _rig.isActiveAndEnabled) _rig.Apply();
        for (int i = 0; i < _ik.Count; i++) _ik[i].Apply(pose);
    }

    private void Sample(AnimatorState s, float time, Pose into)
    {
        // The buffer still holds an earlier sample, perhaps of another state, and a bone the clip
        // doesn't set would keep that rotation.
        into.Reset();
        float t = MathF.Max(time, 0f);
        // A loop takes the fraction, 2.3 becoming 0.3, while a one-shot stays at its end. The
        // clamp above matters for loops: a time just under 0 would wrap to almost 1 and show the
        // end of the clip for a frame.
        float n = s.motion.isLooping ? t - MathF.Floor(t) : MathF.Min(t, 1f);
        s.motion.Sample(n, into, this);
    }
}
