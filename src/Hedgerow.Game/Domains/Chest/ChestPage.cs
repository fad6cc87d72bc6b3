/*
 * Runs the crate page from the roll to the closing. Show resets the page, places the crate model
 * and starts Reveal, which plays the drop, creates the tiles one by one, moves the camera away and
 * brings up the buttons. The ad button may then start Roulette, which doubles the tile it stops
 * on. Hide undoes all of this and tells the caller, and a new Show runs it first if a crate is
 * still up. _views is shared by these steps: Reveal fills it, Roulette picks from it and Hide
 * destroys what it holds.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Chest;

/// <summary>
/// Opens a crate: the crate drops into its own small scene, bursts open and its rewards come out one tile at a
/// time. The rewards are credited before the page opens; a watched ad runs a roulette that doubles one tile.
/// </summary>
public sealed class ChestPage : MonoBehaviour
{
    public const string DoublePlacement = "chest_reward_doubled";
    public const float TileInterval = 0.5f;
    public const float ModelDelay = 0.2f;
    /// <summary>
    /// Counted from the trigger that starts the crate. ChestAnimation needs 0.85 + 0.3 = 1.15 s, so
    /// the flash and the first tile come just after the lid has settled. With three tiles the
    /// buttons start to appear after about 0.2 + 1.2 + 1.5 + 0.75 = 3.65 s.
    /// </summary>
    public const float BurstDelay = 1.2f;
    /// <summary>
    /// Local to the crate room, like the start position. The camera only moves and does not turn,
    /// so the crate slides out of the picture.
    /// </summary>
    public static readonly Vector3 CameraEndPosition = new(1.97f, 6.3f, -5f);

    public AdsSystem? adsSystem;
    public ChestSystem? chestSystem;
    public Transform? cameraTransform;
    public Button? collectButton;
    public RewardedButton? rewardedButton;
    public CanvasGroup? buttons;
    public GameObject? chestRoom;
    public RectTransform? rewardContent;
    public CanvasGroup? flash;
    public GameObject? insideLight;
    public GameObject? dust;
    public Image? CrateShadow;
    public Text? titleText;

    private readonly Logger _log = Logger.For<ChestPage>();
    private readonly List<IChestRewardView> _views = new();
    private ChestAnimation? _chestAnimator;
    private GameObject? _chestModel;
    private (string key, IChestRewardData[]? rewards) _reward;
    /// <summary>
    /// The caller's flag. Hide sets it to false and passes it on to the callback.
    /// </summary>
    private BoolVariable? _upsellLock;
    private Vector3 _cameraDefaultPosition;
    private Vector2 _rewardDefaultPosition;
    private Action _onDouble = null!;
    /// <summary>
    /// Set once the ad has paid out, so a crate is doubled at most once; only Show clears it.
    /// </summary>
    private bool _doubled;

    public PanelView View { get; private set; } = null!;
    public Action<BoolVariable?>? OnHide { get; private set; }
    public IReadOnlyList<IChestRewardView> Views => _views;
    public (string key, IChestRewardData[]? rewards) Reward => _reward;
    /// <summary>Whether collect and the ad button are up and take presses.</summary>
    public bool ButtonsReady => buttons != null && buttons.blocksRaycasts && buttons.alpha >= 1f;
    public bool CanDouble => rewardedButton != null && rewardedButton.gameObject.activeSelf;
    public bool IsRouletteRunning { get; private set; }
    public GameObject? CrateModel => _chestModel;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        chestRoom?.SetActive(false);
        insideLight?.SetActive(false);
        if (collectButton != null) Subscriptions.Add(collectButton.onClick.Subscribe(Hide));
        _onDouble = OnRewardedButtonClicked;
        rewardedButton?.Init(_onDouble, DoublePlacement);
    }

    /// <summary>
    /// The room is a root object of its own and would stay behind if only the page were destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        if (chestRoom != null) Destroy(chestRoom);
    }

    /// <summary>Rolls and credits the crate, then opens it.</summary>
    public void Show(string chestKey, Action<BoolVariable?>? onHide, BoolVariable? upsellLock)
    {
        // Without a crate system the page opens on the empty key: no title, no crate, no tiles,
        // only the collect button.
        var reward = chestSystem?.GetChestReward(chestKey) ?? (ChestSystem.EmptyKey, null);
        Show(reward, onHide, upsellLock);
    }

    /// <summary>Opens a crate already rolled and credited.</summary>
    public void Show((string key, IChestRewardData[]? rewards) reward, Action<BoolVariable?>? onHide, BoolVariable? upsellLock)
    {
        // A crate still on show is closed first, so its caller hears of it and its flag is cleared.
        if (View.Visible && (_chestModel != null || _views.Count > 0)) Hide();
        _upsellLock = upsellLock;
        OnHide = onHide;
        _doubled = false;
        // Read after the Hide above, which puts both back. Taken from a page still moved by its
        // reveal, the shifted places would become the new defaults.
        if (cameraTransform != null) _cameraDefaultPosition = cameraTransform.localPosition;
        if (rewardContent != null)
        {
            _rewardDefaultPosition = rewardContent.anchoredPosition;
            rewardContent.localScale = Vector3.One;
        }
        if (PanelManager.IsLoaded<NavigationBarView>()) PanelManager.Get<NavigationBarView>()?.Hide();
        // Hidden and closed to presses until Reveal has finished, so the crate cannot be collected
        // halfway through.
        if (buttons != null)
        {
            buttons.alpha = 0f;
            buttons.blocksRaycasts = false;
        }
        _reward = reward;
        if (titleText != null) titleText.text = reward.key == ChestSystem.EmptyKey ? "" : GameText.Get(reward.key);

        // Nothing to double without a tile: the offer stays away and only collect comes up.
        bool canDouble = reward.key != ChestSystem.EmptyKey && reward.rewards is { Length: > 0 };
        if (rewardedButton != null)
        {
            rewardedButton.gameObject.SetActive(canDouble);
            if (canDouble) rewardedButton.StartCheck();
        }
        collectButton?.gameObject.SetActive(true);

        var template = reward.key == ChestSystem.EmptyKey ? null : LoadModel(reward.key);
        // Without a model _chestAnimator stays null, and Reveal skips the drop but still waits and
        // shows the rewards.
        if (template != null && chestRoom != null)
        {
            _chestModel = template.Instantiate(chestRoom.transform);
            _chestModel.transform.localPosition = Vector3.Zero;
            // The animation sets local position and rotation outright, so it goes on the moving
            // part where the model has one, else on the whole model.
            var moving = _chestModel.transform.Find(CrateModels.MovingPart)?.gameObject ?? _chestModel;
            // The listener comes before the animation, which looks for it only once, on waking.
            if (moving.GetComponent<ChestDropListener>() == null) moving.AddComponent<ChestDropListener>();
            _chestAnimator = moving.GetComponent<ChestAnimation>() ?? moving.AddComponent<ChestAnimation>();
            // Kept hidden until Reveal switches it on after ModelDelay.
            moving.SetActive(false);
        }

        View.Show();
        transform.SetAsLastSibling();
        chestRoom?.SetActive(true);
        dust?.SetActive(true);
        StartCoroutine(Reveal());
    }

    private Template? LoadModel(string key)
    {
        var path = CrateModels.PathOf(key);
        var template = Resources.LoadIfExists<Template>(path);
        if (template == null) _log.Warning($"Crate \"{key}\" has no model at \"{path}\"; its rewards come out of nowhere");
        return template;
    }

    private IEnumerator Reveal()
    {
        if (CrateShadow != null)
        {
            CrateShadow.color = CrateShadow.color.WithAlpha(0f);
            CrateShadow.DOFade(1f, 1.5f).SetLink(gameObject);
        }
        yield return new WaitForSeconds(ModelDelay);

        if (_chestAnimator != null)
        {
            _chestAnimator.gameObject.SetActive(true);
            _chestAnimator.SetTrigger(ChestAnimation.StartKey);
        }
        yield return new WaitForSeconds(BurstDelay);

        _views.Clear();
        if (flash != null)
        {
            flash.alpha = 0.75f;
            flash.DOFade(0f, 0.5f).SetLink(gameObject);
        }
        insideLight?.SetActive(true);

        var rewards = _reward.rewards ?? [];
        for (int i = 0; i < rewards.Length; i++)
        {
            var view = CreateTile(rewards[i], i, rewards.Length);
            // A reward without a tile is left out of _views, so the roulette cannot land on it,
            // yet its pause still passes.
            if (view != null) _views.Add(view);
            yield return new WaitForSeconds(TileInterval);
        }

        if (rewardContent != null)
        {
            rewardContent.DOScale(1.2f, 0.75f).SetLink(gameObject);
            rewardContent.DOAnchorPosY(_rewardDefaultPosition.Y + 120f, 0.5f).SetLink(gameObject);
        }
        CrateShadow?.DOFade(0f, 0.5f).SetLink(gameObject);
        // The buttons wait for the camera to arrive; without a camera they come up at once.
        if (cameraTransform != null)
            cameraTransform.DOLocalMove(CameraEndPosition, 0.75f).SetLink(gameObject).OnComplete(ShowButtons);
        else
            ShowButtons();
    }

    /// <summary>
    /// Presses are let through as the fade begins, while ButtonsReady turns true only once it has
    /// ended.
    /// </summary>
    private void ShowButtons()
    {
        _chestAnimator?.gameObject.SetActive(false);
        if (buttons == null) return;
        buttons.blocksRaycasts = true;
        buttons.DOFade(1f, 0.2f).SetLink(gameObject);
    }

    /// <summary>
    /// Gives null when the reward, the content area, the template or its view component is missing;
    /// the caller then goes on with the next reward.
    /// </summary>
    private IChestRewardView? CreateTile(IChestRewardData? data, int index, int count)
    {
        if (data == null || rewardContent == null) return null;
        var path = ChestRewardItems.PathOf(data.Type);
        var template = Resources.LoadIfExists<Template>(path);
        if (template == null)
        {
            _log.Error($"No reward tile at \"{path}\"; that reward is credited but not shown");
            return null;
        }
        var go = template.Instantiate(rewardContent);
        var view = go.GetComponent<ChestRewardItemView>();
        if (view == null)
        {
            Destroy(go);
            return null;
        }
        // Has to come before Init, because the card tile reads the weapon's card count there.
        view.chestSystem ??= chestSystem;
        view.Init(data);
        if (go.transform is RectTransform rt) rt.anchoredPosition = TilePosition(index, count);
        go.transform.localScale = new Vector3(2f);
        go.transform.DOScale(1f, 0.2f).SetEase(Ease.OutBounce).SetLink(go);
        SoundManager.PlaySoundEffect("chest_item_collect");
        return view;
    }

    /// <summary>Where tile i of n sits in the content: rows of three (two for four), centred.</summary>
    public static Vector2 TilePosition(int index, int count)
    {
        // A count of zero still gives one column, so the divisions below are never by zero. More
        // than nine tiles go in rows of four.
        int columns = count == 4 ? 2 : Math.Min(3, Math.Max(1, count));
        if (count > 9) columns = 4;
        int rows = (count + columns - 1) / columns;
        int row = index / columns, col = index % columns;
        // The last row may be short and is centred by its own length. Tile 4 of 5 is the second of
        // two in row 1: x is half a step to the right, y half a step down.
        int inRow = Math.Min(columns, count - row * columns);
        var step = ChestRewardItems.TileSize + new Vector2(30f, 30f);
        float x = (col - (inRow - 1) / 2f) * step.X;
        float y = ((rows - 1) / 2f - row) * step.Y;
        return new Vector2(x, y);
    }

    public void OnRewardedButtonClicked()
    {
        // Checked here and again in the callback, because the callback runs later and the page's
        // state may have changed by then.
        if (_doubled || IsRouletteRunning) return;
        SoundManager.PlaySoundEffect("ui_click");
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, DoublePlacement, () =>
        {
            // The page may have closed while the ad ran: nothing is left to double then.
            if (_doubled || IsDestroyed || !View.Visible || _views.Count == 0) return;
            _doubled = true;
            if (rewardedButton != null)
            {
                rewardedButton.StopCheck();
                rewardedButton.gameObject.SetActive(false);
            }
            // Collect goes away as well, so the page cannot be closed by a press while the
            // roulette runs; Roulette brings it back.
            collectButton?.gameObject.SetActive(false);
            StartCoroutine(Roulette());
        });
    }

    /// <summary>
    /// Moves the mark from tile to tile and starts again at the first after the last. The tile
    /// marked last is the one doubled: with 3 tiles and 8 marks, i ends at 7 and 7 % 3 gives the
    /// second tile. Callers make sure there is at least one tile.
    /// </summary>
    private IEnumerator Roulette()
    {
        IsRouletteRunning = true;
        int s = _views.Count;
        int marks = ChestRoulette.MarkCount(s, Chance.Range(0, 2 * s));
        var marked = _views[0];
        for (int i = 0; i < marks; i++)
        {
            marked.MarkDouble(false);
            marked = _views[i % s];
            marked.MarkDouble(true);
            SoundManager.PlaySoundEffect("reward_pop");
            yield return new WaitForSeconds(ChestRoulette.StepDelay(i, marks));
        }
        marked.DoubleReward();
        IsRouletteRunning = false;
        collectButton?.gameObject.SetActive(true);
    }

    /// <summary>Closes the page (collect): the counters count up, the tiles and the crate go, the caller hears of it.</summary>
    public void Hide()
    {
        View.Hide(true);
        chestRoom?.SetActive(false);
        insideLight?.SetActive(false);
        CurrencyView.CountUpAll();
        // Stops Reveal as well, which would otherwise go on adding tiles to a closed page.
        StopAllCoroutines();
        // A stopped Roulette never reaches its own reset, and a flag left on would block the ad
        // button for the next crate.
        IsRouletteRunning = false;
        rewardedButton?.StopCheck();
        if (_chestModel != null) Destroy(_chestModel);
        _chestModel = null;
        _chestAnimator = null;
        foreach (var v in _views) Destroy(v.GameObject);
        _views.Clear();
        if (cameraTransform != null) cameraTransform.localPosition = _cameraDefaultPosition;
        if (rewardContent != null)
        {
            rewardContent.anchoredPosition = _rewardDefaultPosition;
            rewardContent.localScale = Vector3.One;
        }

        // The flag is cleared first; a caller that hands it on to another page sets it again there.
        var flag = _upsellLock;
        var onHide = OnHide;
        // Both fields are emptied before the callback runs. The callback may call Show on this
        // page again, and clearing them afterwards would wipe what that Show had just set.
        _upsellLock = null;
        OnHide = null;
        if (flag != null) flag.Value = false;
        onHide?.Invoke(flag);

        if (HasCardReadyToUpgrade(_reward.rewards) && PanelManager.IsLoaded<NavigationBarView>()
            && PanelManager.Get<NavigationBarView>()?.GetItem(NavigationBarView.Tab.Weapon)?.GetComponent<SectionNavigationItem>() is { } weapons)
            weapons.ShowUpgradeAnimation();
    }

    /// <summary>
    /// True when any card reward has reached its target. Doubled cards count too, since the tile
    /// writes the raised number into the same reward object. No rewards at all gives false.
    /// </summary>
    public static bool HasCardReadyToUpgrade(IChestRewardData[]? rewards)
    {
        if (rewards == null) return false;
        foreach (var r in rewards)
            if (r is CardRewardData card && card.current >= card.target) return true;
        return false;
    }
}
