/*
 * While the model is free, LateUpdate spins it steadily, eases it back to the rotation it awoke
 * with when the speed is not positive, or swings it between two yaws. Hold stops this, Drag turns
 * the model directly, and Release lets it resume after two seconds. Angles are degrees about the Y
 * axis.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.UI.Preview;

/// <summary>Turns a preview model on its own, swings it between two angles, or lets a finger turn it.</summary>
public sealed class ModelViewRotator : MonoBehaviour
{
    public float firstRotateAngle;
    public float autoRotateSpeed;
    public float autoRotateDirection = 1f;
    public bool limitedAutoRotate;
    public float angleMin;
    public float angleMax = 360f;

    private bool _isHold;
    private Quaternion _defaultQuaternion = Quaternion.Identity;
    private float _freeTime;
    private float _direction = 1f;
    private float _progression;
    private Quaternion _minRotate = Quaternion.Identity;
    private Quaternion _maxRotate = Quaternion.Identity;

    public bool IsFree => !_isHold && Time.time >= _freeTime;

    protected override void Awake()
    {
        // Both limits are worked out here once, so changing angleMin or angleMax later does not
        // move the swing.
        _minRotate = Yaw(angleMin);
        _maxRotate = Yaw(angleMax);
        _defaultQuaternion = transform.localRotation;
    }

    protected override void OnEnable() => transform.localRotation = _minRotate;
    protected override void OnDisable() => transform.localRotation = _defaultQuaternion;

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    public void Reset()
    {
        _direction = 1f;
        _progression = 0f;
        transform.localRotation = Yaw(firstRotateAngle);
    }

    protected override void LateUpdate()
    {
        if (!IsFree) return;
        float dt = Time.deltaTime;
        if (!limitedAutoRotate)
        {
            if (autoRotateSpeed > 0f) transform.localRotation = transform.localRotation * Yaw(autoRotateSpeed * autoRotateDirection * dt);
            else transform.localRotation = Quaternion.Slerp(transform.localRotation, _defaultQuaternion, Math.Clamp(dt * 5f, 0f, 1f));
            return;
        }
        // Progress is a fraction of the swing: at speed 0.5 one way takes two seconds.
        _progression += dt * autoRotateSpeed * _direction;
        var target = Quaternion.Slerp(_minRotate, _maxRotate, Math.Clamp(_progression, 0f, 1f));
        // Closes part of the gap each frame, a tenth at dt 0.02; the clamp stops frames over 0.2 s
        // from overshooting.
        transform.localRotation = Quaternion.Slerp(transform.localRotation, target, Math.Clamp(dt * 5f, 0f, 1f));
        if (_progression >= 1f) _direction = -1f;
        else if (_progression <= 0f) _direction = 1f;
    }

    /// <summary>
    /// Five units of horizontal drag turn the model one degree, so 50 gives 10.
    /// </summary>
    public void Drag(Vector3 delta) => transform.localRotation = transform.localRotation * Yaw(delta.X / 5f);

    public void Hold() => _isHold = true;

    public void Release()
    {
        _isHold = false;
        _freeTime = Time.time + 2f;
    }
}
