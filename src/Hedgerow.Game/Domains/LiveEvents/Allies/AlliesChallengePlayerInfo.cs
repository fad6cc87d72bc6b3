/*
 * Fills one slot of the team-up page, either at once or after a search. InitPlayer shows a member
 * directly; InitTeammate stores the final name and picture and lets Update run timed loops until
 * the count is used up. A loop's start draws the next picture into the second icon, and its end
 * copies that to the visible one. IsComplete tells the outside when the slot has settled, and Hide
 * returns it to the empty look.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// One member slot of the team-up page. A teammate's slot searches: names and avatars pass by for a few loops, then
/// it settles on the teammate. Its small state machine stands in for a looping animation: each loop starts with
/// <see cref="SearchingLoopTrigger"/> and ends with <see cref="SearchingAnimationEndTrigger"/>.
/// </summary>
public sealed class AlliesChallengePlayerInfo : MonoBehaviour
{
    /// <summary>
    /// The clock starts in the frame after the loop begins, so five loops take a little over two
    /// seconds.
    /// </summary>
    public const float LoopSeconds = 0.4f;

    public SpriteList? avatarSpriteList;
    /// <summary>The standing soldiers a searching slot passes through.</summary>
    public SpriteList? soldierSprites;
    public Image? soldierImage;
    public Image? playerIcon;
    public Image? secondPlayerIcon;
    public Text? playerNameText;
    public Image? selectedImage;
    public GameObject? infoArea;
    /// <summary>The mark over an empty place, gone once someone stands there.</summary>
    public GameObject? waitingMark;

    /// <summary>
    /// Held back until the last loop, so the result does not show early.
    /// </summary>
    private Sprite? _finalIcon;
    private string _finalName = "";
    /// <summary>
    /// May be empty; the name text then stays as it is until the final name.
    /// </summary>
    private IReadOnlyList<string> _botNames = [];
    /// <summary>
    /// Loops still to start. It is lowered at the start of a loop, so 1 and 0 both give a single
    /// loop that goes straight to the final teammate.
    /// </summary>
    private int _searchAmount;
    /// <summary>
    /// Silences the switching sound for this slot and picks which sound plays when it settles.
    /// </summary>
    private bool _isFirstComplete;
    private bool _searching;
    private bool _inLoop;
    private float _loopTime;

    public bool IsComplete { get; private set; }
    public bool Searching => _searching;
    public string ShownName => playerNameText?.text ?? "";

    public void InitPlayer(int avatarID, string name)
    {
        infoArea?.SetActive(true);
        if (playerNameText != null) playerNameText.text = name;
        if (playerIcon != null) playerIcon.sprite = avatarSpriteList?.Get(avatarID);
        ShowSoldier(avatarID);
        selectedImage?.gameObject.SetActive(true);
        // Ends a search that may still be running in this slot, so Update cannot overwrite the
        // player's name and picture.
        _searching = false;
        IsComplete = true;
    }

    public void InitTeammate(int avatarID, string name, int searchAmount, bool isFirstComplete, IReadOnlyList<string> botNames)
    {
        infoArea?.SetActive(true);
        _finalIcon = avatarSpriteList?.Get(avatarID);
        _finalName = name;
        _searchAmount = searchAmount;
        _isFirstComplete = isFirstComplete;
        _botNames = botNames;
        selectedImage?.gameObject.SetActive(false);
        ShowSoldier(Engine.Engine.Current.Random.Range(0, 20));
        // All the loop state is set again here, so a slot that has already settled can search
        // anew.
        IsComplete = false;
        _searching = true;
        _inLoop = false;
        _loopTime = 0f;
    }

    protected override void Update()
    {
        if (!_searching) return;
        if (!_inLoop)
        {
            // Starting a loop takes a frame of its own; the time begins to count on the next one.
            _inLoop = true;
            _loopTime = 0f;
            SearchingLoopTrigger();
            return;
        }
        _loopTime += Engine.Timing.Time.deltaTime;
        if (_loopTime < LoopSeconds) return;
        // Cleared before the end step, so the next frame starts another loop unless that step
        // ended the search.
        _inLoop = false;
        SearchingAnimationEndTrigger();
    }

    public void SearchingLoopTrigger()
    {
        var random = Engine.Engine.Current.Random;
        // With a count of 3 the loops start at 2, 1 and 0 left: two random teammates pass by and
        // the third loop brings the final one.
        _searchAmount--;
        if (playerIcon != null && secondPlayerIcon != null) playerIcon.sprite = secondPlayerIcon.sprite;
        if (_searchAmount > 0)
        {
            int count = avatarSpriteList?.Count ?? 0;
            // Max keeps the upper bound at 1 or more when the list is missing or has a single
            // avatar.
            if (secondPlayerIcon != null) secondPlayerIcon.sprite = avatarSpriteList?.Get(random.Range(0, Math.Max(1, count - 1)));
            if (playerNameText != null && _botNames.Count > 0) playerNameText.text = _botNames[random.Range(0, _botNames.Count)];
        }
        else
        {
            // The final name can be read from the start of the last loop; the final picture
            // reaches the visible icon when that loop ends.
            if (secondPlayerIcon != null) secondPlayerIcon.sprite = _finalIcon;
            if (playerNameText != null) playerNameText.text = _finalName;
        }
        ShowSoldier(random.Range(0, 20));
        if (!_isFirstComplete) SoundManager.PlaySoundEffect("ac_teamup_switch");
    }

    public void SearchingAnimationEndTrigger()
    {
        if (playerIcon != null && secondPlayerIcon != null) playerIcon.sprite = secondPlayerIcon.sprite;
        // Loops remain, so the slot stays in its search and Update starts the next one.
        if (_searchAmount > 0) return;
        selectedImage?.gameObject.SetActive(true);
        _searching = false;
        IsComplete = true;
        SoundManager.PlaySoundEffect(_isFirstComplete ? "ac_teamup_first" : "ac_teamup_second");
    }

    /// <summary>The soldier of a draw, in full colour; the list is shorter than the draws, so they wrap.</summary>
    private void ShowSoldier(int draw)
    {
        // Done before the check below, so the mark goes even when there are no soldiers to show.
        waitingMark?.SetActive(false);
        if (soldierImage == null || soldierSprites is not { Count: > 0 } list) return;
        // A draw of 17 with 6 soldiers gives number 5. The check above also keeps an empty list
        // from dividing by zero.
        soldierImage.sprite = list.Get(draw % list.Count);
        soldierImage.enabled = true;
        // Undoes the dark tint of the empty slot; the line above likewise undoes the switch-off in
        // Create.
        soldierImage.color = new Color(1f, 1f, 1f, 1f);
    }

    /// <summary>The empty slot: a dark outline of a soldier waits where the teammate will stand.</summary>
    public void Hide()
    {
        infoArea?.SetActive(false);
        // Stops a search without settling it. IsComplete is not touched, so a search cut short
        // does not count as complete.
        _searching = false;
        if (soldierImage != null) soldierImage.color = new Color(0f, 0f, 0f, 0.8f);
        waitingMark?.SetActive(true);
    }

    public static AlliesChallengePlayerInfo Create(Transform parent, string name, Vector2 anchor, SpriteList avatars, SpriteList? soldiers = null)
    {
        var rt = UiKit.Rect(name, parent, anchor, new Vector2(380f, 560f), Vector2.Zero);
        UiKit.Fill(rt, AlliesChallengeArt.Row, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var selected = UiKit.Rect("Selected", rt, new Vector2(0.5f, 0.5f), new Vector2(380f, 560f), Vector2.Zero);
        UiKit.Fill(selected, UiKit.Brass.WithAlpha(0.35f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var ground = UiKit.Rect("Ground", rt, new Vector2(0.5f, 0.3f), new Vector2(300f, 40f), Vector2.Zero);
        UiKit.Fill(ground, UiKit.Night.WithAlpha(0.5f), ImageShape.RoundedRectangle, 20f).raycastTarget = false;
        var soldierRt = UiKit.Rect("Soldier", rt, new Vector2(0.5f, 0.6f), new Vector2(360f, 360f), Vector2.Zero);
        var soldier = soldierRt.gameObject.AddComponent<Image>();
        soldier.raycastTarget = false;
        var wait = UiKit.Label(rt, "Waiting", "?", 120f, UiKit.InkDim);
        wait.rectTransform.anchoredPosition = new Vector2(0f, 70f);
        wait.raycastTarget = false;
        var info = UiKit.Rect("Info", rt, new Vector2(0.5f, 0.5f), new Vector2(380f, 560f), Vector2.Zero);
        var icon = AlliesChallengeArt.Avatar(info, new Vector2(0.17f, 0.88f), 110f, Vector2.Zero);
        var second = UiKit.Rect("Next", info, new Vector2(0.17f, 0.88f), new Vector2(1f, 1f), Vector2.Zero).gameObject.AddComponent<Image>();
        // Never drawn: this image just carries the next sprite until a loop copies it to the
        // visible icon.
        second.enabled = false;
        var plate = UiKit.Rect("Plate", info, new Vector2(0.5f, 0.1f), new Vector2(360f, 90f), Vector2.Zero);
        UiKit.Fill(plate, UiKit.Night.WithAlpha(0.7f), ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        var label = AlliesChallengeArt.Plain(plate, "Text", 42f, UiKit.Ink);
        var slot = rt.gameObject.AddComponent<AlliesChallengePlayerInfo>();
        slot.avatarSpriteList = avatars;
        slot.soldierSprites = soldiers;
        slot.soldierImage = soldier;
        slot.playerIcon = icon;
        slot.secondPlayerIcon = second;
        slot.playerNameText = label;
        slot.selectedImage = selected.GetComponent<Image>();
        slot.infoArea = info.gameObject;
        slot.waitingMark = wait.gameObject;
        // A new slot gets the same dark tint as Hide gives. Without soldiers there is nothing to
        // outline, so the image stays off.
        if (soldiers is { Count: > 0 })
        {
            soldier.sprite = soldiers.Get(0);
            soldier.color = new Color(0f, 0f, 0f, 0.8f);
        }
        else soldier.enabled = false;
        return slot;
    }
}
