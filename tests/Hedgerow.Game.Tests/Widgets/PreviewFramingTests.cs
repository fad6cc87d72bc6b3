/*
 * Turns each listed weapon through a full circle on its preview station and projects the position
 * of its parts through the station's camera, gathering the ones that leave the picture.
 * StartRender has to precede the loop, because the loop walks the parts of the station's
 * RenderObject.
 */
using System.Numerics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Widgets;

/// <summary>The armory's turning previews keep the whole weapon in their square picture.</summary>
public sealed class PreviewFramingTests
{
    [Theory]
    [InlineData("m1_garand")]
    [InlineData("kar98_scoped")]
    [InlineData("mg42_mounted")]
    [InlineData("bar")]
    [InlineData("springfield_scoped")]
    [InlineData("lee_enfield_scoped")]
    public void EveryPartOfTheWeapon_StaysInThePicture_AsItTurns(string key)
    {
        using var run = GameRun.AtHome(4);
        Hedgerow.Game.Armory.ArmoryPage.OpenOn(Hedgerow.Game.Weapon.WeaponType.Rifle);
        run.Test.RunFrames(2);
        var provider = RenderSourceProvider.Instance!;
        var model = run.Systems.WeaponSystem.GetModel(key)!;
        var station = provider.Station(model.type, 0);
        station.StartRender(key, 0f);
        var camera = station.Source.RenderCamera!;
        // The station draws into a square texture.
        var projection = camera.ProjectionMatrix(1f);
        var outside = new List<string>();
        // Eight views, from 0 to 315 degrees in steps of 45.
        for (int yaw = 0; yaw < 360; yaw += 45)
        {
            station.Rotator.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            foreach (var part in station.RenderObject!.GetComponentsInChildren<ShapeRenderer>())
            {
                // The part's origin is what gets tested, not the extent of its shape.
                var world = part.WorldMatrix.Translation;
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(world, camera.ViewMatrix), 1f), projection);
                float x = clip.X / clip.W, y = clip.Y / clip.W;
                // After the division by W the picture spans -1 to 1 on both axes, so 0.95 keeps a
                // small margin. A W of zero or less is a point not in front of the camera, whose
                // divided x and y could still look in range.
                if (clip.W <= 0f || MathF.Abs(x) > 0.95f || MathF.Abs(y) > 0.95f) outside.Add($"{part.gameObject.name}@{yaw} ({x:0.00}, {y:0.00})");
            }
        }
        Assert.True(outside.Count == 0, "out of the picture: " + string.Join(", ", outside));
        station.StopRender();
    }
}
