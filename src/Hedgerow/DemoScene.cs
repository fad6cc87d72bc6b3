using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;

namespace Hedgerow;

/// <summary>A small lit scene that shows the engine layer at work: primitives, a routine, a text label.</summary>
internal static class DemoScene
{
    public const string Name = "DemoScene";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        camGo.transform.position = new Vector3(0f, 3.2f, -8f);
        camGo.transform.LookAt(new Vector3(0f, 0.8f, 2f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = MathUtil.Euler(50f, -30f, 0f);

        var ground = new GameObject("Ground");
        var g = ground.AddComponent<ShapeRenderer>();
        g.shape = Shape.Plane;
        g.color = Color.Hex("#6E8B4E");
        ground.transform.localScale = new Vector3(40f, 1f, 60f);

        var olive = Color.Hex("#5B6B3A");
        var sand = Color.Hex("#C2A878");
        for (int i = 0; i < 5; i++)
        {
            var bag = new GameObject($"Sandbag {i}");
            var r = bag.AddComponent<ShapeRenderer>();
            r.shape = Shape.Capsule;
            r.color = sand;
            bag.transform.position = new Vector3(-2f + i, 0.25f, 1.5f);
            bag.transform.rotation = MathUtil.Euler(0f, 0f, 90f);
            bag.transform.localScale = new Vector3(0.5f, 0.45f, 0.5f);
        }

        var crate = new GameObject("Crate");
        var cr = crate.AddComponent<ShapeRenderer>();
        cr.color = Color.Hex("#8A6A42");
        crate.transform.position = new Vector3(2.6f, 0.5f, 3f);
        crate.transform.rotation = MathUtil.Euler(0f, 20f, 0f);

        var tower = new GameObject("Water tower");
        var t = tower.AddComponent<ShapeRenderer>();
        t.shape = Shape.Cylinder;
        t.color = Color.Hex("#7C8A8F");
        tower.transform.position = new Vector3(-3.5f, 1.2f, 6f);
        tower.transform.localScale = new Vector3(1.4f, 1.2f, 1.4f);

        var soldier = new GameObject("Soldier");
        ShapeRenderer.AddPart(soldier.transform, "Body", Shape.Capsule, olive, new Vector3(0, 0.9f, 0), new Vector3(0.5f, 0.45f, 0.35f));
        ShapeRenderer.AddPart(soldier.transform, "Head", Shape.Sphere, Color.Hex("#D9B38C"), new Vector3(0, 1.55f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        ShapeRenderer.AddPart(soldier.transform, "Helmet", Shape.Sphere, Color.Hex("#4A5630"), new Vector3(0, 1.63f, 0), new Vector3(0.36f, 0.22f, 0.38f));
        soldier.transform.position = new Vector3(0f, 0f, 3f);
        soldier.AddComponent<Patrol>();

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
    }

    private const string DemoSounds = """
    {
      "ui_click": { "peak": 0.5, "layers": [ { "type": "tone", "wave": "square", "freq": 1800, "length": 0.025, "lowpass": 5000 } ] },
      "coin":     { "peak": 0.6, "layers": [ { "type": "tone", "freq": 988, "length": 0.08, "decay": 0.2 },
                                             { "type": "tone", "freq": 1319, "start": 0.08, "length": 0.3, "decay": 0.12 } ] },
      "shoot":    { "duration": 0.45, "peak": 0.9, "layers": [
                      { "type": "noise", "length": 0.4, "decay": 0.07, "lowpass": 2800 },
                      { "type": "tone", "freq": 150, "freqEnd": 40, "length": 0.3, "decay": 0.09, "gain": 0.8 } ] },
      "reload":   { "peak": 0.7, "layers": [
                      { "type": "noise", "length": 0.04, "decay": 0.01, "highpass": 1500 },
                      { "type": "noise", "start": 0.25, "length": 0.06, "decay": 0.015, "highpass": 900 } ] }
    }
    """;

    /// <summary>Tweens, texts, sound and virtual cameras: two cameras taking turns with a blend, a pulsing label.</summary>
    private static void BuildPresentationDemo(Camera cam)
    {
        var texts = Localization.Current;
        texts.AddTerms("en", new Dictionary<string, string> { ["demo_camera"] = "camera: {0}", ["cam_cover"] = "cover", ["cam_overview"] = "overview" });
        texts.AddTerms("de", new Dictionary<string, string> { ["demo_camera"] = "Kamera: {0}", ["cam_cover"] = "Deckung", ["cam_overview"] = "Übersicht" });
        SoundLibrary.Current.AddRecipes(DemoSounds, "demo sounds");

        var brain = cam.gameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1.5f);

        var cover = new GameObject("cam_cover").AddComponent<VirtualCamera>();
        cover.transform.position = cam.transform.position;
        cover.transform.rotation = cam.transform.rotation;
        cover.FieldOfView = cam.fieldOfView;
        cover.Priority = 10;
        cover.gameObject.AddComponent<CameraNoise>();

        var overview = new GameObject("cam_overview").AddComponent<VirtualCamera>();
        overview.Follow = GameObject.Find("Soldier")?.transform;
        overview.FollowOffset = new Vector3(4.5f, 7f, -5f);
        overview.LookAt = overview.Follow;
        overview.FieldOfView = 40f;
        overview.Priority = 5;

        var pulse = new GameObject("Presentation").AddComponent<ScreenText>();
        pulse.fontSize = 30;
        pulse.position = new Vector2(24, 120);
        pulse.color = Color.Hex("#F4E9D0");
        var speaker = pulse.gameObject.AddComponent<AudioSource>();
        var director = pulse.gameObject.AddComponent<CameraDirector>();
        director.Setup(cover, overview, pulse, speaker, GameObject.Find("Crate")?.transform);

        Tweens.To(() => pulse.fontSize, v => pulse.fontSize = v, 38f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(pulse.gameObject);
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
        private float _next = 4f;
        private Action<string>? _onLanguage;

        public void Setup(VirtualCamera a, VirtualCamera b, ScreenText label, AudioSource speaker, Transform? crate)
        {
            (_a, _b, _label, _speaker, _crate) = (a, b, label, speaker, crate);
        }

        protected override void Start()
        {
            _onLanguage = _ => ShowName();
            LocalizationManager.LanguageChanged.AddListener(_onLanguage);
            ShowName();
        }

        protected override void OnDestroy()
        {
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
                LocalizationManager.CurrentLanguage = langs[(i + 1) % langs.Count];
            }
            if (Time.time < _next && !Input.GetKeyDown(KeyCode.C)) return;
            _next = Time.time + 4f;
            (_a.Priority, _b.Priority) = (_b.Priority, _a.Priority);
            ShowName();
            _crate?.DOPunchScale(new Vector3(0.25f, 0.25f, 0.25f), 0.5f);
            var noise = _a.Noise;
            if (noise != null)
            {
                noise.AmplitudeGain = 1.5f;
                Tweens.To(() => noise.AmplitudeGain, g => noise.AmplitudeGain = g, 0f, 0.6f).SetLink(_a.gameObject);
            }
            if (_speaker != null)
            {
                _speaker.clip = SoundLibrary.Current.Get(_a.Priority > _b.Priority ? "coin" : "reload");
                _speaker.Play();
            }
        }

        private void ShowName()
        {
            if (_a == null || _b == null || _label == null) return;
            var live = _a.Priority > _b.Priority ? _a : _b;
            _label.text = NumberFormat.Format(LocalizationManager.GetTranslation("demo_camera"), LocalizationManager.GetTranslation(live.name));
        }
    }

    /// <summary>Crates on rigid bodies and a barrel that the key B blows up, pushing them.</summary>
    private static void BuildWorldDemo(Scene scene)
    {
        EffectLibrary.Register();

        var ground = new GameObject("Ground collider") { layer = LayerMask.Environment };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 60f);

        var wood = Color.Hex("#8A6A42");
        var darkWood = Color.Hex("#6F5334");
        (Vector3 Pos, float Yaw)[] crates =
        [
            (new Vector3(1.7f, 0.5f, 6.4f), 10f), (new Vector3(1.8f, 1.5f, 6.5f), 35f), (new Vector3(2.3f, 0.5f, 7.6f), -15f),
            (new Vector3(-0.6f, 0.5f, 7.3f), 25f), (new Vector3(0.7f, 0.5f, 8f), 0f), (new Vector3(-1.4f, 0.5f, 5.8f), 50f),
        ];
        for (int i = 0; i < crates.Length; i++)
        {
            var crate = new GameObject($"Physics crate {i}") { layer = LayerMask.Prop };
            crate.transform.SetPositionAndRotation(crates[i].Pos, MathUtil.Euler(0f, crates[i].Yaw, 0f));
            var r = crate.AddComponent<ShapeRenderer>();
            r.color = i % 2 == 0 ? wood : darkWood;
            r.size = new Vector3(0.9f, 0.9f, 0.9f);
            crate.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.9f, 0.9f);
            crate.AddComponent<Rigidbody>().mass = 15f;
        }

        var barrel = new GameObject("Barrel") { tag = "ActiveEnvironment", layer = LayerMask.Prop };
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
        hint.position = new Vector2(24, 110);
        hint.color = Color.Hex("#F4E9D0");
    }

