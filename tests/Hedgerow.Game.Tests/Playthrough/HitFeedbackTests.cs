/*
 * Boots the whole game for each test and checks what the player sees in a fight: the feedback on a
 * struck target, and where the fight's buttons sit on the screen. A test first runs frames until
 * the player is in cover, because the targets and buttons it reads belong to a running level. The
 * hit tests then deal one hit, run a few more frames so that the feedback can appear, and read the
 * components on the target. The layout test turns UI corners into screen rectangles and measures
 * their distance to the screen's edges.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Tutorials;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>A hit that does not kill is seen on the target: its damage number, its health bar, a flinch and the impact.</summary>
public sealed class HitFeedbackTests
{
    /// <summary>
    /// The two rows meet different targets: the training level's dummy answers with dust and an
    /// offset, a mission's enemy with blood and a counted hit animation.
    /// </summary>
    [Theory]
    [InlineData(false, EffectLibrary.BloodPuff)]
    [InlineData(true, EffectLibrary.ImpactDust)]
    public void AHitThatDoesNotKill_ShowsItsNumberBarFlinchAndImpact(bool training, string impact)
    {
        using var run = new GameRun(newTutorial: training);
        // Until a level and its step exist, the null-conditional chain yields null, and null > 0
        // is false, so the wait goes on instead of throwing.
        Assert.True(run.RunUntil(() => PlayerController.Instance?.variables.characterState.Value == CharacterState.Cover
            && run.Chapters.CurrentLevelController?.StepController?.CurrentStep?.Targets.Count > 0, 60f), run.Problems());
        var target = run.Chapters.CurrentLevelController!.StepController!.CurrentStep!.Targets[0];
        var receiver = target.GetComponent<DamageReceiver>()!;
        int before = receiver.health.Value;
        // Read before the hit, since the check further down needs the pool's count from both sides
        // of it.
        int free = EffectPool.Current.FreeCount(impact);

        Assert.True(receiver.BulletHit(7, target.transform.position + new Vector3(0f, 1.2f, 0f), -Vector3.UnitZ, false, Vector3.UnitZ));
        // A condition that is never true spends the whole budget: 0.2 s * 60 = 12 frames, enough
        // for the number, bar and flinch to show but not to fade.
        run.RunUntil(() => false, 0.2f);

        Assert.Equal(before - 7, receiver.health.Value);
        var info = target.GetComponent<HitInfoController>()!;
        Assert.Equal("7", info.DamageItem?.infoText?.text);
        Assert.Equal(1f, info.DamageItem!.CanvasGroup.alpha);
        var bar = Shown<TargetHealthBarView>(target);
        Assert.True(bar.Visible, "the health bar stays hidden");
        // Both are drawn over the target's head, not where its 3D turn and place would throw screen pixels.
        var head = Engine.Rendering.Camera.main!.WorldToScreenPoint(target.transform.position + new Vector3(0f, 1.8f, 0f));
        foreach (var rt in new[] { (RectTransform)bar.transform, (RectTransform)info.DamageItem.transform })
        {
            // Corners 0 and 2 are opposite, so their average is the centre: (100, 200) and (300,
            // 240) give (200, 220).
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2f;
            // The band is lopsided because the feedback belongs above the head: up to 600 pixels
            // over it but only 50 under, and 250 to either side.
            Assert.True(MathF.Abs(centre.X - head.X) < 250f && centre.Y > head.Y - 50f && centre.Y < head.Y + 600f,
                $"{rt.name} drawn at {centre}, away from the head at {head}");
        }
        // Playing an effect takes one from the pool, so 4 free before must be 3 or fewer now. A
        // pool that was already empty cannot drop further, so that case passes.
        Assert.True(EffectPool.Current.FreeCount(impact) < free || free == 0, "no impact where the bullet struck");
        if (training) Assert.NotEqual(Vector3.Zero, target.GetComponent<DummyHitReaction>()!.Offset);
        else Assert.Equal(1, target.GetComponent<EnemyHitAnimation>()!.Reactions);
    }

    [Theory]
    [InlineData("en", "HEADSHOT")]
    [InlineData("de", "KOPFSCHUSS")]
    public void AKillingHeadshot_IsNamedOverTheTarget_InThePlayersLanguage(string language, string words)
    {
        // The training level gives both languages the same dummy, so only the words differ between
        // the rows.
        using var run = new GameRun(newTutorial: true);
        Assert.True(run.RunUntil(() => PlayerController.Instance?.variables.characterState.Value == CharacterState.Cover
            && run.Chapters.CurrentLevelController?.StepController?.CurrentStep?.Targets.Count > 0, 60f), run.Problems());
        // Set after the boot and before the shot, so the label made by the hit is the first one
        // that has to follow it.
        Engine.Text.LocalizationManager.CurrentLanguage = language;
        var target = run.Chapters.CurrentLevelController!.StepController!.CurrentStep!.Targets[0];
        var head = target.GetComponentsInChildren<Engine.Physics.Collider>().First(c => TargetHitListener.IsHeadCollider(c.name)).transform.position;
        var gun = PlayerController.Instance!.weaponController!.currentFireController!;
        // Five units back along Z and fired along +Z, the line runs straight through the head: a
        // head at z = 12 is shot from z = 7.
        var from = head - new Vector3(0f, 0f, 5f);

        // This goes through the gun's own hit handling instead of calling the receiver, so the
        // collider on the line decides that it is a headshot. HitLayers -1 sets every layer bit,
        // and the damage of 1000 is there to kill with one shot.
        gun.HandleHits(new PlayerGunFireInfo { ShootPosition = from, ShootDirection = Vector3.UnitZ, HitLayers = -1, BaseDamage = 1000f });
        run.RunUntil(() => false, 0.2f);

        Assert.True(target.GetComponent<DamageReceiver>()!.health.Value <= 0);
        Assert.Equal(words, target.GetComponent<HitInfoController>()!.HitItem?.infoText?.text);
    }

    /// <summary>
    /// Finds a view on the canvases that follow the target, skipping followers that have no canvas
    /// yet. First throws when none carries the view, so a missing bar fails the test here.
    /// </summary>
    private static T Shown<T>(Engine.Objects.Component target) where T : Engine.Objects.Component =>
        target.GetComponentsInChildren<FollowingCanvas>().Select(f => f.Canvas?.GetComponent<T>()).First(c => c != null)!;
}

/// <summary>The fight's buttons where a mouse needs them: aim with room to drag, the medkit and grenade off the field.</summary>
public sealed class FightLayoutTests
{
    [Fact]
    public void TheAimButton_LeavesRoomToDragBeforeTheTurningBorder_AndTheConsumablesStayInTheForeground()
    {
        using var run = new GameRun();
        Assert.True(run.RunUntil(() => PlayerController.Instance?.variables.characterState.Value == CharacterState.Cover
            && Engine.Objects.GameObject.Find("MedkitButton") is { activeInHierarchy: true }, 60f), run.Problems());
        var input = run.Test.Engine.Input;
        // Turns screen pixels into the drag's reference pixels. The width alone sets the scale,
        // for vertical distances too: a screen half the reference width counts 100 pixels as 200.
        float toRef = AimDrag.ReferenceWidth / input.ScreenWidth;
        var aim = Rect("AimButton");
        // From anywhere on the button a drag goes at least 250 reference pixels right or down, and from its middle
        // at least 450, before the border takes over.
        Assert.True((input.ScreenWidth - aim.Right) * toRef - AimDrag.EdgeZone >= 250f, $"right edge at {aim.Right} of {input.ScreenWidth}");
        // Y grows upwards from the screen's bottom, so the button's lower edge is itself the
        // distance left for a downward drag.
        Assert.True(aim.Bottom * toRef - AimDrag.EdgeZone >= 250f, $"bottom edge at {aim.Bottom}");
        Assert.True((input.ScreenWidth - aim.CentreX) * toRef - AimDrag.EdgeZone >= 450f);
        Assert.True(aim.CentreY * toRef - AimDrag.EdgeZone >= 450f);
        // The medkit and the grenade sit in the bottom fifth, below the horizon where enemies stand.
        foreach (var name in new[] { "MedkitButton", "GrenadeButton" })
            Assert.True(Rect(name).Top <= input.ScreenHeight * 0.2f, $"{name} reaches up to {Rect(name).Top} of {input.ScreenHeight}");
    }

    private readonly record struct ScreenRect(float Left, float Bottom, float Right, float Top)
    {
        public float CentreX => (Left + Right) * 0.5f;
        public float CentreY => (Bottom + Top) * 0.5f;
    }

    /// <summary>
    /// Needs the named object to exist and to sit on a RectTransform; the wait for the medkit
    /// button comes first for that reason.
    /// </summary>
    private static ScreenRect Rect(string name)
    {
        var corners = new Vector3[4];
        ((Engine.UI.RectTransform)Engine.Objects.GameObject.Find(name)!.transform).GetWorldCorners(corners);
        return new ScreenRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
