/*
 * Creates the whole map in code and hands back its controller, not yet laid out: the caller still
 * has to call Init. Tiles and spots are placed with the same two step vectors, a along a row and b
 * to the next row, so every spot stands exactly on a tile centre. The controller depends on that,
 * since it finds red tiles by stepping one radius from a spot's centre. Spot and Soldier assemble
 * the parts and wire them into the components that move them later.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Menu.MissionMap;

/// <summary>Builds a chapter's 3D map from primitives: a hex field, the mission spots along a winding road, three soldiers.</summary>
public static class MissionMapBuilder
{
    private static readonly Color Grass = Color.Hex("#6F7F45");
    private static readonly Color GrassDark = Color.Hex("#5E6E3A");
    private static readonly Color Red = Color.Hex("#C8473A").WithAlpha(0.75f);

    /// <summary>A map of <paramref name="missions"/> spots under the parent, tiles <see cref="MissionMapController.radius"/> apart.</summary>
    public static MissionMapController Build(Transform parent, int missions)
    {
        var root = new GameObject("MissionMap", parent);
        var hexes = new GameObject("Hexes", root.transform);
        hexes.AddComponent<HexeAreaController>();
        var map = root.AddComponent<MissionMapController>();
        map.hexParent = hexes.transform;
        float r = map.radius;
        // Steps to two neighbouring tiles 60 degrees apart; a * q + b * row reaches any tile
        // centre, and each row shifts half a tile along x.
        var a = MissionMapController.Direction(0) * r;
        var b = MissionMapController.Direction(1) * r;

        // A band of tiles along the x axis, wide enough for three rings around every spot.
        int length = Math.Max(2, missions) * 2 + 8;
        // Ten missions give a length of 28, so columns -4 to 27 in 11 rows make 352 tiles.
        for (int row = -5; row <= 5; row++)
        for (int col = -4; col < length; col++)
        {
            // Offset rows so the band stays straight: each row starts half a tile back.
            int q = col - (row + (row & 1)) / 2;
            // The bracket in q is even for negative rows too, so the halving is exact: row 1 gives
            // q = col - 1 and row -5 gives q = col + 2, and both start at x = col - 0.5 tiles.
            var tile = new GameObject($"Hex {q},{row}", hexes.transform);
            tile.transform.localPosition = a * q + b * row;
            ShapeRenderer.AddPart(tile.transform, "Ground", Shape.Cylinder, (q + row) % 3 == 0 ? GrassDark : Grass,
                new Vector3(0f, -0.05f, 0f), new Vector3(r * 1.1f, 0.05f, r * 1.1f)).castShadows = false;
            // Lies a little higher than the ground part, so the red covers the grass when shown.
            var red = ShapeRenderer.AddPart(tile.transform, "RedZone", Shape.Cylinder, Red, new Vector3(0f, 0.02f, 0f), new Vector3(r * 0.98f, 0.02f, r * 0.98f));
            red.castShadows = false;
            // The zone is set after the component is added, so the tile links and hides it in its
            // first Work. That makes the first layout appear at once instead of flashing every
            // tile that isn't red.
            tile.AddComponent<EmptyHexArea>().redZone = red.gameObject;
        }

        // Spots every second tile along the band, swinging one row up and down.
        for (int i = 0; i < missions; i++)
        {
            // The rows repeat as 0, 1, 0, -1.
            int row = i % 4 == 1 ? 1 : i % 4 == 3 ? -1 : 0;
            // The same offset formula as for the tiles with col = 2 * i, which keeps the spot on a
            // tile centre: spot 1 gets row 1 and q = 1, and spot 3 gets row -1 and q = 6.
            int q = i * 2 - (row + (row & 1)) / 2;
            map.missionViews.Add(Spot(root.transform, i, a * q + b * row));
        }
        // Three soldiers, to match the three attack points that Spot makes; the controller pairs
        // them by index.
        for (int i = 0; i < 3; i++) map.mapSoldiers.Add(Soldier(root.transform, "Soldier " + i, Color.Hex("#56633A")));
        // The tiles were made after the controller awoke.
        map.ReadTiles();
        return map;
    }

    private static MissionView Spot(Transform parent, int index, Vector3 at)
    {
        var go = new GameObject("Mission " + (index + 1), parent);
        go.transform.localPosition = at;
        ShapeRenderer.AddPart(go.transform, "Base", Shape.Box, Color.Hex("#8C8457"), new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 0.3f, 1.2f));
        ShapeRenderer.AddPart(go.transform, "House", Shape.Box, Color.Hex("#B9AE92"), new Vector3(-0.25f, 0.55f, 0.2f), new Vector3(0.6f, 0.5f, 0.5f));
        ShapeRenderer.AddPart(go.transform, "Pole", Shape.Cylinder, Color.Hex("#3B3F42"), new Vector3(0.35f, 1.2f, -0.2f), new Vector3(0.06f, 0.9f, 0.06f));
        var flagParent = new GameObject("FlagParent", go.transform);
        var pole = new GameObject("FlagPole", go.transform);
        pole.transform.localPosition = new Vector3(0.35f, 1f, -0.2f);
        flagParent.transform.SetParent(pole.transform, false);
        // The raised height must equal the 1 at which FlagController's animation ends. The holder
        // sits at height 1, so the flag flies at 2 and dips to 0.9 for the swap.
        flagParent.transform.localPosition = new Vector3(0f, 1f, 0f);
        var cloth = ShapeRenderer.AddPart(flagParent.transform, "Flag", Shape.Box, Color.Hex("#8E2B24"), new Vector3(0.3f, 0f, 0f), new Vector3(0.55f, 0.35f, 0.03f));
        var flag = go.AddComponent<FlagController>();
        flag.flagParent = flagParent.transform;
        flag.flagMeshRenderer = cloth;

        var border = new GameObject("Border", go.transform);
        // Six bars form a closed hexagon: at 1.1 from the centre, a side is 2 * 1.1 / √3 = 1.27
        // long. Turning each bar by the angle of its direction keeps it square to that direction.
        for (int k = 0; k < 6; k++)
        {
            var d = MissionMapController.Direction(k);
            var side = ShapeRenderer.AddPart(border.transform, "Side", Shape.Box, Color.Hex("#E8B84A"), d * 1.1f + new Vector3(0f, 0.05f, 0f), new Vector3(0.08f, 0.06f, 1.27f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 3f));
            side.castShadows = false;
        }
        border.SetActive(false);

        var points = new GameObject("AttackPoints", go.transform);
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("Point " + i, points.transform);
            // The points stand on the spot's negative x side at z -0.7, 0 and 0.7. The quarter
            // turn faces them along positive x, towards the house and the defenders, and a soldier
            // takes over this rotation when it arrives.
            p.transform.localPosition = new Vector3(-2.2f, 0f, (i - 1) * 0.7f);
            p.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        }

        var cam = new GameObject("Camera", go.transform);
        cam.transform.localPosition = new Vector3(-3.5f, 7f, -7f);
        var vcam = cam.AddComponent<VirtualCamera>();
        // Under any camera of a level, so the map never takes a fight's view.
        vcam.Priority = -50;
        vcam.LookAt = go.transform;
        vcam.FieldOfView = 45f;
        // Starts disabled, so building many spots doesn't bring in as many active cameras.
        vcam.enabled = false;

        var view = go.AddComponent<MissionView>();
        view.virtualCamera = vcam;
        view.borderLine = border;
        view.attackSoldierTargetPoints = points.transform;
        view.flagController = flag;
        for (int i = 0; i < 2; i++)
        {
            var defender = Soldier(go.transform, "Defender " + i, Color.Hex("#5A5E66"));
            defender.transform.localPosition = new Vector3(0.6f, 0.3f, (i - 0.5f) * 0.8f);
            // Turned the opposite way to the attack points, so defenders and attackers face each
            // other.
            defender.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
            view.defenceSoldiers.Add(defender);
        }
        return view;
    }

    private static MapSupportSoldier Soldier(Transform parent, string name, Color uniform)
    {
        var go = new GameObject(name, parent);
        // All visible parts hang under Body, so the crouch can scale them without touching the
        // root, which the soldier's script moves and turns.
        var body = new GameObject("Body", go.transform);
        ShapeRenderer.AddPart(body.transform, "Torso", Shape.Capsule, uniform, new Vector3(0f, 0.3f, 0f), new Vector3(0.22f, 0.15f, 0.22f));
        ShapeRenderer.AddPart(body.transform, "Head", Shape.Sphere, Color.Hex("#D9B48A"), new Vector3(0f, 0.62f, 0f), new Vector3(0.16f));
        ShapeRenderer.AddPart(body.transform, "Helmet", Shape.Sphere, uniform, new Vector3(0f, 0.68f, 0f), new Vector3(0.19f, 0.1f, 0.19f));
        ShapeRenderer.AddPart(body.transform, "Rifle", Shape.Box, Color.Hex("#3B3F42"), new Vector3(0.1f, 0.4f, 0.2f), new Vector3(0.04f, 0.04f, 0.4f));
        var muzzle = ShapeRenderer.AddPart(body.transform, "Muzzle", Shape.Sphere, Color.Hex("#FFD66B"), new Vector3(0.1f, 0.4f, 0.44f), new Vector3(0.12f));
        muzzle.castShadows = false;
        // Hidden until Fire shows it for a moment.
        muzzle.gameObject.SetActive(false);
        var soldier = go.AddComponent<MapSupportSoldier>();
        soldier.muzzleParticle = muzzle.gameObject;
        soldier.speed = 3f;
        // The poses: crouched in cover, upright otherwise.
        soldier.animator = trigger => body.transform.localScale = trigger == "cover" ? new Vector3(1f, 0.7f, 1f) : Vector3.One;
        return soldier;
    }
}
