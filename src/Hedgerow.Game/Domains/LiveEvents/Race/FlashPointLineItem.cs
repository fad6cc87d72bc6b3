using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>One racer of the plain-bar race: avatar, name, a bar of the levels towards the goal and the count.</summary>
public sealed class FlashPointLineItem : MonoBehaviour
{
    public Image? playerIconImage;
    public Image? background;
    public Text? nameText;
    public Text? countText;
    public Image? bar;

    public RacePlayerData? Racer { get; private set; }
    public float Shown { get; private set; }
    public int Goal { get; private set; } = 1;

    public void Init(RacePlayerData racer, float shown, int goal, Sprite? avatar)
    {
        Racer = racer;
        Goal = Math.Max(1, goal);
        if (nameText != null) nameText.text = racer.name;
        if (playerIconImage != null && avatar != null)
        {
            playerIconImage.sprite = avatar;
            playerIconImage.color = Color.white;
        }
        if (background != null) background.color = racer.isReal ? Color.Hex("#3F5A2A") : UiKit.OliveDark;
        if (bar != null) bar.color = racer.isReal ? RaceArt.BarSelf : RaceArt.BarRival;
        SetProgress(shown);
    }

    /// <summary>The bar at a fraction of the goal, the count at the racer's levels.</summary>
    public void SetProgress(float fraction)
    {
        Shown = Math.Clamp(fraction, 0f, 1f);
        if (bar != null) bar.fillAmount = Shown;
        if (countText != null && Racer != null) countText.text = $"{Math.Min(Racer.completedLevelAmount, Goal)}/{Goal}";
    }

    public void SetName(string name)
    {
        if (nameText != null) nameText.text = name;
    }

    public void SetAvatar(Sprite? avatar)
    {
        if (playerIconImage != null && avatar != null) playerIconImage.sprite = avatar;
    }

    /// <summary>Builds a row under the parent.</summary>
    public static FlashPointLineItem Create(Transform parent, int index, float height)
    {
        var rt = UiKit.Rect("Row" + index, parent, new Vector2(0.5f, 1f), new Vector2(1180f, height - 20f), new Vector2(0f, -height * (index + 0.5f)));
        var row = rt.gameObject.AddComponent<FlashPointLineItem>();
        row.background = UiKit.Fill(rt, UiKit.OliveDark, ImageShape.RoundedRectangle, 36f);
        row.background.raycastTarget = false;
        var icon = UiKit.Rect("Avatar", rt, new Vector2(0.08f, 0.5f), new Vector2(height - 50f, height - 50f), Vector2.Zero);
        row.playerIconImage = UiKit.Fill(icon, UiKit.Olive, ImageShape.Circle);
        row.playerIconImage.raycastTarget = false;
        var name = UiKit.Rect("Name", rt, new Vector2(0.5f, 0.72f), new Vector2(880f, 70f), new Vector2(50f, 0f));
        row.nameText = UiKit.Label(name, "", 54f, UiKit.Ink, TextAnchor.MiddleLeft);
        var count = UiKit.Rect("Count", rt, new Vector2(0.9f, 0.72f), new Vector2(200f, 70f), Vector2.Zero);
        row.countText = UiKit.Label(count, "", 54f, UiKit.Brass, TextAnchor.MiddleRight);
        var track = UiKit.Rect("Track", rt, new Vector2(0.555f, 0.3f), new Vector2(1000f, 46f), Vector2.Zero);
        row.bar = UiKit.ProgressBar(track, RaceArt.BarTrack, RaceArt.BarRival, 23f);
        return row;
    }
}
