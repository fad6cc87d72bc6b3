/*
 * Builds a rabbit out of nested UI shapes and moves it by arithmetic on one clock. Create
 * assembles the hierarchy, keeps the parts that will be posed or tinted, then applies the skin and
 * a first pose. From then on Update advances the clock by the scaled frame time, wraps it at the
 * length of the current animation, and hands Pose the fraction of the loop played, from 0 to 1.
 * Pose works out offsets and angles from that fraction alone, so no pose depends on the frame
 * before it. SetAnimation swaps the animation and restarts the clock, and listeners hear of loops
 * and replacements through the two events.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The fur of one rabbit: the player's and the rivals' differ.</summary>
public sealed record EasterRabbitSkin(Color fur, Color belly, Color innerEar, Color scarf, Color eye);

/// <summary>
/// A rabbit drawn from our shapes and posed in code, frame by frame: one track that plays a named animation,
/// looping or not, at the state's speed times the widget's own. It raises <see cref="LoopComplete"/> at the end of
/// each loop and <see cref="AnimationEnd"/> when an animation leaves the track, as a skeletal player would.
/// </summary>
public sealed class EasterEventRabbit : MonoBehaviour
{
    /// <summary>
    /// LoopLength and Pose both match on these strings, so a new animation needs a case in each; a
    /// name they don't know plays as the idle.
    /// </summary>
    public const string Walk = "walk";
    public const string Idle = "idle";
    public const string RareIdle = "idle_look";

    public static readonly EasterRabbitSkin PlayerSkin = new(Color.Hex("#FFFFFF"), Color.Hex("#FFE9EF"), Color.Hex("#F7A8BE"), Color.Hex("#5BBF4A"), Color.Hex("#2A1A12"));
    public static readonly EasterRabbitSkin RivalSkin = new(Color.Hex("#B89272"), Color.Hex("#EAD7C2"), Color.Hex("#E7A3A0"), Color.Hex("#E0A82E"), Color.Hex("#2A1A12"));

    /// <summary>Seconds of one loop of each animation at speed 1.</summary>
    public static float LoopLength(string animation) => animation switch
    {
        Walk => 0.42f,
        RareIdle => 1.4f,
        _ => 1.6f,
    };

    // The posed parts.
    private RectTransform? _body, _head, _earL, _earR, _footL, _footR, _shadow, _tail, _eyeL, _eyeR, _armL, _armR;
    /// <summary>
    /// The images that SetSkin tints; Create fills them together, which is why a check of _fur
    /// alone stands for the whole set.
    /// </summary>
    private Image? _fur, _headFur, _earLImage, _earRImage, _innerL, _innerR, _belly, _scarf, _knot, _eyeLImage, _eyeRImage, _tailImage, _footLImage, _footRImage;
    /// <summary>
    /// Seconds into the current loop, with both speeds already applied; it wraps by subtraction, so
    /// the overshoot of a loop carries into the next.
    /// </summary>
    private float _time;

    /// <summary>The speed of the animation state (the walk runs at 1.2).</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>The widget's own speed, on top of the state's.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>
    /// Starts as the idle, so a first request for the idle counts as no change and raises no
    /// AnimationEnd.
    /// </summary>
    public string Current { get; private set; } = Idle;
    public bool Loop { get; private set; } = true;
    public EasterRabbitSkin Skin { get; private set; } = RivalSkin;

    /// <summary>The animation that finished a loop.</summary>
    public event Action<string>? LoopComplete;
    /// <summary>The animation that left the track.</summary>
    public event Action<string>? AnimationEnd;

    /// <summary>Listens to the loops and the ends until the subscription is released.</summary>
    public Subscription Listen(Action<string> onLoopComplete, Action<string> onAnimationEnd)
    {
        LoopComplete += onLoopComplete;
        AnimationEnd += onAnimationEnd;
        // Releasing removes one registration of each handler, so a pair registered twice needs
        // both of its subscriptions released.
        return Subscription.Of(() =>
        {
            LoopComplete -= onLoopComplete;
            AnimationEnd -= onAnimationEnd;
        });
    }

    /// <summary>Puts an animation on the track; the one it replaces ends.</summary>
    public void SetAnimation(string animation, bool loop)
    {
        // Asking for the running animation changes its looping and nothing else: the clock goes on
        // and no event is raised, so repeated calls don't make the rabbit stutter.
        if (animation == Current)
        {
            Loop = loop;
            return;
        }
        var ended = Current;
        Current = animation;
        Loop = loop;
        _time = 0f;
        // Raised last, so a handler that reads Current finds the new animation, and one that calls
        // SetAnimation again starts from a finished change.
        AnimationEnd?.Invoke(ended);
    }

    /// <summary>Takes a skin and draws the rabbit again with it.</summary>
    public void SetSkin(EasterRabbitSkin skin)
    {
        Skin = skin;
        // Without built parts the skin is just remembered in Skin.
        if (_fur == null) return;
        _fur.color = skin.fur;
        _headFur!.color = skin.fur;
        _earLImage!.color = skin.fur;
        _earRImage!.color = skin.fur;
        _innerL!.color = skin.innerEar;
        _innerR!.color = skin.innerEar;
        _belly!.color = skin.belly;
        _scarf!.color = skin.scarf;
        _knot!.color = skin.scarf;
        _eyeLImage!.color = skin.eye;
        _eyeRImage!.color = skin.eye;
        // The tail is the fur colour moved 60% of the way to white, so it stands out on a brown
        // rabbit and stays white on a white one.
        _tailImage!.color = Color.Lerp(skin.fur, Color.white, 0.6f);
        _footLImage!.color = skin.fur.Shaded(0.92f);
        _footRImage!.color = skin.fur.Shaded(0.92f);
    }

    protected override void Update()
    {
        // The speeds multiply: a walk at 1.2 with a widget speed of 1 takes 0.42 / 1.2 = 0.35
        // seconds a loop, and a zero in either freezes the pose.
        float dt = Engine.Timing.Time.deltaTime * timeScale * speed;
        float length = LoopLength(Current);
        _time += dt;
        // A long frame can finish several loops, and each raises its own event: 1 second of walk
        // from zero passes 0.42 twice and leaves 0.16. If a handler changes the animation, the
        // clock is back at 0 and the loop stops, even though length still belongs to the old one.
        while (_time >= length)
        {
            if (!Loop)
            {
                // An animation that doesn't loop is held on its last pose, without a LoopComplete,
                // until SetAnimation replaces it.
                _time = length;
                break;
            }
            _time -= length;
            LoopComplete?.Invoke(Current);
        }
        Pose(Math.Clamp(_time / length, 0f, 1f));
    }

    private void Pose(float t)
    {
        // A component that Create hasn't filled has nothing to pose; past this check the other
        // parts are taken to exist too.
        if (_body == null) return;
        float bodyY = 0f, squash = 1f, earL = 6f, earR = -6f, headTilt = 0f, footL = 0f, footR = 0f, arm = 0f;
        bool blink = false;
        switch (Current)
        {
            case Walk:
            {
                // One hop per loop: 0 at both ends and 1 in the middle, so the body is 26 units up
                // at t = 0.5 and lands where the next loop starts.
                float hop = MathF.Sin(t * MathF.PI);
                bodyY = hop * 26f;
                // Flattened near the ground and stretched in the air: 0.94 at t = 0, where the
                // landing term takes off 0.06, and 1.05 at the top of the hop.
                squash = 1f + (0.5f - MathF.Abs(t - 0.5f)) * 0.1f - (hop < 0.15f ? 0.06f : 0f);
                earL = 10f - hop * 16f;
                earR = -10f + hop * 16f;
                footL = MathF.Sin(t * MathF.Tau) * 14f;
                // Opposite signs, with the negative one cut to zero below, make the feet take
                // turns: at t = 0.25 the left is 14 units up and the right is on the ground.
                footR = -footL;
                arm = MathF.Sin(t * MathF.Tau) * 18f;
                break;
            }
            case RareIdle:
            {
                // A look round: the head turns one way and the other, the ears perk, a little hop at the end.
                headTilt = MathF.Sin(t * MathF.Tau) * 14f;
                earL = 4f + MathF.Sin(t * MathF.Tau * 2f) * 12f;
                // The extra radian puts the right ear out of step with the left, so they don't
                // move as a mirrored pair.
                earR = -4f - MathF.Sin(t * MathF.Tau * 2f + 1f) * 12f;
                // The last fifth of the loop is stretched to a full half sine: it peaks at 18
                // units at t = 0.9 and is back on the ground at t = 1.
                bodyY = t > 0.8f ? MathF.Sin((t - 0.8f) / 0.2f * MathF.PI) * 18f : 0f;
                break;
            }
            default:
            {
                float breath = MathF.Sin(t * MathF.Tau);
                squash = 1f + breath * 0.025f;
                earL = 6f + breath * 3f;
                // Between 0.6 and 0.7 of the loop the right ear flicks to -20 degrees instead of
                // following the breath.
                earR = -6f - (t > 0.6f && t < 0.7f ? 14f : breath * 3f);
                // The eyes close for 0.06 of the loop, about a tenth of a second at speed 1.
                blink = t > 0.88f && t < 0.94f;
                break;
            }
        }
        // The -18 here, like the 30 and 16 of the feet below, repeats the resting position given
        // in Create; change both together or the part jumps when it is posed.
        _body.anchoredPosition = new Vector2(0f, -18f + bodyY);
        // Width goes against height, so a squash of 0.94 gives a width of 1.06; the pivot at the
        // bottom keeps the base still.
        _body.localScale = new Vector3(2f - squash, squash, 1f);
        _head!.localRotation = Rotation(headTilt);
        _earL!.localRotation = Rotation(earL);
        _earR!.localRotation = Rotation(earR);
        _footL!.anchoredPosition = new Vector2(-30f, 16f + Math.Max(0f, footL));
        _footR!.anchoredPosition = new Vector2(30f, 16f + Math.Max(0f, footR));
        _armL!.localRotation = Rotation(-20f + arm);
        _armR!.localRotation = Rotation(20f + arm);
        // The shadow shrinks as the body rises: to 0.675 of its size at the 26 units of a full
        // walking hop.
        float s = 1f - bodyY / 80f;
        _shadow!.localScale = new Vector3(s, s, 1f);
        var eye = blink ? new Vector3(1f, 0.15f, 1f) : Vector3.One;
        _eyeL!.localScale = eye;
        _eyeR!.localScale = eye;
    }

    private static Quaternion Rotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// Parts take no raycasts, so the drawing doesn't catch presses meant for what lies behind it.
    /// </summary>
    private static Image Part(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color,
        ImageShape shape = ImageShape.Circle, Vector2? pivot = null, float radius = 24f)
    {
        var rt = UiKit.Rect(name, parent, anchor, size, position, pivot);
        var image = UiKit.Fill(rt, color, shape, radius);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Builds a rabbit of about 170 by 210 units, its feet at the bottom of the rectangle.</summary>
    public static EasterEventRabbit Create(Transform parent, string name, Vector2 anchor, Vector2 position, EasterRabbitSkin skin)
    {
        var root = UiKit.Rect(name, parent, anchor, new Vector2(170f, 210f), position, new Vector2(0.5f, 0f));
        var rabbit = root.gameObject.AddComponent<EasterEventRabbit>();
        var shadow = Part(root, "Shadow", new Vector2(0.5f, 0f), new Vector2(130f, 30f), new Vector2(0f, 6f), Color.black.WithAlpha(0.22f));
        rabbit._shadow = shadow.rectTransform;
        // The feet hang from the root, not the body, so the hop and the squash don't carry them
        // along; made before the body, they are drawn behind it.
        rabbit._footLImage = Part(root, "FootL", new Vector2(0.5f, 0f), new Vector2(52f, 30f), new Vector2(-30f, 16f), skin.fur);
        rabbit._footRImage = Part(root, "FootR", new Vector2(0.5f, 0f), new Vector2(52f, 30f), new Vector2(30f, 16f), skin.fur);
        rabbit._footL = rabbit._footLImage.rectTransform;
        rabbit._footR = rabbit._footRImage.rectTransform;

        var body = UiKit.Rect("Body", root, new Vector2(0.5f, 0f), new Vector2(170f, 210f), new Vector2(0f, -18f), new Vector2(0.5f, 0f));
        rabbit._body = body;
        rabbit._tailImage = Part(body, "Tail", new Vector2(0.5f, 0f), new Vector2(40f, 40f), new Vector2(62f, 70f), Color.white);
        rabbit._tail = rabbit._tailImage.rectTransform;
        rabbit._fur = Part(body, "Fur", new Vector2(0.5f, 0f), new Vector2(118f, 110f), new Vector2(0f, 78f), skin.fur);
        rabbit._belly = Part(body, "Belly", new Vector2(0.5f, 0f), new Vector2(70f, 70f), new Vector2(0f, 70f), skin.belly);
        // Pivoted at the top edge, so the arms swing from the shoulder.
        var armL = Part(body, "ArmL", new Vector2(0.5f, 0f), new Vector2(26f, 46f), new Vector2(-44f, 96f), skin.fur, ImageShape.RoundedRectangle, new Vector2(0.5f, 1f), 13f);
        var armR = Part(body, "ArmR", new Vector2(0.5f, 0f), new Vector2(26f, 46f), new Vector2(44f, 96f), skin.fur, ImageShape.RoundedRectangle, new Vector2(0.5f, 1f), 13f);
        rabbit._armL = armL.rectTransform;
        rabbit._armR = armR.rectTransform;

        // The pivot sits a fifth of the way up, so a tilt turns the head about the neck rather
        // than its centre.
        var head = UiKit.Rect("Head", body, new Vector2(0.5f, 0f), new Vector2(110f, 100f), new Vector2(0f, 128f), new Vector2(0.5f, 0.2f));
        rabbit._head = head;
        var earL = UiKit.Rect("EarL", head, new Vector2(0.5f, 0.5f), new Vector2(34f, 96f), new Vector2(-24f, 30f), new Vector2(0.5f, 0f));
        var earR = UiKit.Rect("EarR", head, new Vector2(0.5f, 0.5f), new Vector2(34f, 96f), new Vector2(24f, 30f), new Vector2(0.5f, 0f));
        rabbit._earL = earL;
        rabbit._earR = earR;
        rabbit._earLImage = UiKit.Fill(earL, skin.fur, ImageShape.RoundedRectangle, 17f);
        rabbit._earRImage = UiKit.Fill(earR, skin.fur, ImageShape.RoundedRectangle, 17f);
        rabbit._earLImage.raycastTarget = false;
        rabbit._earRImage.raycastTarget = false;
        rabbit._innerL = Part(earL, "Inner", new Vector2(0.5f, 0.55f), new Vector2(16f, 66f), Vector2.Zero, skin.innerEar, ImageShape.RoundedRectangle, null, 8f);
        rabbit._innerR = Part(earR, "Inner", new Vector2(0.5f, 0.55f), new Vector2(16f, 66f), Vector2.Zero, skin.innerEar, ImageShape.RoundedRectangle, null, 8f);
        // Made after the ears, so the face covers their lower ends.
        rabbit._headFur = Part(head, "Face", new Vector2(0.5f, 0.5f), new Vector2(110f, 96f), Vector2.Zero, skin.fur);
        Part(head, "CheekL", new Vector2(0.5f, 0.5f), new Vector2(24f, 16f), new Vector2(-32f, -14f), Color.Hex("#F7A8BE").WithAlpha(0.7f));
        Part(head, "CheekR", new Vector2(0.5f, 0.5f), new Vector2(24f, 16f), new Vector2(32f, -14f), Color.Hex("#F7A8BE").WithAlpha(0.7f));
        rabbit._eyeLImage = Part(head, "EyeL", new Vector2(0.5f, 0.5f), new Vector2(16f, 20f), new Vector2(-20f, 8f), skin.eye);
        rabbit._eyeRImage = Part(head, "EyeR", new Vector2(0.5f, 0.5f), new Vector2(16f, 20f), new Vector2(20f, 8f), skin.eye);
        rabbit._eyeL = rabbit._eyeLImage.rectTransform;
        rabbit._eyeR = rabbit._eyeRImage.rectTransform;
        // The glints are children of the eyes, so a blink flattens them too.
        Part(rabbit._eyeL, "Glint", new Vector2(0.65f, 0.7f), new Vector2(6f, 6f), Vector2.Zero, Color.white);
        Part(rabbit._eyeR, "Glint", new Vector2(0.65f, 0.7f), new Vector2(6f, 6f), Vector2.Zero, Color.white);
        Part(head, "Nose", new Vector2(0.5f, 0.5f), new Vector2(16f, 11f), new Vector2(0f, -10f), Color.Hex("#E0607E"));
        Part(head, "Mouth", new Vector2(0.5f, 0.5f), new Vector2(4f, 10f), new Vector2(0f, -19f), Color.Hex("#8A4A3A"), ImageShape.RoundedRectangle, null, 2f);
        rabbit._scarf = Part(body, "Scarf", new Vector2(0.5f, 0f), new Vector2(96f, 22f), new Vector2(0f, 128f), skin.scarf, ImageShape.RoundedRectangle, null, 11f);
        var knot = Part(rabbit._scarf.rectTransform, "Knot", new Vector2(0.7f, 0.2f), new Vector2(18f, 34f), new Vector2(0f, -12f), skin.scarf, ImageShape.RoundedRectangle, null, 8f);
        knot.rectTransform.localRotation = Rotation(-18f);
        rabbit._knot = knot;
        // Sibling order is drawing order: the scarf goes over the fur and the arms, then the head
        // goes last and covers the scarf's upper edge.
        rabbit._scarf.rectTransform.SetAsLastSibling();
        head.SetAsLastSibling();
        // Needs all the image fields set, and gives the tail and the feet their derived shades in
        // place of the colours they were built with.
        rabbit.SetSkin(skin);
        rabbit.Pose(0f);
        return rabbit;
    }
}
