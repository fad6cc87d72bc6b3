/*
 * Builds a demonstration scene entirely from code: covers with figures running between them, two
 * virtual cameras taking turns, physics crates around an explosive barrel, and a UI page with its
 * own preview camera. Build creates everything in one pass and must keep its order, since later
 * sections use objects that earlier ones made. After that the small nested behaviours run the
 * scene from their own Update methods and one coroutine, each holding its own timers and counters.
 * Objects are joined by fields set right after AddComponent, and in places by name, so renaming an
 * object can break a lookup.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow;

/// <summary>A small lit scene that shows the engine layer at work: primitives, a routine, a text label.</summary>
internal static class DemoScene
{
    public const string Name = "DemoScene";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        // The camera looks 12.5 units ahead and 4.8 down, about 21 degrees below level, which puts
        // the covers at z 4 and the crates behind them in view.
        camGo.transform.position = new Vector3(0.4f, 5.2f, -6.5f);
        camGo.transform.LookAt(new Vector3(0.4f, 0.4f, 6f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = MathUtil.Euler(42f, -70f, 0f);

        var ground = new GameObject("Ground");
        var g = ground.AddComponent<ShapeRenderer>();
        g.shape = Shape.Plane;
        g.color = Color.Hex("#6E8B4E");
        // The 40 by 60 figures recur in the walkable surface and in the ground collider, so a
        // change of ground size has to be made in all three places.
        ground.transform.localScale = new Vector3(40f, 1f, 60f);

        // Comes before BuildPresentationDemo, which looks up the cover named "Crate"; in the other
        // order the lookup would find nothing and the crate would not bounce when the cameras
        // change.
        BuildNavDemo(scene);

        var label = new GameObject("Title").AddComponent<ScreenText>();
        label.text = "HEDGEROW";
        label.fontSize = 48;
        label.position = new Vector2(24, 24);
        label.color = Color.Hex("#F4E9D0");
        var info = new GameObject("Info").AddComponent<ScreenText>();
        info.fontSize = 20;
        info.position = new Vector2(24, 80);
        info.color = Color.Hex("#F4E9D0");
        info.gameObject.AddComponent<FrameCounter>().label = info;

        BuildPresentationDemo(cam);
        BuildWorldDemo(scene);
        // Comes after the camera section because the preview set adds a second object named
        // "Crate", which the lookup by name could otherwise pick up.
        BuildUiDemo(scene, cam);
    }

    private const string DemoSounds = "Demo/sounds.json";

    /// <summary>Tweens, texts, sound and virtual cameras: two cameras taking turns with a blend, a pulsing label.</summary>
    private static void BuildPresentationDemo(Camera cam)
    {
        var texts = Localization.Current;
        // The two cam_ keys must match the names of the virtual camera objects, because ShowName
        // translates the name of the leading camera.
        texts.AddTerms("en", new Dictionary<string, string> { ["demo_camera"] = "camera: {0}", ["cam_cover"] = "cover", ["cam_overview"] = "overview" });
        texts.AddTerms("de", new Dictionary<string, string> { ["demo_camera"] = "Kamera: {0}", ["cam_cover"] = "Deckung", ["cam_overview"] = "Übersicht" });
        var sounds = Engine.Engine.Current.Resources.LoadText(DemoSounds);
        // The sounds are optional: when the text is missing, no recipes are added and the rest of
        // the scene is still built.
        if (sounds != null) SoundLibrary.Current.AddRecipes(sounds, DemoSounds);

        var brain = cam.gameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1.5f);

        var cover = new GameObject("cam_cover").AddComponent<VirtualCamera>();
        // Takes over the pose and field of view that Build gave the main camera, so the cover view
        // is framed in one place only.
        cover.transform.position = cam.transform.position;
        cover.transform.rotation = cam.transform.rotation;
        cover.FieldOfView = cam.fieldOfView;
        // Cover starts ahead of overview's 5. CameraDirector only exchanges the two numbers, so
        // they must differ; with equal ones a swap would change nothing.
        cover.Priority = 10;
        cover.gameObject.AddComponent<CameraNoise>();

        var overview = new GameObject("cam_overview").AddComponent<VirtualCamera>();
        // High above the line of covers, looking down the yard.
        overview.transform.position = new Vector3(-3.5f, 9.5f, -2.5f);
        overview.transform.LookAt(new Vector3(0.5f, 0f, 7f));
        overview.FieldOfView = 40f;
        overview.Priority = 5;

        var pulse = new GameObject("Presentation").AddComponent<ScreenText>();
        pulse.fontSize = 30;
        pulse.position = new Vector2(24, 120);
        pulse.color = Color.Hex("#F4E9D0");
        var speaker = pulse.gameObject.AddComponent<AudioSource>();
        var director = pulse.gameObject.AddComponent<CameraDirector>();
        // The crate may be null, which only drops its bounce; the cameras still take turns.
        director.Setup(cover, overview, pulse, speaker, GameObject.Find("Crate")?.transform);

        // Grows the text from 30 to 38 in 0.8 seconds and back in another 0.8, without end. The
        // link ties the tween to the label's object, so it does not go on writing to a label that
        // has been destroyed.
        Tweens.To(() => pulse.fontSize, v => pulse.fontSize = v, 38f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(pulse.gameObject);
        // One way takes 1.6 seconds, so a full colour cycle of 3.2 seconds spans two size pulses.
        Tweens.To(() => pulse.color, c => pulse.color = c, Color.Hex("#F2C14E"), 1.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetLink(pulse.gameObject);
    }

    /// <summary>Hands the view between the two cameras every few seconds or on C; L switches the language.</summary>
    private sealed class CameraDirector : MonoBehaviour
    {
        private VirtualCamera? _a;
        private VirtualCamera? _b;
        private ScreenText? _label;
        private AudioSource? _speaker;
        private Transform? _crate;
        /// <summary>
        /// Game time of the next timed swap; the starting value leaves the first view up until
        /// second 4.
        /// </summary>
        private float _next = 4f;
        /// <summary>
        /// Kept in a field because RemoveListener needs the same delegate that was added; a second,
        /// identical lambda would not match it.
        /// </summary>
        private Action<string>? _onLanguage;

        /// <summary>
        /// Has to run before the component can do anything: until both cameras are set, Update and
        /// ShowName return early.
        /// </summary>
        public void Setup(VirtualCamera a, VirtualCamera b, ScreenText label, AudioSource speaker, Transform? crate)
        {
            (_a, _b, _label, _speaker, _crate) = (a, b, label, speaker, crate);
        }

        protected override void Start()
        {
            _onLanguage = _ => ShowName();
            LocalizationManager.LanguageChanged.AddListener(_onLanguage);
            // The listener covers only later language changes, so the first text is written
            // directly.
            ShowName();
        }

        protected override void OnDestroy()
        {
            // The field is still null if the object is destroyed before Start has run, and then
            // there is nothing to remove.
            if (_onLanguage != null) LocalizationManager.LanguageChanged.RemoveListener(_onLanguage);
        }

        protected override void Update()
        {
            if (_a == null || _b == null) return;
            if (Input.GetKeyDown(KeyCode.L))
            {
                var langs = LocalizationManager.GetAllLanguages();
                int i = 0;
                for (; i < langs.Count; i++) if (langs[i] == LocalizationManager.CurrentLanguage) break;
                // Steps to the next language and wraps: with two languages, index 1 gives (1 + 1)
                // % 2 = 0. The label is not rewritten here; that is left to the LanguageChanged
                // listener.
                LocalizationManager.CurrentLanguage = langs[(i + 1) % langs.Count];
            }
            if (Time.time < _next && !Input.GetKeyDown(KeyCode.C)) return;
            // Counted from now rather than from the old deadline, so a swap made with C also gets
            // its full four seconds.
            _next = Time.time + 4f;
            (_a.Priority, _b.Priority) = (_b.Priority, _a.Priority);
            // Must follow the swap, since ShowName decides which camera leads by comparing the
            // priorities.
            ShowName();
            _crate?.DOPunchScale(new Vector3(0.25f, 0.25f, 0.25f), 0.5f);
            var noise = _a.Noise;
            if (noise != null)
            {
                // Each swap kicks the noise of the first camera up to 1.5, and the tween lets it
                // die away to 0 within 0.6 seconds.
                noise.AmplitudeGain = 1.5f;
                Tweens.To(() => noise.AmplitudeGain, g => noise.AmplitudeGain = g, 0f, 0.6f).SetLink(_a.gameObject);
            }
            if (_speaker != null)
            {
                // Reads the priorities after the swap: the first swap puts overview ahead and
                // plays "reload", the next one returns to cover and plays "coin".
                _speaker.clip = SoundLibrary.Current.Get(_a.Priority > _b.Priority ? "coin" : "reload");
                _speaker.Play();
            }
        }

        private void ShowName()
        {
            if (_a == null || _b == null || _label == null) return;
            var live = _a.Priority > _b.Priority ? _a : _b;
            // Two lookups make one text: the template "camera: {0}" is filled with the translated
            // camera name, giving "camera: cover" in English and "Kamera: Deckung" in German.
            _label.text = NumberFormat.Format(LocalizationManager.GetTranslation("demo_camera"), LocalizationManager.GetTranslation(live.name));
        }
    }

    /// <summary>
    /// DemoBarrel spawns by these same keys, so registration and use cannot drift apart.
    /// </summary>
    private const string BlastEffect = "Demo/Blast";
    private const string FlameEffect = "Demo/Flame";

    /// <summary>Two small effects of the scene's own: a one-off burst and a flame that rises and smokes.</summary>
    private static void RegisterDemoEffects()
    {
        // Two steps are nested here: the outer lambda makes the template, and the inner one builds
        // a fresh object under whatever parent it is handed.
        Engine.Resources.Resources.Register(BlastEffect, () => new Template("Blast", parent =>
        {
            var go = new GameObject("Blast", parent);
            var p = go.AddComponent<ParticleSystem>();
            p.additive = true;
            p.duration = 0.1f;
            // With no steady emission, the burst of 40 is the whole effect.
            p.emissionRate = 0f;
            p.burstCount = 40;
            p.spread = 180f;
            p.startSpeed = 5f;
            p.drag = 3f;
            p.startLifetime = 0.6f;
            p.startSize = 0.9f;
            p.endSize = 1.8f;
            p.startColor = new Color(1f, 0.85f, 0.45f);
            // The end colour has an alpha of 0, so particles fade out instead of vanishing at full
            // strength.
            p.endColor = new Color(0.9f, 0.25f, 0.05f, 0f);
            return go;
        }));
        Engine.Resources.Resources.Register(FlameEffect, () => new Template("Flame", parent =>
        {
            var go = new GameObject("Flame", parent);
            var p = go.AddComponent<ParticleSystem>();
            p.loop = true;
            p.additive = true;
            // At 35 a second, each living 0.8 seconds, about 28 flame particles are alive at a
            // time.
            p.emissionRate = 35f;
            p.direction = Vector3.UnitY;
            p.spread = 12f;
            p.startSpeed = 1.3f;
            p.startLifetime = 0.8f;
            p.startSize = 0.45f;
            p.endSize = 0.1f;
            p.startColor = new Color(1f, 0.75f, 0.3f, 0.9f);
            p.endColor = new Color(0.85f, 0.15f, 0.02f, 0f);
            // The smoke is a child of the flame, so it moves and goes with it. It emits 8 a second
            // that live 3 seconds each, which keeps about 24 in the air.
            var smoke = new GameObject("Smoke", go.transform).AddComponent<ParticleSystem>();
            smoke.loop = true;
            smoke.emissionRate = 8f;
            smoke.direction = Vector3.UnitY;
            smoke.spread = 15f;
            smoke.startSpeed = 0.8f;
            smoke.startLifetime = 3f;
            smoke.startSize = 0.5f;
            smoke.endSize = 2f;
            smoke.startColor = new Color(0.32f, 0.31f, 0.3f, 0.6f);
            smoke.endColor = new Color(0.55f, 0.55f, 0.55f, 0f);
            return go;
        }));
    }

    /// <summary>Crates on rigid bodies and a barrel that the key B blows up, pushing them.</summary>
    private static void BuildWorldDemo(Scene scene)
    {
        // The effects must be known by their keys before the barrel can ask the pool for them.
        RegisterDemoEffects();

        var ground = new GameObject("Ground collider");
        // The box is 1 high and centred at -0.5, so its top face lies at y 0, level with the base
        // of the covers.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 60f);

        var wood = Color.Hex("#8A6A42");
        var darkWood = Color.Hex("#6F5334");
        (Vector3 Pos, float Yaw)[] crates =
        [
            (new Vector3(1.7f, 0.5f, 6.4f), 10f), (new Vector3(1.8f, 1.5f, 6.5f), 35f), (new Vector3(2.3f, 0.5f, 7.6f), -15f),
            (new Vector3(-0.6f, 0.5f, 7.3f), 25f), (new Vector3(0.7f, 0.5f, 8f), 0f), (new Vector3(-1.4f, 0.5f, 5.8f), 50f),
        ];
        // The boxes are 0.9 high with centres at 0.5, so the lower ones start 0.05 above the
        // ground and drop onto it. The second starts at 1.5, leaving a gap of 0.1 above the first,
        // whose top is at 0.95.
        for (int i = 0; i < crates.Length; i++)
        {
            var crate = new GameObject($"Physics crate {i}");
            crate.transform.SetPositionAndRotation(crates[i].Pos, MathUtil.Euler(0f, crates[i].Yaw, 0f));
            var r = crate.AddComponent<ShapeRenderer>();
            r.color = i % 2 == 0 ? wood : darkWood;
            r.size = new Vector3(0.9f, 0.9f, 0.9f);
            // Matches the drawn size; if the two differ, crates appear to float or to sink into
            // each other.
            crate.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.9f, 0.9f);
            crate.AddComponent<Rigidbody>().mass = 15f;
        }

        var barrel = new GameObject("Barrel") { tag = "ActiveEnvironment" };
        // The centre is half the capsule's height of 0.9, so the barrel stands on the ground. It
        // gets a collider but no rigid body, so it stays where it is put.
        barrel.transform.position = new Vector3(0.5f, 0.45f, 6.3f);
        var body = barrel.AddComponent<ShapeRenderer>();
        body.shape = Shape.Cylinder;
        body.color = Color.Hex("#A23B2A");
        body.size = new Vector3(0.6f, 0.45f, 0.6f);
        var capsule = barrel.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 0.9f;
        barrel.AddComponent<DemoBarrel>();

        var hint = new GameObject("World hint").AddComponent<ScreenText>();
        hint.text = "B: blow up the barrel";
        hint.fontSize = 20;
        // Below the camera line of the canvas, which sits where this hint used to.
        hint.position = new Vector2(24, 168);
        hint.color = Color.Hex("#F4E9D0");
    }

    /// <summary>Blows up once on B: pushes every body in reach and leaves fire and smoke.</summary>
    private sealed class DemoBarrel : MonoBehaviour
    {
        private const float Radius = 6f;
        /// <summary>
        /// Applied as an impulse, so a crate of mass 15 gains at most about 90 / 15 = 6 units a
        /// second, before any loss with distance.
        /// </summary>
        private const float Force = 90f;

        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.B)) return;
            var centre = transform.position;
            // The overlap query works on colliders, so a body with several would come up several
            // times; the set makes sure it is pushed once.
            var seen = new HashSet<Rigidbody>();
            foreach (var c in Physics.OverlapSphere(centre, Radius))
            {
                var rb = c.attachedRigidbody;
                // Colliders without a body, such as the ground and the barrel itself, are passed
                // over.
                if (rb != null && seen.Add(rb)) rb.AddExplosionForce(Force, centre, Radius, 1.5f, ForceMode.Impulse);
            }
            var pool = EffectPool.Current;
            pool.Spawn(BlastEffect, centre, Quaternion.Identity);
            // Lowers the flame from the barrel's centre at 0.45 to 0.05, just above the ground.
            pool.Spawn(FlameEffect, centre - new Vector3(0f, 0.4f, 0f), Quaternion.Identity, null, 6f);
            // Removing the barrel also ends this Update, which is what limits the blast to one.
            Destroy(gameObject);
        }
    }

    /// <summary>A menu page over the 3D scene: it fades in on unscaled time, counts button clicks and scrolls a list.</summary>
    private static void BuildUiDemo(Scene scene, Camera mainCamera)
    {
        const int PreviewLayer = 8;
        // Clears only bit 8, so the main camera skips the preview crate and still draws its other
        // layers. The preview camera does the reverse and draws that layer alone.
        mainCamera.cullingMask &= ~(1 << PreviewLayer);

        var canvasGo = new GameObject("Canvas", null, new RectTransform()) { tag = "MainCanvas" };
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasGo.transform;

        var page = Ui("Page", root);
        page.Stretch();
        // One group over the page lets a single tween fade the panel and everything in it.
        var group = page.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.DOFade(1f, 0.8f).SetEase(Ease.OutQuad).SetUpdate(true);

        var ink = Color.Hex("#F4E9D0");
        var panel = Ui("Panel", page);
        panel.anchorMin = new Vector2(0.06f, 0.04f);
        panel.anchorMax = new Vector2(0.94f, 0.5f);
        // With no extra size the panel is exactly its anchor box: 88 percent of the page's width
        // and 46 percent of its height.
        panel.sizeDelta = Vector2.Zero;
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.shape = ImageShape.RoundedRectangle;
        panelImage.cornerRadius = 56f;
        panelImage.color = Color.Hex("#1E2418").WithAlpha(0.86f);

        var header = Ui("Header", panel);
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = new Vector2(1f, 1f);
        header.pivot = new Vector2(0.5f, 1f);
        // The anchors span the width, so -96 means 96 narrower than the panel, 48 on each side.
        // They meet vertically, so 150 is the height itself.
        header.sizeDelta = new Vector2(-96f, 150f);
        header.anchoredPosition = new Vector2(0f, -40f);
        // Added before the title so that it is drawn behind it. Its offsets undo the header's side
        // margins of 48 and reach 10 further above and below.
        var band = Ui("Header Band", header);
        band.Stretch();
        band.offsetMin = new Vector2(-48f, -10f);
        band.offsetMax = new Vector2(48f, 10f);
        band.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(32, Color.Hex("#5B6B3A"), Color.Hex("#1E2418").WithAlpha(0f)));
        var titleGo = Ui("Title", header);
        titleGo.Stretch();
        var title = titleGo.gameObject.AddComponent<Text>();
        title.text = "SUPPLY <color=#E8B84A>DEPOT</color>";
        title.fontSize = 84f;
        title.alignment = TextAnchor.MiddleLeft;
        title.color = ink;

        var button = Ui("Count Button", panel);
        button.anchorMin = new Vector2(0.5f, 1f);
        button.anchorMax = new Vector2(0.5f, 1f);
        button.pivot = new Vector2(0.5f, 1f);
        button.sizeDelta = new Vector2(760f, 180f);
        // The header ends 40 + 150 = 190 below the panel's top, so the button starts 30 under it.
        button.anchoredPosition = new Vector2(0f, -220f);
        var buttonImage = button.gameObject.AddComponent<Image>();
        buttonImage.shape = ImageShape.RoundedRectangle;
        buttonImage.cornerRadius = 48f;
        buttonImage.color = Color.Hex("#C98A2E");
        var b = button.gameObject.AddComponent<Button>();
        button.gameObject.AddComponent<Hedgerow.Engine.Effects2D.UIShine>().Play();
        var label = Ui("Label", button);
        label.Stretch();
        var labelText = label.gameObject.AddComponent<Text>();
        labelText.text = "TAP ME";
        labelText.fontSize = 72f;
        labelText.alignment = TextAnchor.MiddleCenter;
        labelText.color = Color.Hex("#22180C");
        // The listener captures this local, so the count lasts as long as the listener does; it is
        // raised before it is shown, so the first click reads 1.
        int clicks = 0;
        b.onClick.AddListener(() => labelText.text = $"CLICKS: {++clicks}");

        var ring = Ui("Timer", panel);
        ring.anchorMin = ring.anchorMax = new Vector2(1f, 1f);
        ring.sizeDelta = new Vector2(150f, 150f);
        ring.anchoredPosition = new Vector2(-140f, -295f);
        var ringBack = ring.gameObject.AddComponent<Image>();
        ringBack.shape = ImageShape.Circle;
        ringBack.color = Color.Hex("#3A4330");
        var fill = Ui("Fill", ring);
        fill.Stretch();
        // Leaves the fill 24 smaller than its parent, a disc of 126 inside one of 150, so a
        // 12-wide rim of the back colour stays visible.
        fill.sizeDelta = new Vector2(-24f, -24f);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.shape = ImageShape.Circle;
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Radial360;
        fillImage.fillOrigin = 2;
        fillImage.color = Color.Hex("#8FB35A");
        fill.gameObject.AddComponent<FillCycle>().image = fillImage;

        var preview = Ui("Crate Preview", panel);
        preview.anchorMin = preview.anchorMax = new Vector2(0f, 1f);
        preview.sizeDelta = new Vector2(150f, 150f);
        preview.anchoredPosition = new Vector2(140f, -295f);
        var raw = preview.gameObject.AddComponent<RawImage>();
        // The image shows whatever the preview camera last drew into this texture; both sides must
        // use the same layer number.
        raw.texture = BuildPreviewSet(PreviewLayer);

        var view = Ui("Scroll View", panel);
        view.anchorMin = Vector2.Zero;
        view.anchorMax = Vector2.One;
        view.offsetMin = new Vector2(48f, 48f);
        // The button ends at 220 + 180 = 400 below the panel's top, so taking off 440 leaves a gap
        // of 40 above the list.
        view.offsetMax = new Vector2(-48f, -440f);
        var viewImage = view.gameObject.AddComponent<Image>();
        viewImage.color = Color.Hex("#0F130C").WithAlpha(0.55f);
        // Clips the rows to the view; without it, scrolled rows would be drawn over the button and
        // beyond the panel.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var content = Ui("Content", view);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        // With the pivot and both anchors at the top, the list grows downwards when its height is
        // set, and the first row stays in place.
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(24, 24, 24, 24);
        column.spacing = 18f;
        column.childForceExpandHeight = false;
        // Takes the height from the layout: 12 rows of 130, 11 gaps of 18 and 48 of padding make
        // 1806. The scroll range follows from this, so added rows need no further change.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;

        string[] names = ["Rifle", "Carbine", "Sniper rifle", "Submachine gun", "Shotgun", "Machine gun", "Pistol", "Rocket launcher", "Flamethrower", "Grenade", "Medkit", "Ammo crate"];
        for (int i = 0; i < names.Length; i++)
        {
            var row = Ui($"Row {i}", content);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 130f;
            var rowImage = row.gameObject.AddComponent<Image>();
            rowImage.shape = ImageShape.RoundedRectangle;
            rowImage.cornerRadius = 28f;
            rowImage.color = i % 2 == 0 ? Color.Hex("#46523A") : Color.Hex("#3C4732");
            var rowText = Ui("Name", row);
            rowText.Stretch();
            rowText.offsetMin = new Vector2(36f, 0f);
            var t = rowText.gameObject.AddComponent<Text>();
            // Marks every third row, starting with the first: Rifle, Submachine gun, Pistol and
            // Grenade.
            t.text = i % 3 == 0 ? $"{names[i]}  <color=#E8B84A>NEW</color>" : names[i];
            t.fontSize = 60f;
            t.alignment = TextAnchor.MiddleLeft;
            t.color = ink;
        }
    }

    /// <summary>
    /// The RectTransform handed to the constructor becomes the object's transform, which is what
    /// makes the cast hold.
    /// </summary>
    private static RectTransform Ui(string name, Transform parent) => (RectTransform)new GameObject(name, parent, new RectTransform()).transform;

    /// <summary>A crate on its own layer, lit by its own light, seen by a camera that draws into a texture.</summary>
    private static RenderTexture BuildPreviewSet(int layer)
    {
        var set = new GameObject("Preview Set");
        // Stands 50 below the scene so that it shares no space with the covers and crates.
        set.transform.position = new Vector3(0f, -50f, 0f);
        var crate = ShapeRenderer.AddPart(set.transform, "Crate", Shape.Box, Color.Hex("#8A6A42"), Vector3.Zero, Vector3.One);
        crate.gameObject.layer = layer;
        crate.gameObject.AddComponent<Spin>();
        // A child of the crate, so it turns along. At 1.04 wide it sticks out 0.02 on each side,
        // which keeps its faces from flickering against the crate's.
        var lid = ShapeRenderer.AddPart(crate.transform, "Band", Shape.Box, Color.Hex("#5B6B3A"), Vector3.Zero, new Vector3(1.04f, 0.2f, 1.04f));
        // Set on the band as well, because the preview camera draws this layer only.
        lid.gameObject.layer = layer;
        var lightGo = new GameObject("Preview Light", set.transform) { layer = layer };
        lightGo.AddComponent<Light>().intensity = 1.2f;
        lightGo.transform.rotation = MathUtil.Euler(40f, 30f, 0f);
        var camGo = new GameObject("Preview Camera", set.transform);
        camGo.transform.localPosition = new Vector3(0f, 1.2f, -2.6f);
        // Aims at the set's own position, because LookAt takes a world point while the line above
        // places the camera relative to the set.
        camGo.transform.LookAt(set.transform.position);
        var cam = camGo.AddComponent<Camera>();
        cam.cullingMask = 1 << layer;
        cam.backgroundColor = Color.Hex("#2C3424");
        var texture = new RenderTexture(256, 256);
        cam.targetTexture = texture;
        return texture;
    }

    private sealed class FillCycle : MonoBehaviour
    {
        public Image? image;

        protected override void Update()
        {
            // Evaluated from left to right, so the product is wrapped into 0 to 1: at 5 seconds,
            // 1.25 % 1 gives 0.25. A round takes 4 seconds and goes on while game time is stopped.
            if (image != null) image.fillAmount = Time.unscaledTime * 0.25f % 1f;
        }
    }

    private sealed class Spin : MonoBehaviour
    {
        /// <summary>
        /// Scaled by the frame time, so the speed is 40 degrees a second at any frame rate, a full
        /// turn in 9 seconds.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0f, 40f * Time.deltaTime, 0f));
    }

    /// <summary>A line of box covers with three figures running between them on their agents.</summary>
    private static void BuildNavDemo(Scene scene)
    {
        var world = RenderWorld.Current;
        world.FogColor = Color.Hex("#B9C4C4");
        world.FogDensity = 0.018f;
        world.AmbientColor = Color.Hex("#6A7480");
        var surface = new GameObject("Walkable Ground").AddComponent<NavMeshSurface>();
        surface.size = new Vector2(40f, 60f);

        var patches = new[] { "#738A4C", "#68833F", "#7C8A52", "#76804A" };
        for (int i = 0; i < 14; i++)
        {
            var patch = new GameObject($"Patch {i}").AddComponent<ShapeRenderer>();
            patch.shape = Shape.Plane;
            patch.color = Color.Hex(patches[i % patches.Length]);
            patch.castShadows = false;
            // The remainders scatter the patches in the same way on every run: patch 4 gets x =
            // -12 + 29.2 % 24 = -6.8. Each lies 0.002 higher than the one before, so overlapping
            // patches do not flicker.
            patch.transform.position = new Vector3(-12f + (i * 7.3f) % 24f, 0.002f * (i + 1), -2f + (i * 5.1f) % 26f);
            patch.transform.rotation = MathUtil.Euler(0f, i * 37f, 0f);
            patch.transform.localScale = new Vector3(3f + (i % 3) * 1.5f, 1f, 3f + (i % 2) * 1.8f);
        }

        (string Name, float X, Vector3 Size, string Colour)[] covers =
        [
            ("Low cover", -3.6f, new Vector3(2.4f, 0.9f, 0.6f), "#BFA577"),
            ("Crate", -1.2f, new Vector3(1f, 1f, 1f), "#8D6A40"),
            ("High cover", 1.3f, new Vector3(2f, 1.8f, 0.4f), "#9C968A"),
            ("Low cover", 4.3f, new Vector3(2.4f, 0.9f, 0.6f), "#BFA577"),
        ];
        var points = new Vector3[covers.Length];
        for (int i = 0; i < covers.Length; i++)
        {
            Block(covers[i].Name, new Vector3(covers[i].X, 0f, 4f), covers[i].Size, covers[i].Colour);
            // The stopping point lies on the camera's side of its cover. The deepest one, the
            // crate, has its front face at z 3.5, which leaves 0.4 of room.
            points[i] = new Vector3(covers[i].X, 0f, 3.1f);
        }
        Block("Ruin", new Vector3(-6.5f, 0f, 10f), new Vector3(3f, 2.2f, 0.5f), "#8E5B45");
        Block("Wall", new Vector3(1.5f, 0f, 11f), new Vector3(4f, 1.4f, 0.4f), "#9C968A");
        // Hedges 5.8 wide are set 6.2 apart, so gaps of 0.4 stay between them.
        for (int i = 0; i < 4; i++) Block("Hedge", new Vector3(-9f + i * 6.2f, 0f, 16f), new Vector3(5.8f, 1.6f, 1f), "#4F6B35");

        var colours = new[] { "#5E6B3A", "#6B6F73", "#A08C63" };
        // Three figures share four points and start at the first three, each on a point of its
        // own.
        for (int i = 0; i < colours.Length; i++)
        {
            var figure = Figure($"Figure {i}", Color.Hex(colours[i]));
            figure.transform.position = points[i];
            var agent = figure.AddComponent<NavMeshAgent>();
            // Speeds of 3.2, 3.5 and 3.8, with rests of 1.4, 2.1 and 2.8, keep the figures from
            // moving in step.
            agent.speed = 3.2f + i * 0.3f;
            agent.stoppingDistance = 0.05f;
            var runner = figure.AddComponent<CoverRunner>();
            runner.points = points;
            runner.index = i;
            runner.rest = 1.4f + i * 0.7f;
        }
    }

    /// <summary>A solid box standing on the ground that the agents walk around.</summary>
    private static GameObject Block(string name, Vector3 at, Vector3 size, string colour)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // The part is raised by half its height so that the root stays at ground level: a cover
        // 1.8 high has its centre at 0.9. The obstacle below repeats the same size and centre, so
        // agents avoid what is drawn.
        ShapeRenderer.AddPart(go.transform, "Body", Shape.Box, Color.Hex(colour), new Vector3(0f, size.Y * 0.5f, 0f), size);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.size = size;
        obstacle.center = new Vector3(0f, size.Y * 0.5f, 0f);
        return go;
    }

    /// <summary>A capsule with a head and a blob shadow: enough of a person to watch an agent walk.</summary>
    private static GameObject Figure(string name, Color colour)
    {
        var go = new GameObject(name);
        var body = ShapeRenderer.AddPart(go.transform, "Body", Shape.Capsule, colour, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 1.2f, 0.35f));
        ShapeRenderer.AddPart(go.transform, "Head", Shape.Sphere, Color.Hex("#D6AE86"), new Vector3(0f, 1.62f, 0f), new Vector3(0.26f, 0.26f, 0.26f));
        // Sits on the +z side, so the way the figure faces can be seen.
        ShapeRenderer.AddPart(go.transform, "Nose", Shape.Box, colour * 0.7f, new Vector3(0f, 1.1f, 0.2f), new Vector3(0.12f, 0.12f, 0.16f));
        go.AddComponent<BlobShadow>().anchor = body.transform;
        return go;
    }

    /// <summary>Runs a figure from cover to cover: run, crouch behind it, stand, run on.</summary>
    private sealed class CoverRunner : MonoBehaviour
    {
        /// <summary>
        /// Needs at least two points, and index must be one of them: with a single point, turning
        /// round in Loop would lead to index -1.
        /// </summary>
        public Vector3[] points = [];
        public int index;
        public float rest = 2f;
        private NavMeshAgent _agent = null!;
        /// <summary>
        /// Direction along the points, 1 or -1.
        /// </summary>
        private int _step = 1;

        protected override void Start()
        {
            // The agent must already be on the same object; BuildNavDemo adds it before this
            // component.
            _agent = GetComponent<NavMeshAgent>()!;
            StartCoroutine(Loop());
        }

        /// <summary>
        /// The figure turns at 360 degrees a second, so even a half turn takes 0.5 seconds. Both
        /// conditions count: an agent with a path may still be standing, and one without may still
        /// be sliding to a halt.
        /// </summary>
        protected override void Update()
        {
            // Once stopped at a cover, turn back to face the far side.
            if (!_agent.hasPath && _agent.velocity.Length() < 0.1f)
                transform.rotation = MathUtil.RotateTowards(transform.rotation, Quaternion.Identity, 360f * Time.deltaTime);
        }

        /// <summary>
        /// One pass is a stop and a run. With a rest of 1.4 the figure stands for 0.7 seconds,
        /// stays down for 1.4, takes 0.2 to rise, then leaves for the next point.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                yield return new WaitForSeconds(rest * 0.5f);
                // The root is at ground level, so shrinking y to 0.7 lowers the head while the
                // feet stay down.
                transform.DOScale(new Vector3(1f, 0.7f, 1f), 0.25f).SetLink(gameObject);
                yield return new WaitForSeconds(rest);
                transform.DOScale(Vector3.One, 0.2f).SetLink(gameObject);
                // As long as the rise itself, so the figure is back to full height before it runs.
                yield return new WaitForSeconds(0.2f);

                // Bounce along the line so the figures cross each other.
                if (index + _step < 0 || index + _step >= points.Length) _step = -_step;
                // With four points, index 3 and step 1, the sum 4 is out of range, so the step has
                // become -1 and the next point is 2.
                index += _step;
                // If the target is refused, the index has already moved on, so the next pass tries
                // the following point. The waits at the top of the loop keep repeated refusals
                // from spinning within one frame.
                if (!_agent.SetDestination(points[index])) continue;
                // Either test ends the wait, so a path that is dropped on the way cannot hold the
                // figure here for good.
                yield return new WaitUntil(() => !_agent.hasPath || _agent.remainingDistance <= _agent.stoppingDistance);
            }
        }
    }

    /// <summary>
    /// Counts frames between label updates and shows the count as the frame rate. It measures
    /// unscaled time, so slowing or stopping game time does not distort the figure.
    /// </summary>
    private sealed class FrameCounter : MonoBehaviour
    {
        public ScreenText? label;
        private float _next;
        private int _frames;

        protected override void Update()
        {
            _frames++;
            // Frames go on being counted while this returns early, so the next update includes
            // them. The deadline starts at 0, so the first label appears at once with a count of
            // 1.
            if (Time.unscaledTime < _next || label == null) return;
            label.text = $"engine layer test scene  {_frames} fps";
            _frames = 0;
            // Set from the current time, so each span is one second plus at most part of a frame,
            // and the count stands for frames per second without a division.
            _next = Time.unscaledTime + 1f;
        }
    }
}
