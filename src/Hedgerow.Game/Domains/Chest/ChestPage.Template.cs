/*
 * Builds the crate page from code: the background and light, the picture of the crate, the place
 * for the reward tiles, the buttons and a flash over everything. BuildRoom makes a separate scene
 * whose camera draws into a render texture, and Create shows that texture in the page's picture.
 * Create then hands the parts to a ChestPage on the same object as the panel view, which drives
 * them from there. The room is not a child of the page, so the page has to switch it on and off
 * and destroy it itself.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.Chest;

/// <summary>The crate page's layout and its crate scene: a camera drawing the crate into the page's picture.</summary>
public static class ChestPageTemplate
{
    // Far below the levels and away from the weapon previews, out of every other camera's reach.
    public static readonly Vector3 RoomOrigin = new(-600f, -4000f, 0f);
    /// <summary>
    /// Relative to the room. The page moves the camera away from here during the reveal and puts it
    /// back on closing.
    /// </summary>
    public static readonly Vector3 CameraStart = new(0f, 1.55f, -3.4f);
    public const int TextureSize = 1024;

    /// <summary>
    /// Without systems the layout is still built; the page then has no ads and no crate system and
    /// must cope with both being null.
    /// </summary>
    public static Template Create(GameSystems? systems) => new(nameof(ChestPage), parent =>
    {
        var view = UiKit.Page(nameof(ChestPage), parent, nameof(ChestPage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#2F3824"), UiKit.Night));

        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.93f), new Vector2(1300f, 160f), Vector2.Zero);
        var titleText = UiKit.Label(title, "", 96f, UiKit.Brass);

        // The light out of the open crate: turning rays over a soft glow that brightens to its middle.
        var glow = UiKit.Rect("InsideLight", root, new Vector2(0.5f, 0.64f), new Vector2(1300f, 1300f), Vector2.Zero);
        var rays = UiKit.Rect("Rays", glow, new Vector2(0.5f, 0.5f), new Vector2(1300f, 1300f), Vector2.Zero);
        rays.gameObject.AddComponent<LightRays>();
        // Six bars 30 degrees apart cover only half a turn, which is enough because each bar
        // reaches out on both sides of the middle.
        for (int i = 0; i < 6; i++)
        {
            var ray = UiKit.Rect("Ray", rays, new Vector2(0.5f, 0.5f), new Vector2(150f, 1300f), Vector2.Zero);
            ray.localRotation = Engine.Mathematics.MathUtil.Euler(0f, 0f, i * 30f);
            UiKit.Fill(ray, Color.Hex("#FFE7A0").WithAlpha(0.06f)).raycastTarget = false;
        }
        // Circles of 900, 720, 540 and 360 lie on one another with alphas from 0.07 to 0.13. Only
        // the middle is covered by all four, so it comes out brightest, at about 0.34 together.
        for (int i = 0; i < 4; i++)
        {
            float d = 900f - i * 180f;
            var ring = UiKit.Rect("Glow", glow, new Vector2(0.5f, 0.5f), new Vector2(d, d), Vector2.Zero);
            UiKit.Fill(ring, Color.Hex("#FFE7A0").WithAlpha(0.07f + i * 0.02f), ImageShape.Circle).raycastTarget = false;
        }

        var shadowRt = UiKit.Rect("CrateShadow", root, new Vector2(0.5f, 0.575f), new Vector2(620f, 130f), Vector2.Zero);
        var shadow = UiKit.Fill(shadowRt, new Color(0f, 0f, 0f, 0.55f), ImageShape.Circle);
        shadow.raycastTarget = false;

        var crateRt = UiKit.Rect("Crate", root, new Vector2(0.5f, 0.68f), new Vector2(1400f, 1400f), Vector2.Zero);
        var picture = crateRt.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;

        var content = UiKit.Rect("Rewards", root, new Vector2(0.5f, 0.4f), new Vector2(1300f, 1400f), Vector2.Zero);

        // The group lets the page fade both buttons and block their presses as one. They are 620
        // wide and set 330 to either side, which leaves a gap of 40 between them.
        var buttonsRt = UiKit.Rect("Buttons", root, new Vector2(0.5f, 0.085f), new Vector2(1320f, 190f), Vector2.Zero);
        var buttons = buttonsRt.gameObject.AddComponent<CanvasGroup>();
        var twice = UiKit.Rect("Double", buttonsRt, new Vector2(0.5f, 0.5f), new Vector2(620f, 180f), new Vector2(-330f, 0f));
        var rewarded = RewardedButton.Create(twice, UiKit.Amber, "double_reward", 64f, UiKit.Brown);
        var collect = UiKit.Rect("Collect", buttonsRt, new Vector2(0.5f, 0.5f), new Vector2(620f, 180f), new Vector2(330f, 0f));
        var collectButton = UiKit.Button(collect, UiKit.Olive);
        UiKit.Term(collect, "Label", "collect", 72f, UiKit.Ink);

        var flashRt = UiKit.Span("Flash", root, Vector2.Zero, Vector2.One);
        // The flash covers the whole page, so neither its image nor its group may take presses, or
        // the buttons beneath could not be reached.
        UiKit.Fill(flashRt, Color.white).raycastTarget = false;
        var flash = flashRt.gameObject.AddComponent<CanvasGroup>();
        flash.alpha = 0f;
        flash.blocksRaycasts = false;

        var (room, camera) = BuildRoom();
        // The picture shows whatever the room's camera last drew; the crate itself is never a
        // child of the page.
        picture.texture = camera.targetTexture as Texture;

        // ChestPage.Awake uses the room, the light and both buttons, so these fields must be
        // filled by the time it runs.
        var page = root.gameObject.AddComponent<ChestPage>();
        page.adsSystem = systems?.Ads;
        page.chestSystem = systems?.Chests;
        page.titleText = titleText;
        page.insideLight = glow.gameObject;
        page.CrateShadow = shadow;
        page.rewardContent = content;
        page.buttons = buttons;
        rewarded.ads = systems?.AdsSource;
        page.rewardedButton = rewarded;
        page.collectButton = collectButton;
        page.flash = flash;
        page.chestRoom = room;
        page.cameraTransform = camera.transform;
        return root.gameObject;
    });

    /// <summary>The crate's own small scene: a camera into a render texture and a warm key light.</summary>
    public static (GameObject room, Camera camera) BuildRoom()
    {
        var room = new GameObject("ChestRoom");
        // The room outlives a scene change, so it goes only when ChestPage.OnDestroy destroys it.
        Hedgerow.Engine.Objects.Object.DontDestroyOnLoad(room);
        room.transform.position = RoomOrigin;
        var camGo = new GameObject("Camera", room.transform);
        camGo.transform.localPosition = CameraStart;
        // LookAt takes a world position, hence RoomOrigin is added. The aim is a little above the
        // floor, which tilts the camera down by about 18 degrees.
        camGo.transform.LookAt(RoomOrigin + new Vector3(0f, 0.42f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 34f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 30f;
        // Alpha zero keeps the picture clear around the crate, so that the page's light and shadow
        // show through.
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.clearColor = true;
        cam.targetTexture = new RenderTexture(TextureSize, TextureSize);
        var lightGo = new GameObject("Light", room.transform);
        lightGo.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.8f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.color = new Color(1f, 0.93f, 0.8f);
        light.shadows = false;
        return (room, cam);
    }
}
