/*
 * Checks how FPS_PerPlatformSettings makes the main camera ask for its colour and depth textures.
 * Enabling it notes the camera's two flags and sets both; disabling it puts the noted values back.
 * The first two tests build the camera by hand, and the last plays into a real level, where the
 * render preset and the power save switch decide.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.Scripts;

public sealed class PerPlatformSettingsTests
{
    /// <summary>
    /// The pair with both flags already true is left out, as it could not show a difference between
    /// restoring the flags and leaving them alone.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Enabled_RequiresBothTextures_AndDisabled_RestoresWhatTheCameraHad(bool color, bool depth)
    {
        using var game = new GameTestEngine();
        // The camera, its tag and its settings must be in place before the holder is added,
        // because adding the component enables it at once.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var settings = camGo.AddComponent<CameraRenderSettings>();
        settings.requiresColorTexture = color;
        settings.requiresDepthTexture = depth;

        var holder = new GameObject("Settings").AddComponent<FPS_PerPlatformSettings>();
        Assert.True(settings.requiresColorTexture);
        Assert.True(settings.requiresDepthTexture);
        Assert.Equal(color, holder.defaultOpaueColorUsing);
        Assert.Equal(depth, holder.defaultDepthUsing);

        holder.enabled = false;
        Assert.Equal(color, settings.requiresColorTexture);
        Assert.Equal(depth, settings.requiresDepthTexture);
    }

    /// <summary>
    /// Two cases in one run: first there is no main camera at all, then there is one without
    /// CameraRenderSettings.
    /// </summary>
    [Fact]
    public void WithoutAMainCameraOrItsSettings_ItDoesNothing()
    {
        using var game = new GameTestEngine();
        var holder = new GameObject("Settings").AddComponent<FPS_PerPlatformSettings>();
        holder.enabled = false;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        // Enabling again makes the holder look for the camera a second time, now that one exists.
        holder.enabled = true;
        holder.enabled = false;
        // The missing settings component must not be added on the camera's behalf either.
        Assert.Null(camGo.GetComponent<CameraRenderSettings>());
    }

    [Theory]
    [InlineData(RenderPreset.High, true)]
    [InlineData(RenderPreset.Low, false)]
    public void InALevel_TheMainCameraAsksForItsTextures_OnTheHighPresetOnly_FollowingThePowerSaveSwitch(RenderPreset detected, bool asked)
    {
        using var run = new GameRun();
        // Set before the level loads, so that the level's camera starts under this preset.
        RenderQuality.Current.Detected = detected;
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        var settings = Camera.main!.GetComponent<CameraRenderSettings>()!;
        // Reads the flags from the live component at each call, so one helper serves before and
        // after the switch is flipped.
        void AssertAsked(bool expected)
        {
            Assert.Equal(expected, settings.requiresColorTexture);
            Assert.Equal(expected, settings.requiresDepthTexture);
        }
        AssertAsked(asked);

        // No frame runs between the switch and the check, so the flags must follow the variable's
        // change directly. Switching back returns to what the preset gives, which on Low is still
        // false.
        run.Systems.Variables.isPowerSaveModeOn.Value = true;
        AssertAsked(false);
        run.Systems.Variables.isPowerSaveModeOn.Value = false;
        AssertAsked(asked);
        // Headless, nothing draws: no texture is kept for the camera.
        Assert.Null(settings.opaqueTexture);
        Assert.Null(settings.depthTexture);
    }
}
