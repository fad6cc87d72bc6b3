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
    public const float LoopSeconds = 0.4f;

    public SpriteList? avatarSpriteList;
    public Image? playerIcon;
    public Image? secondPlayerIcon;
    public Text? playerNameText;
    public Image? selectedImage;
    public GameObject? infoArea;

    private Sprite? _finalIcon;
    private string _finalName = "";
    private IReadOnlyList<string> _botNames = [];
    private int _searchAmount;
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
        selectedImage?.gameObject.SetActive(true);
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
            _inLoop = true;
            _loopTime = 0f;
            SearchingLoopTrigger();
            return;
        }
        _loopTime += Engine.Timing.Time.deltaTime;
        if (_loopTime < LoopSeconds) return;
        _inLoop = false;
        SearchingAnimationEndTrigger();
    }

    public void SearchingLoopTrigger()
    {
        var random = Engine.Engine.Current.Random;
        _searchAmount--;
        if (playerIcon != null && secondPlayerIcon != null) playerIcon.sprite = secondPlayerIcon.sprite;
        if (_searchAmount > 0)
        {
            int count = avatarSpriteList?.Count ?? 0;
            if (secondPlayerIcon != null) secondPlayerIcon.sprite = avatarSpriteList?.Get(random.Range(0, Math.Max(1, count - 1)));
            if (playerNameText != null && _botNames.Count > 0) playerNameText.text = _botNames[random.Range(0, _botNames.Count)];
        }
        else
        {
            if (secondPlayerIcon != null) secondPlayerIcon.sprite = _finalIcon;
            if (playerNameText != null) playerNameText.text = _finalName;
        }
        if (!_isFirstComplete) SoundManager.PlaySoundEffect("ac_teamup_switch");
    }

    public void SearchingAnimationEndTrigger()
    {
        if (playerIcon != null && secondPlayerIcon != null) playerIcon.sprite = secondPlayerIcon.sprite;
        if (_searchAmount > 0) return;
        selectedImage?.gameObject.SetActive(true);
        _searching = false;
        IsComplete = true;
        SoundManager.PlaySoundEffect(_isFirstComplete ? "ac_teamup_first" : "ac_teamup_second");
    }

    public void Hide()
    {
        infoArea?.SetActive(false);
        _searching = false;
    }

    public static AlliesChallengePlayerInfo Create(Transform parent, string name, Vector2 anchor, SpriteList avatars)
    {
        var rt = UiKit.Rect(name, parent, anchor, new Vector2(380f, 520f), Vector2.Zero);
        UiKit.Fill(rt, AlliesChallengeArt.Row, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var selected = UiKit.Rect("Selected", rt, new Vector2(0.5f, 0.5f), new Vector2(380f, 520f), Vector2.Zero);
        UiKit.Fill(selected, UiKit.Brass.WithAlpha(0.35f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        UiKit.Label(rt, "Waiting", "?", 160f, UiKit.InkDim);
        var info = UiKit.Rect("Info", rt, new Vector2(0.5f, 0.5f), new Vector2(380f, 520f), Vector2.Zero);
        UiKit.Fill(info, AlliesChallengeArt.Row, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var icon = AlliesChallengeArt.Avatar(info, new Vector2(0.5f, 0.62f), 240f, Vector2.Zero);
        var second = UiKit.Rect("Next", info, new Vector2(0.5f, 0.62f), new Vector2(1f, 1f), Vector2.Zero).gameObject.AddComponent<Image>();
        second.enabled = false;
        var nameRt = UiKit.Rect("Name", info, new Vector2(0.5f, 0.15f), new Vector2(360f, 90f), Vector2.Zero);
        var label = AlliesChallengeArt.Plain(nameRt, "Text", 46f, UiKit.Ink);
        var slot = rt.gameObject.AddComponent<AlliesChallengePlayerInfo>();
        slot.avatarSpriteList = avatars;
        slot.playerIcon = icon;
        slot.secondPlayerIcon = second;
        slot.playerNameText = label;
        slot.selectedImage = selected.GetComponent<Image>();
        slot.infoArea = info.gameObject;
        return slot;
    }
}
