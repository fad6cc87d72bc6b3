/*
 * Runs the result page's multiplier strip, from building its cells in Build to paying a claimed
 * multiplier through a callback. Show takes the reward, advances the stored narrowing level and
 * starts SetUp, which trims the strip to that level before it sets the marker moving and reveals
 * the button. From then on Update drives the slider, and each slider change picks a cell through
 * GetTargetIndex. A claim resets the level, freezes the marker and asks for an ad; a refusal
 * reopens the claim. The cell list and the enabled flag are shared by all these steps: the list
 * decides what an index means, and the flag decides whether the marker moves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Result;

/// <summary>One cell of the multiplier strip.</summary>
public sealed class RewardWheelItem : MonoBehaviour
{
    public int multipleValue = 2;
    /// <summary>
    /// Its flexibleWidth does two jobs: the row sizes the cell by it, and the wheel reads it as the
    /// cell's share of the marker's travel.
    /// </summary>
    public LayoutElement? layoutElement;
    public Text? rewardText;
    public Image? face;

    /// <summary>The cell breaks off the strip: it drops and fades where it stands.</summary>
    public void Broke()
    {
        // Cut makes the row's layout ignore this cell before calling here; otherwise a layout pass
        // could write the same anchoredPosition as the tween.
        var rt = (RectTransform)transform;
        var from = rt.anchoredPosition;
        Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, from + new Vector2(0f, -160f), 0.5f).SetEase(Ease.InQuad).SetLink(gameObject);
        if (face != null)
        {
            // The null-checked value goes into a local because the tween's closures run on later
            // frames, when the field could have changed.
            var image = face;
            Tweens.To(() => image.color.a, a => image.color = image.color with { a = a }, 0f, 0.5f).SetLink(gameObject);
        }
        if (rewardText != null)
        {
            var text = rewardText;
            Tweens.To(() => text.color.a, a => text.color = text.color with { a = a }, 0f, 0.5f).SetLink(gameObject);
        }
    }
}

/// <summary>A half-open slider range [start, end) that selects the cell of the same index.</summary>
public sealed record MultiplyTargetRange(float start, float end);

/// <summary>
/// The multiplier strip of the result page: a marker sweeps over the cells, a claim stops it and, after a watched ad,
/// pays the cell's multiplier. Showing it without a claim narrows the strip over later levels; a claim widens it again.
/// </summary>
public sealed class RewardMultipleWheel : MonoBehaviour
{
    /// <summary>
    /// The three keys after this one name saved values, so renaming one makes existing players fall
    /// back to the defaults in LoadWheelLevel.
    /// </summary>
    public const string Placement = "cash_multiplier";
    public const string WheelLevelKey = "wheel_level";
    public const string RemainingCounterKey = "wheel_upgrade_remaining_counter";
    public const string ThresholdEnabledKey = "wheel_upgrade_threshold_enabled";

    public AdsSystem? adsSystem;
    public IntVariable wheelLevel = new(0, "wheelLevel");
    /// <summary>
    /// Below 2 the strip stays at level 0; 2 allows level 1, and exactly 3 allows level 2 as well.
    /// </summary>
    public IntVariable multiplierTierLimit = new(3, "multiplierTierLimit");
    /// <summary>
    /// Shows needed for the first narrowing, and also the starting counter when nothing is saved.
    /// </summary>
    public IntVariable multiplierTierLevelUpThreshold = new(2, "multiplierTierLevelUpThreshold");
    /// <summary>
    /// Takes the place of the first threshold after a claim, once the strip has narrowed at least
    /// once.
    /// </summary>
    public IntVariable multiplierTier2LevelFrequency = new(3, "multiplierTier2LevelFrequency");
    /// <summary>
    /// Shows needed to go from level 1 to level 2.
    /// </summary>
    public IntVariable multiplierTier3LevelFrequency = new(2, "multiplierTier3LevelFrequency");
    public IntVariable wheelUpgradeRemainingCounter = new(0, "wheelUpgradeRemainingCounter");
    public Slider? slider;
    public Image? aimImage;
    public RewardedButton? claimButton;
    public Text? resultText;
    public CanvasGroup? buttonCanvasGroup;
    public RectTransform? contentParent;
    public Image? frameImage;
    public Engine.Rendering.Color levelUpFrameColor = Engine.Rendering.Color.Hex("#E8B84A");
    public GameObject? flameObject;
    public List<RewardWheelItem> multipleObjects = new();
    /// <summary>
    /// Share of the remaining distance covered per second, not a constant velocity, so the marker
    /// slows as it nears an end.
    /// </summary>
    public float speed = 1.6f;
    public bool useCustomRange;
    public List<MultiplyTargetRange> targetRange = new();
    public float alternativeSpeed = 1.6f;

    private readonly Logger _log = Logger.For<RewardMultipleWheel>();
    /// <summary>
    /// The end the marker is heading for, 0 or 1 on the slider.
    /// </summary>
    private int _target;
    /// <summary>
    /// The last cell picked, kept so that the click and the scaling happen once per cell and not on
    /// each slider change; -1 makes the next change count as new.
    /// </summary>
    private int _previousMultiplyItemIndex;
    private PanelView? _view;
    private int _reward;
    private Action<int>? _callback;
    /// <summary>
    /// True until the strip first narrows. It is saved, and it decides which refill ResetWheelLevel
    /// uses.
    /// </summary>
    private bool _isUpgradeThresholdEnabled = true;
    /// <summary>
    /// The level before the current Show advanced it. SetUp compares the two to choose between the
    /// breaking animation and an immediate trim.
    /// </summary>
    private int _oldWheelLevel;
    private int _fullCellCount;
    private bool _loaded;
    private Action _onClaim = null!;

    public bool WaitingForAds { get; private set; }
    /// <summary>The multiplier the marker stopped on at the claim; 0 before one.</summary>
    public int ClaimedMultiplier { get; private set; }
    public bool IsUpgradeThresholdEnabled => _isUpgradeThresholdEnabled;

    protected override void Awake()
    {
        // Update runs only while the component is enabled, so the marker rests until SetUp has
        // finished with the cells.
        enabled = false;
        _view = GetComponent<PanelView>();
        _onClaim = OnClaimClick;
        claimButton?.Init(_onClaim, Placement);
        if (slider != null) Subscriptions.Add(slider.onValueChanged.Subscribe(OnSliderValueChange));
        _fullCellCount = multipleObjects.Count;
        LoadWheelLevel();
    }

    protected override void OnDestroy()
    {
        // Saving goes through the current engine's Prefs, so it is skipped when the engine is
        // already gone at shutdown.
        if (Engine.Engine.HasCurrent) SaveWheelLevel();
    }

    public void Show(int reward, Action<int> callback)
    {
        // Show can come before Awake has loaded the level. Without this the calculation would
        // start from the field defaults and the save below would return without writing.
        if (!_loaded) LoadWheelLevel();
        _callback = callback;
        WaitingForAds = false;
        ClaimedMultiplier = 0;
        _reward = reward;
        if (claimButton != null)
        {
            claimButton.StartCheck();
            claimButton.Button.interactable = true;
        }
        _view?.Show();
        if (buttonCanvasGroup != null)
        {
            // The button stays hidden and dead until SetUp calls ShowButtons, so no claim can land
            // while cells are being cut.
            buttonCanvasGroup.alpha = 0f;
            buttonCanvasGroup.interactable = false;
        }
        SetAimAlpha(1f);
        foreach (var cell in multipleObjects)
            if (cell.rewardText != null) cell.rewardText.text = NumberFormat.Format("X{0}", cell.multipleValue);
        // Must be read before CalculateWheelLevel, or a rise in level could not be told from a
        // level carried over.
        _oldWheelLevel = wheelLevel.Value;
        CalculateWheelLevel();
        // Kept at once, so a quit on the result page does not lose the narrowing.
        SaveWheelLevel();
        if (wheelLevel.Value > 0 && frameImage != null) frameImage.color = levelUpFrameColor;
        flameObject?.SetActive(wheelLevel.Value > 0);
        _previousMultiplyItemIndex = -1;
        StartCoroutine(SetUp());
    }

    public void Hide()
    {
        claimButton?.StopCheck();
        enabled = false;
        _view?.Hide(true);
    }

    /// <summary>
    /// Counts one show and narrows when the counter runs out. With the default settings a new
    /// player starts at 2: the first show leaves 1, the second reaches 0 and gives level 1 with a
    /// refill of 2, and the fourth gives level 2.
    /// </summary>
    public void CalculateWheelLevel()
    {
        if (multiplierTierLimit.Value < 2)
        {
            wheelLevel.Value = 0;
            return;
        }
        wheelUpgradeRemainingCounter.Value -= 1;
        if (wheelUpgradeRemainingCounter.Value > 0) return;
        if (wheelLevel.Value == 0)
        {
            wheelUpgradeRemainingCounter.Value = multiplierTier3LevelFrequency.Value;
            wheelLevel.Value = 1;
            _isUpgradeThresholdEnabled = false;
            return;
        }
        // The counter is not refilled here, so it runs below zero and later shows come back to
        // this line, which sets the same level again. With a limit of 2 the strip stays at level
        // 1.
        if (multiplierTierLimit.Value == 3) wheelLevel.Value = 2;
    }

    /// <summary>
    /// Changes the stored level and counter, not the cells on screen. By default the refill is 2
    /// shows before the first narrowing has ever happened and 3 afterwards.
    /// </summary>
    public void ResetWheelLevel()
    {
        wheelLevel.Value = 0;
        wheelUpgradeRemainingCounter.Value = _isUpgradeThresholdEnabled ? multiplierTierLevelUpThreshold.Value : multiplierTier2LevelFrequency.Value;
    }

    public void LoadWheelLevel()
    {
        _loaded = true;
        var prefs = Engine.Engine.Current.Prefs;
        wheelLevel.Value = prefs.GetInt(WheelLevelKey, 0);
        wheelUpgradeRemainingCounter.Value = prefs.GetInt(RemainingCounterKey, multiplierTierLevelUpThreshold.Value);
        _isUpgradeThresholdEnabled = prefs.GetInt(ThresholdEnabledKey, 1) == 1;
    }

    public void SaveWheelLevel()
    {
        // Saving before a load would overwrite the player's stored progress with the field
        // defaults.
        if (!_loaded) return;
        var prefs = Engine.Engine.Current.Prefs;
        prefs.SetInt(WheelLevelKey, wheelLevel.Value);
        prefs.SetInt(RemainingCounterKey, wheelUpgradeRemainingCounter.Value);
        prefs.SetInt(ThresholdEnabledKey, _isUpgradeThresholdEnabled ? 1 : 0);
        SaveLoad.SaveLoadManager.CommitRecord(WheelLevelKey, _log);
    }

    /// <summary>The cell under the marker: by the cells' widths, or by the authored ranges when they are used.</summary>
    public int GetTargetIndex()
    {
        float v = slider?.value ?? 0f;
        if (useCustomRange && TryRangeIndex(v, out int index)) return index;
        float total = 0f;
        for (int i = 0; i < multipleObjects.Count; i++) total += Weight(i);
        // The slider value becomes a distance along the summed weights. Seven cells of weight 1 at
        // 0.5 give 3.5, and the running sum first reaches that at index 3. Five cells with a
        // middle of weight 2 give 3 out of 6, which falls in index 2.
        float t = total * Math.Clamp(v, 0f, 1f);
        float sum = 0f;
        for (int i = 0; i < multipleObjects.Count; i++)
        {
            sum += Weight(i);
            if (sum >= t) return i;
        }
        // Reached when the strip is empty. Index 0 then names no cell, so callers check the count
        // themselves.
        return 0;
    }

    // The ranges are authored for the full strip: those of broken-off cells are dropped and the rest stretched over the
    // marker's travel, so an index always names a cell that is still there.
    private bool TryRangeIndex(float v, out int index)
    {
        index = 0;
        int n = multipleObjects.Count;
        int extra = targetRange.Count - n;
        // Cells leave in pairs, one from each end, so the surplus of ranges must be even and is
        // split equally. Any other count returns false, and GetTargetIndex goes by widths instead.
        if (n == 0 || extra < 0 || extra % 2 != 0) return false;
        int first = extra / 2;
        float lo = targetRange[first].start, hi = targetRange[first + n - 1].end;
        if (!(hi > lo)) return false;
        // With unit ranges from 0 to 7 and five cells left, the kept span is 1 to 6. A slider
        // value of 0.5 gives 3.5, which lies in the range from 3 to 4 and yields index 2, the
        // middle cell.
        float x = lo + Math.Clamp(v, 0f, 1f) * (hi - lo);
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var r = targetRange[first + i];
            if (x >= r.start && x < r.end)
            {
                index = i;
                return true;
            }
            // A gap between ranges or the very end of the travel goes to the nearest cell.
            float d = Math.Min(Math.Abs(x - r.start), Math.Abs(x - r.end));
            if (d < best)
            {
                best = d;
                index = i;
            }
        }
        return true;
    }

    /// <summary>
    /// A cell without a layout element counts as 1, and a negative width counts as 0 so that the
    /// running sum cannot fall.
    /// </summary>
    private float Weight(int i)
    {
        var le = multipleObjects[i].layoutElement;
        return le == null ? 1f : Math.Max(0f, le.flexibleWidth);
    }

    private IEnumerator SetUp()
    {
        yield return null;
        int count = multipleObjects.Count;
        if (count == 0) yield break;
        // Stays the middle cell through all the trimming below, because each step takes one cell
        // from both ends.
        var middle = multipleObjects[(count - 1) / 2];
        // At level 0 the middle holds 1/7 of the authored strip. Level 1 leaves five cells with a
        // middle of weight 2, so 2/6, and level 2 leaves three, so 2/4.
        SetWeight(middle, 1f);
        int level = wheelLevel.Value;
        if (level <= 0 || level > 2)
        {
            StartMoving();
            ShowButtons();
            yield break;
        }
        SetAimAlpha(0f);
        bool rose = level > _oldWheelLevel;
        if (level == 1)
        {
            if (rose) yield return Cut(middle);
            else
            {
                SetWeight(middle, 2f);
                RemovePairs(1);
            }
        }
        else
        {
            if (rose)
            {
                // The pair lost at level 1 goes without animation; the new pair is the one the
                // player sees break.
                RemovePairs(1);
                yield return Cut(middle);
            }
            else
            {
                SetWeight(middle, 2f);
                RemovePairs(2);
            }
        }
        StartMoving();
        ShowButtons();
        SetAimAlpha(1f);
    }

    private IEnumerator Cut(RewardWheelItem middle)
    {
        // Fewer than three cells would leave no middle after a pair is gone.
        if (multipleObjects.Count < 3) yield break;
        yield return new WaitForSeconds(0.75f);
        var firstCell = multipleObjects[0];
        var lastCell = multipleObjects[^1];
        // Off the list first, so that index lookups and text scaling no longer count the falling
        // cells.
        multipleObjects.RemoveAt(multipleObjects.Count - 1);
        multipleObjects.RemoveAt(0);
        // The broken cells leave the row's layout but stay on screen while they fall.
        if (firstCell.layoutElement != null) firstCell.layoutElement.ignoreLayout = true;
        if (lastCell.layoutElement != null) lastCell.layoutElement.ignoreLayout = true;
        firstCell.Broke();
        lastCell.Broke();
        SoundManager.PlaySoundEffect("spin_click");
        yield return new WaitForSeconds(0.25f);
        if (middle.layoutElement is { } le) Tweens.To(() => le.flexibleWidth, w => le.flexibleWidth = w, 2f, 0.5f).SetLink(gameObject);
        // Matches the widening tween's 0.5 seconds. The marker starts after it, when the weights
        // that GetTargetIndex reads have settled.
        yield return new WaitForSeconds(0.5f);
    }

    private void RemovePairs(int pairs)
    {
        // The count check keeps at least one cell whatever number of pairs is asked for: seven
        // cells go to five, then three.
        for (int p = 0; p < pairs && multipleObjects.Count >= 3; p++)
        {
            var first = multipleObjects[0];
            var last = multipleObjects[^1];
            multipleObjects.RemoveAt(multipleObjects.Count - 1);
            multipleObjects.RemoveAt(0);
            Destroy(first.gameObject);
            Destroy(last.gameObject);
        }
    }

    private static void SetWeight(RewardWheelItem cell, float weight)
    {
        if (cell.layoutElement != null) cell.layoutElement.flexibleWidth = weight;
    }

    private void StartMoving() => enabled = true;

    private void ShowButtons()
    {
        if (buttonCanvasGroup == null) return;
        buttonCanvasGroup.alpha = 1f;
        buttonCanvasGroup.interactable = true;
    }

    private void SetAimAlpha(float a)
    {
        if (aimImage != null) aimImage.color = aimImage.color with { a = a };
    }

    protected override void Update()
    {
        if (slider == null) return;
        float v = slider.value;
        // The eased step shrinks with the distance and would hardly ever land on the end, so the
        // marker turns once it is within 0.05 of it.
        if (MathF.Abs(v - _target) < 0.05f)
        {
            _target = 1 - _target;
            return;
        }
        float s = useCustomRange ? alternativeSpeed : speed;
        // At speed 1.6 and a 0.02 second frame, a marker at 0.5 heading for 1 moves by 0.5 × 0.032
        // to 0.516. The clamp stops a long frame from overshooting the end.
        slider.value = v + (_target - v) * Math.Clamp(s * Time.deltaTime, 0f, 1f);
    }

    public void OnSliderValueChange(float value)
    {
        int i = GetTargetIndex();
        // The count check covers an empty strip, for which GetTargetIndex still answers 0.
        if (i == _previousMultiplyItemIndex || i >= multipleObjects.Count) return;
        _previousMultiplyItemIndex = i;
        SoundManager.PlaySoundEffect("spin_click");
        ScaleTexts(i, 1.5f, 1f, 0.1f);
        // Widened to long before multiplying: a reward of 1,000,000,000 at X5 exceeds the int
        // range.
        if (resultText != null) resultText.text = NumberFormat.Amount((long)_reward * multipleObjects[i].multipleValue);
    }

    public void OnClaimClick()
    {
        // The first test blocks presses during the pause and the ad; the second keeps a paid claim
        // closed until the next Show clears it.
        if (WaitingForAds || ClaimedMultiplier > 0) return;
        // The narrowing is spent by the press, not by the reward: it is reset and saved before the
        // ad is asked for, and a refused ad does not bring it back.
        ResetWheelLevel();
        SaveWheelLevel();
        StartCoroutine(Claim());
    }

    private IEnumerator Claim()
    {
        enabled = false;
        if (buttonCanvasGroup is { } group)
        {
            group.interactable = false;
            Tweens.To(() => group.alpha, a => group.alpha = a, 0.5f, 0.25f).SetLink(gameObject);
        }
        if (aimImage is { } aim) Tweens.To(() => aim.color.a, a => aim.color = aim.color with { a = a }, 0f, 0.25f).SetLink(gameObject);
        // An empty strip gives -1, which highlights no text and claims a multiplier of 1.
        int i = multipleObjects.Count == 0 ? -1 : Math.Clamp(GetTargetIndex(), 0, multipleObjects.Count - 1);
        ScaleTexts(i, 1.8f, 0.9f, 0.25f);
        int multiplier = i < 0 ? 1 : multipleObjects[i].multipleValue;
        ClaimedMultiplier = multiplier;
        WaitingForAds = true;
        if (claimButton != null) claimButton.Button.interactable = false;
        // Outlasts the 0.25 second fades above, so they cannot overwrite the alphas that
        // OfferAgain restores after a refusal.
        yield return new WaitForSeconds(1f);
        if (adsSystem == null)
        {
            _log.Error("No ads service is running; the multiplier cannot be paid");
            WaitingForAds = false;
            yield break;
        }
        adsSystem.ShowDoubleCashRewarded(granted =>
        {
            WaitingForAds = false;
            // The callback receives the multiplier, not an amount. A granted reward is passed on
            // even if the wheel has been destroyed meanwhile, while a refusal touches the wheel's
            // objects and so needs it alive.
            if (granted) _callback?.Invoke(multiplier);
            else if (!IsDestroyed) OfferAgain();
        });
    }

    // An ad that was not watched paid nothing: the claim is open again (the ads service has told the player why),
    // with the marker moving, and nothing on the strip stays picked.
    private void OfferAgain()
    {
        ClaimedMultiplier = 0;
        // Without this, a marker still on the refused cell would not be picked again until it had
        // visited another one.
        _previousMultiplyItemIndex = -1;
        ScaleTexts(-1, 1f, 1f, 0.1f);
        if (claimButton != null)
        {
            claimButton.Button.interactable = true;
            claimButton.StartCheck();
        }
        SetAimAlpha(1f);
        ShowButtons();
        StartMoving();
    }

    /// <summary>
    /// Passing -1 as the selection matches no cell, so every text goes to the other scale.
    /// </summary>
    private void ScaleTexts(int selected, float selectedScale, float otherScale, float duration)
    {
        for (int n = 0; n < multipleObjects.Count; n++)
        {
            var text = multipleObjects[n].rewardText;
            if (text == null) continue;
            text.transform.DOScale(n == selected ? selectedScale : otherScale, duration).SetLink(text.gameObject);
        }
    }

    /// <summary>The authored strip: seven cells, the best in the middle, so each narrowing raises the least a claim can pay.</summary>
    public static readonly int[] AuthoredMultipliers = [2, 3, 4, 5, 4, 3, 2];

    private static readonly Engine.Rendering.Color[] CellColors =
        [Engine.Rendering.Color.Hex("#5B6B3A"), Engine.Rendering.Color.Hex("#7A8A48"), Engine.Rendering.Color.Hex("#C98A2E"), Engine.Rendering.Color.Hex("#E8B84A")];

    /// <summary>Builds the strip, its marker, the result line and the claim button under the parent (inactive until the page shows it).</summary>
    public static RewardMultipleWheel Build(RectTransform parent, Vector2 anchor, float width)
    {
        var root = UiKit.Rect("RewardMultipleWheel", parent, anchor, new Vector2(width, 560f), Vector2.Zero);
        root.gameObject.AddComponent<CanvasGroup>();
        var view = root.gameObject.AddComponent<PanelView>();
        view.key = "RewardMultipleWheel";

        var frame = UiKit.Rect("Frame", root, new Vector2(0.5f, 0.78f), new Vector2(width, 190f), Vector2.Zero);
        var frameImage = UiKit.Fill(frame, UiKit.Brown, ImageShape.RoundedRectangle, 36f);
        frameImage.raycastTarget = false;
        var flame = UiKit.Rect("Flame", frame, new Vector2(0.5f, 1f), new Vector2(360f, 70f), new Vector2(0f, 20f));
        UiKit.Fill(flame, UiKit.Alert, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        UiKit.Term(flame, "Text", "wheel_boosted", 44f, UiKit.Ink);

        var row = UiKit.Rect("Cells", frame, new Vector2(0.5f, 0.5f), new Vector2(width - 40f, 150f), Vector2.Zero);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8f;
        layout.childForceExpandWidth = false;
        var cells = new List<RewardWheelItem>();
        for (int i = 0; i < AuthoredMultipliers.Length; i++)
        {
            int m = AuthoredMultipliers[i];
            var cellRt = UiKit.Rect("Cell" + i, row);
            // Colours follow the multiplier: 2 takes the first and 5 the last of the four, and the
            // clamp covers multipliers outside that span.
            var face = UiKit.Fill(cellRt, CellColors[Math.Clamp(m - 2, 0, CellColors.Length - 1)], ImageShape.RoundedRectangle, 24f);
            face.raycastTarget = false;
            var le = cellRt.gameObject.AddComponent<LayoutElement>();
            le.flexibleWidth = 1f;
            var text = UiKit.Label(cellRt, "Text", NumberFormat.Format("X{0}", m), 64f, m >= 4 ? UiKit.Brown : UiKit.Ink);
            var cell = cellRt.gameObject.AddComponent<RewardWheelItem>();
            cell.multipleValue = m;
            cell.layoutElement = le;
            cell.rewardText = text;
            cell.face = face;
            cells.Add(cell);
        }

        // As wide as the row of cells, so that a slider value is also a fraction of the strip.
        // Change both widths together, or the marker will point at a different cell from the one
        // GetTargetIndex returns.
        var sliderRt = UiKit.Rect("Slider", frame, new Vector2(0.5f, 0.5f), new Vector2(width - 40f, 190f), Vector2.Zero);
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        // The player cannot drag the marker; Update moves it.
        slider.interactable = false;
        var handle = UiKit.Rect("Marker", sliderRt);
        handle.sizeDelta = new Vector2(28f, 40f);
        handle.pivot = new Vector2(0.5f, 0.5f);
        var aim = UiKit.Fill(handle, UiKit.Ink, ImageShape.RoundedRectangle, 12f);
        aim.raycastTarget = false;
        slider.handleRect = handle;

        var resultRt = UiKit.Rect("Result", root, new Vector2(0.5f, 0.5f), new Vector2(width, 110f), Vector2.Zero);
        var result = UiKit.Label(resultRt, "", 80f, UiKit.Brass);

        var buttons = UiKit.Rect("Buttons", root, new Vector2(0.5f, 0.16f), new Vector2(width, 190f), Vector2.Zero);
        // A group of its own, apart from the root's, lets Show and Claim fade the button while the
        // strip stays visible.
        var group = buttons.gameObject.AddComponent<CanvasGroup>();
        var claimRt = UiKit.Rect("Claim", buttons, new Vector2(0.5f, 0.5f), new Vector2(760f, 180f), Vector2.Zero);
        var claim = RewardedButton.Create(claimRt, UiKit.Amber, "claim_multiplier", 64f, UiKit.Brown);

        // The references go in before the wheel wakes, as a scene's would.
        root.gameObject.SetActive(false);
        // The ads service is not set here; the caller has to assign adsSystem before a claim, or
        // Claim logs an error and pays nothing.
        var wheel = root.gameObject.AddComponent<RewardMultipleWheel>();
        wheel.slider = slider;
        wheel.aimImage = aim;
        wheel.claimButton = claim;
        wheel.resultText = result;
        wheel.buttonCanvasGroup = group;
        wheel.contentParent = row;
        wheel.frameImage = frameImage;
        wheel.flameObject = flame.gameObject;
        wheel.multipleObjects = cells;
        return wheel;
    }
}
