/*
 * Runs a level's key crate from floating under its balloon to broken. Build assembles the crate,
 * balloon, colliders and loose planks and wires them to the controller; Awake removes the object
 * when the mission offers no crate. The death of the balloon leads to OnBalloonPop, which lets the
 * crate fall and starts listening for its landing, while the crate's own death or that landing
 * leads to OnCrateBreak, which asks ChestRoomSystem for the key. The flags IsBalloonPopped and
 * _broken let each of the two steps take effect once.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Train;
using Hedgerow.Game.UI.PanelSystem;
using Resources = Hedgerow.Engine.Resources.Resources;

namespace Hedgerow.Game.ChestRoom;

/// <summary>Where a level places its key crate.</summary>
public sealed class KeyCrateData
{
    public Vector3 position;
}

/// <summary>
/// The key crate under its balloon: it floats on missions that give a key and is gone on the others. Shooting the
/// balloon drops the crate; the crate breaks when shot or when it lands, and gives one key, saved at once.
/// </summary>
public sealed class KeyCrateController : MonoBehaviour
{
    /// <summary>
    /// Awake reads this and currentMissionIndex, so both must be set by then; without a system the
    /// crate removes itself.
    /// </summary>
    public ChestRoomSystem? chestRoomSystem;
    public IntVariable? currentMissionIndex;
    public DamageReceiver? balloon;
    public DamageReceiver? crate;
    public GameObject? balloonModel, crateModel, pieces;
    public Rigidbody? crateBody;
    public Collider? crateCollider, balloonCollider;
    public CollisionListener? crateCollision;
    public float floatAmplitude = 0.25f;
    public float floatSpeed = 1f;
    public string keyCollectSoundKey = "key_collect";
    public string crateBreakSoundKey = "crate_break";

    private Vector3 _start;
    private bool _floating = true;
    private bool _broken;
    private Action _onLanded = null!;

    public bool IsBroken => _broken;
    public bool IsBalloonPopped { get; private set; }
    /// <summary>Whether the break gave a key.</summary>
    public bool GaveKey { get; private set; }

    protected override void Awake()
    {
        // Kept in a field so that Unregister gets the same delegate that Register got.
        _onLanded = OnCrateBreak;
        int mission = currentMissionIndex?.Value ?? -1;
        if (chestRoomSystem == null || !chestRoomSystem.ShowsKeyCrate(mission))
        {
            Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        // Local: the level may still be moved into place after its objects start.
        _start = transform.localPosition;
        if (balloon != null) Subscriptions.Add(balloon.SubscribeDead(OnBalloonPop));
        if (crate != null) Subscriptions.Add(crate.SubscribeDead(OnCrateBreak));
    }

    protected override void Update()
    {
        if (!_floating) return;
        // The offset is added to the fixed start position, not to the current one, so the movement
        // cannot drift. With the default values the crate swings 0.25 up and down about every 6.3
        // seconds.
        var p = _start;
        p.Y += floatAmplitude * MathF.Sin(Time.time * floatSpeed);
        transform.localPosition = p;
    }

    public void OnBalloonPop()
    {
        // A balloon that has already popped, or whose crate is already broken, has nothing left to
        // drop.
        if (IsBalloonPopped || _broken) return;
        IsBalloonPopped = true;
        Burst(EffectLibrary.ImpactDust, balloonModel?.transform.position ?? transform.position);
        SoundManager.PlaySoundEffect("balloon_pop");
        balloonModel?.SetActive(false);
        if (balloonCollider != null) balloonCollider.enabled = false;
        // Stops Update from moving the root, which would carry the crate along while physics lets
        // it fall.
        _floating = false;
        if (crateBody != null)
        {
            crateBody.isKinematic = false;
            crateBody.useGravity = true;
        }
        // Landing is listened for only from now on, so a touch while the crate still floats does
        // not break it.
        crateCollision?.Register(_onLanded);
    }

    public void OnCrateBreak()
    {
        // A shot and the landing can both arrive here; the flag is set before anything else, so
        // only the first one asks for a key.
        if (_broken) return;
        _broken = true;
        crateCollision?.Unregister(_onLanded);
        // Read from the model and not from the root, because the crate has a body of its own and
        // falls away from the root.
        var at = crateModel?.transform.position ?? transform.position;
        crateModel?.SetActive(false);
        // Takes the hidden crate out of the simulation, so it neither falls on nor blocks
        // anything.
        if (crateBody != null) crateBody.isKinematic = true;
        if (crateCollider != null) crateCollider.enabled = false;
        _floating = false;

        int mission = currentMissionIndex?.Value ?? -1;
        // CollectKeyCrate refuses when three keys are held, when counting is switched off or when
        // this mission has already paid; the crate then still breaks, but without the key sound
        // and the loot view.
        if (chestRoomSystem != null && chestRoomSystem.CollectKeyCrate(mission))
        {
            GaveKey = true;
            SoundManager.PlaySoundEffect(keyCollectSoundKey);
            var cam = Engine.Rendering.Camera.main;
            // Without a main camera the loot view starts from the screen position (0, 0).
            var screen = cam != null ? cam.WorldToScreenPoint(at) : Vector3.Zero;
            PanelManager.Get<KeyLootView>()?.Show(new Vector2(screen.X, screen.Y));
        }
        Burst(EffectLibrary.ImpactDust, at);
        SoundManager.PlaySoundEffect(crateBreakSoundKey);

        // The balloon, if still up, drifts away and pops out of sight.
        if (balloon != null) balloon.enabled = false;
        if (balloonCollider != null) balloonCollider.enabled = false;
        // A balloon popped earlier is already inactive and skips this; one still up rises 25 units
        // in 4 seconds, a steady 6.25 per second.
        if (balloonModel != null && balloonModel.activeSelf)
        {
            var b = balloonModel.transform;
            b.DOMove(b.position + new Vector3(0f, 25f, 0f), 4f).SetEase(Ease.Linear).SetLink(gameObject)
                .OnComplete(() => { if (balloonModel.activeSelf) balloonModel.SetActive(false); });
        }
        if (pieces != null)
        {
            // The planks are moved to the break point before they are activated, so they scatter
            // from where the crate ended and not from where it floated.
            pieces.transform.position = at;
            pieces.SetActive(true);
            foreach (var body in pieces.GetComponentsInChildren<Rigidbody>())
                body.AddExplosionForce(100f, at, 5f);
        }
    }

    private static void Burst(string effect, Vector3 at)
    {
        // An effect that cannot be loaded leaves fx null, and the break goes on without it.
        var fx = Resources.Load<Template>(effect)?.Instantiate(at, Quaternion.Identity);
        fx?.GetComponent<ParticleSystem>()?.Play();
        if (fx != null) Destroy(fx, 3f);
    }

    /// <summary>Builds the crate and its balloon at a level's position, with their colliders, health and loose planks.</summary>
    public static GameObject Build(KeyCrateData data, Transform? parent)
    {
        var root = new GameObject("Key Crate", parent);
        root.transform.position = data.position;

        var crateGo = KeyCrateModels.Crate(root.transform);
        crateGo.tag = "ActiveEnvironment";
        crateGo.layer = GameLayers.Prop;
        var crateHealth = crateGo.AddComponent<DamageReceiver>();
        // The crate and the balloon each get a health variable of their own, so a hit on one
        // leaves the other's value alone.
        crateHealth.health = new IntVariable(1, "health");
        var box = crateGo.AddComponent<BoxCollider>();
        box.size = new Vector3(KeyCrateModels.CrateSize);
        var body = crateGo.AddComponent<Rigidbody>();
        // Holds the crate in place under the balloon until OnBalloonPop releases it.
        body.isKinematic = true;
        body.mass = 3f;
        var listener = crateGo.AddComponent<CollisionListener>();

        var balloonGo = KeyCrateModels.Balloon(root.transform);
        balloonGo.transform.localPosition = new Vector3(0f, KeyCrateModels.BalloonHeight, 0f);
        balloonGo.tag = "ActiveEnvironment";
        balloonGo.layer = GameLayers.Prop;
        var balloonHealth = balloonGo.AddComponent<DamageReceiver>();
        balloonHealth.health = new IntVariable(1, "health");
        var sphere = balloonGo.AddComponent<SphereCollider>();
        sphere.radius = 0.45f;

        var pieces = new GameObject("Pieces", root.transform);
        // One factor scales the planks' positions, sizes and colliders alike, so they keep fitting
        // together if CrateSize changes.
        float k = KeyCrateModels.CrateSize / 1.1f;
        foreach (var (at, size, rot) in PropModels.CratePlanks())
        {
            var piece = PropModels.Piece(pieces.transform, "Plank", KeyCrateModels.Wood, size * k);
            piece.layer = GameLayers.Ragdoll;
            // Subtracting 0.55, half of 1.1, before scaling moves the middle of the stack to the
            // crate's centre: a plank at height 0.55 ends at local height 0.
            piece.transform.localPosition = (at - new Vector3(0f, 0.55f, 0f)) * k;
            piece.transform.localRotation = rot;
            piece.AddComponent<BoxCollider>().size = size * k;
            piece.AddComponent<Rigidbody>().mass = 0.5f;
        }
        // Keeps the planks and their bodies inactive until OnCrateBreak needs them.
        pieces.SetActive(false);

        // Only the parts built above are wired here; chestRoomSystem and currentMissionIndex are
        // not set by this method.
        var c = root.AddComponent<KeyCrateController>();
        c.crate = crateHealth;
        c.balloon = balloonHealth;
        c.crateModel = crateGo;
        c.balloonModel = balloonGo;
        c.crateBody = body;
        c.crateCollider = box;
        c.balloonCollider = sphere;
        c.crateCollision = listener;
        c.pieces = pieces;
        return root;
    }
}