    /// <summary>Blows up once on B: pushes every body in reach and leaves fire and smoke.</summary>
    private sealed class DemoBarrel : MonoBehaviour
    {
        private const float Radius = 6f;
        private const float Force = 90f;

        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.B)) return;
            var centre = transform.position;
            var seen = new HashSet<Rigidbody>();
            foreach (var c in Physics.OverlapSphere(centre, Radius))
            {
                var rb = c.attachedRigidbody;
                if (rb != null && seen.Add(rb)) rb.AddExplosionForce(Force, centre, Radius, 1.5f, ForceMode.Impulse);
            }
            var pool = EffectPool.Current;
            pool.Spawn(EffectLibrary.Explosion, centre, Quaternion.Identity);
            pool.Spawn(EffectLibrary.Fire, centre - new Vector3(0f, 0.4f, 0f), Quaternion.Identity, null, 6f);
            pool.Spawn(EffectLibrary.Smoke, centre, Quaternion.Identity, null, 6f);
            Destroy(gameObject);
        }
    }

    /// <summary>Walks the soldier between two covers in a routine.</summary>
    private sealed class Patrol : MonoBehaviour
    {
        protected override void Start() => StartCoroutine(Walk());

        private IEnumerator Walk()
        {
            var a = new Vector3(-2.5f, 0f, 3f);
            var b = new Vector3(2.5f, 0f, 3f);
            while (true)
            {
                yield return Move(a, b);
                yield return new WaitForSeconds(0.6f);
                yield return Move(b, a);
                yield return new WaitForSeconds(0.6f);
            }
        }

        private IEnumerator Move(Vector3 from, Vector3 to)
        {
            transform.LookAt(to);
            for (float t = 0f; t < 1f; t += Time.deltaTime / 1.6f)
            {
                transform.position = Vector3.Lerp(from, to, t) + new Vector3(0f, MathF.Abs(MathF.Sin(t * 18f)) * 0.06f, 0f);
                yield return null;
            }
            transform.position = to;
        }
    }

    private sealed class FrameCounter : MonoBehaviour
    {
        public ScreenText? label;
        private float _next;
        private int _frames;

        protected override void Update()
        {
            _frames++;
            if (Time.unscaledTime < _next || label == null) return;
            label.text = $"engine layer test scene  {_frames} fps";
            _frames = 0;
            _next = Time.unscaledTime + 1f;
        }
    }
}
