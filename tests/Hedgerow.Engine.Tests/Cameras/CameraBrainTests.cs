/*
 * Checks how CameraBrain picks a virtual camera and moves the real camera to it, by cut or by
 * blend. The constructor puts a Camera and a brain on one object, and Cam adds virtual cameras
 * that compete by priority. The brain acts only as the engine runs, so a test changes priorities
 * or settings, runs frames or seconds, and then reads the real camera's transform and lens.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tests.Cameras;

public sealed class CameraBrainTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Camera _camera;
    private readonly CameraBrain _brain;

    public CameraBrainTests()
    {
        var go = new GameObject("Main Camera");
        _camera = go.AddComponent<Camera>();
        _brain = go.AddComponent<CameraBrain>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The camera is enabled as soon as the component is added, so the order of Cam calls is also
    /// the order that settles ties.
    /// </summary>
    private static VirtualCamera Cam(string name, int priority, Vector3 position, float fov = 60f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var vc = go.AddComponent<VirtualCamera>();
        vc.Priority = priority;
        vc.FieldOfView = fov;
        return vc;
    }

    [Fact]
    public void Brain_FollowsTheHighestPriority_TiesGoToTheLastEnabled()
    {
        var low = Cam("Low", 5, new Vector3(1, 0, 0));
        var high = Cam("High", 20, new Vector3(2, 0, 0));
        var tie = Cam("Tie", 20, new Vector3(3, 0, 0));
        // With a cut the camera reaches its new place in the same frame, so positions can be
        // checked without waiting for a blend.
        _brain.DefaultBlend = CameraBlend.Cut;
        _t.RunFrames(1);
        Assert.Same(tie, _brain.ActiveVirtualCamera);

        // Switching off and on again makes this the last one enabled, so it wins the tie at 20
        // from the camera made after it.
        high.enabled = false;
        high.enabled = true;
        _t.RunFrames(1);
        Assert.Same(high, _brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), _camera.transform.position);

        // A camera drops out in two ways, through an inactive object or a disabled component, and
        // both must leave the lowest priority in charge.
        high.gameObject.SetActive(false);
        tie.enabled = false;
        _t.RunFrames(1);
        Assert.Same(low, _brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), _camera.transform.position);
    }

    [Fact]
    public void RaisingAPriority_BlendsPositionAndLensOverTheBlendTime()
    {
        Cam("A", 10, Vector3.Zero, 40f);
        var b = Cam("B", 5, new Vector3(10, 0, 0), 80f);
        _brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1f);
        // These frames make A live first, so that raising B has something to blend from.
        _t.RunFrames(2);

        b.Priority = 30;
        // Half way through a 1 s ease-in-out the blend is at its middle: X near 5 and a field of
        // view near 60. The ranges allow a tenth of the way to either side.
        _t.Host.RunSeconds(0.5f);
        Assert.True(_brain.IsBlending);
        // The incoming camera counts as active from the start of the blend, not from its end.
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.InRange(_camera.transform.position.X, 4f, 6f);
        Assert.InRange(_camera.fieldOfView, 56f, 64f);

        _t.Host.RunSeconds(0.6f);
        Assert.False(_brain.IsBlending);
        Assert.Equal(10f, _camera.transform.position.X, 3);
        Assert.Equal(80f, _camera.fieldOfView, 3);
    }

    /// <summary>
    /// The change is from A to B in each case. A rule for B to A must not match it, so the last
    /// case falls back to the 1 s default blend.
    /// </summary>
    [Theory]
    [InlineData("A", "B", true)]
    [InlineData(CameraBrain.AnyCamera, "B", true)]
    [InlineData("A", CameraBrain.AnyCamera, true)]
    [InlineData("B", "A", false)]
    public void CustomBlend_ByNameOrWildcard_OverridesTheDefault(string from, string to, bool cuts)
    {
        Cam("A", 10, Vector3.Zero);
        var b = Cam("B", 5, new Vector3(10, 0, 0));
        _brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1f);
        _brain.CustomBlends.Add(new CustomBlend(from, to, CameraBlend.Cut));
        _t.RunFrames(2);

        b.Priority = 30;
        _t.RunFrames(1);

        Assert.Equal(cuts, !_brain.IsBlending);
    }

    [Fact]
    public void FixedStepping_KeepsTheCameraStillAtTimeScaleZero()
    {
        var a = Cam("A", 10, Vector3.Zero);
        a.gameObject.AddComponent<CameraNoise>().AmplitudeGain = 3f;
        var b = Cam("B", 5, new Vector3(10, 0, 0));
        // The brain now moves only in fixed steps, and none run at time scale 0. Neither the noise
        // on A nor B's higher priority may then reach the camera.
        _brain.UpdateMethod = BrainUpdateMethod.FixedUpdate;
        _t.RunFrames(3);
        var pose = (_camera.transform.position, _camera.transform.rotation);

        Time.timeScale = 0f;
        b.Priority = 30;
        _t.RunFrames(30);
        Assert.Equal(pose, (_camera.transform.position, _camera.transform.rotation));

        Time.timeScale = 1f;
        // The waiting change starts when time does, and 2.5 s is long enough for the brain's own
        // default blend to finish.
        _t.Host.RunSeconds(2.5f);
        Assert.Equal(10f, _camera.transform.position.X, 3);
    }

    [Fact]
    public void NoiseGain_ShakesTheCameraAroundItsPose_AndZeroGainHoldsIt()
    {
        var a = Cam("A", 10, new Vector3(0, 2, 0));
        var noise = a.gameObject.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 2f;
        // Noise can pass close to zero in a given frame, so the largest angle over 30 frames is
        // tested. It must be visible, yet stay within 5°.
        float maxAngle = 0f;
        for (int i = 0; i < 30; i++)
        {
            _t.RunFrames(1);
            maxAngle = MathF.Max(maxAngle, Mathematics.MathUtil.Angle(_camera.transform.rotation, Quaternion.Identity));
        }
        Assert.InRange(maxAngle, 0.1f, 5f);

        noise.AmplitudeGain = 0f;
        // The gain is read afresh as the camera updates, so one frame at zero brings back the
        // exact pose with no shake left over.
        _t.RunFrames(1);
        Assert.Equal(new Vector3(0, 2, 0), _camera.transform.position);
        Assert.True(Mathematics.MathUtil.Angle(_camera.transform.rotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void FollowAndLookAt_PlaceAndTurnTheCamera()
    {
        var target = new GameObject("Target").transform;
        target.position = new Vector3(0, 0, 5);
        var follower = new GameObject("Hero").transform;
        follower.position = new Vector3(0, 0, -1);
        // The position given here is overridden by Follow: the follower's z of -1 plus the offset
        // of -2 gives -3. The target lies straight ahead on the same axis, so the camera must face
        // +Z.
        var vc = Cam("Follow", 10, Vector3.Zero);
        vc.Follow = follower;
        vc.FollowOffset = new Vector3(0, 0, -2);
        vc.LookAt = target;
        _t.RunFrames(1);

        Assert.Equal(new Vector3(0, 0, -3), _camera.transform.position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, _camera.transform.forward) < 1e-3f);
    }

    [Fact]
    public void DestroyedLiveCamera_HandsOverWithoutError()
    {
        var a = Cam("A", 30, Vector3.Zero);
        Cam("B", 10, new Vector3(4, 0, 0));
        _t.RunFrames(2);
        Hedgerow.Engine.Objects.Object.Destroy(a.gameObject);
        // The brain must get from a camera that no longer exists to B. The wait covers the default
        // blend, after which X is exactly B's 4.
        _t.Host.RunSeconds(2.5f);

        Assert.Equal("B", _brain.ActiveVirtualCamera!.name);
        Assert.Equal(4f, _camera.transform.position.X, 3);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Level >= Logging.LogLevel.Error);
    }
}
