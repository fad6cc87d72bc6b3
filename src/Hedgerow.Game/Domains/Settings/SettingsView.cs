/*
 * Lets the player flip music, sound, vibration and power save, with the switch widget they use and
 * a privacy button. A tap makes SettingButton raise onValueChanged and then hand the look to
 * SlidingButtonView; the handlers that SettingsView subscribes in Init write the value into its
 * BoolVariable and then save. The toggles and saveLoadManager must be assigned before the first
 * Init, because later calls return at once. Show copies the stored values onto the switches
 * without raising the event.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Platform;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using TeskDunmo.Facade;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Settings;

/// <summary>The look of an on/off switch: a knob that slides to the right half when on, to the left half when off.</summary>
public sealed class SlidingButtonView : MonoBehaviour
{
    public Image? sliderImage;
    public Color enabledColor = UiKit.Brass;
    public Color disabledColor = UiKit.InkDim;
    public float transitionDuration = 0.15f;

    private float _halfSize;

    protected override void Awake() => _halfSize = ((RectTransform)transform).rect.width * 0.5f;

    public void Enable(Action? onComplete) => Slide(enabledColor, _halfSize, 0f, onComplete);

    public void Disable(Action? onComplete) => Slide(disabledColor, 0f, -_halfSize, onComplete);

    /// <summary>
    /// Moves the knob by its horizontal offsets from the edges of its stretched parent. On a 220
    /// wide track _halfSize is 110: on gives offsets 110 and 0 (right half), off gives 0 and -110
    /// (left half).
    /// </summary>
    private void Slide(Color color, float left, float right, Action? onComplete)
    {
        if (sliderImage == null)
        {
            // With no image there is nothing to slide, but the callback still has to run, since
            // SettingButton waits for it to accept taps again.
            onComplete?.Invoke();
            return;
        }
        // Measures again when the width was still zero in Awake; otherwise both states would give
        // the knob the same offsets.
        if (_halfSize <= 0f) _halfSize = ((RectTransform)transform).rect.width * 0.5f;
        var knob = (RectTransform)sliderImage.transform;
        var image = sliderImage;
        Tweens.To(() => image.color, c => image.color = c, color, transitionDuration).SetUpdate(true).SetLink(gameObject);
        Tweens.To(() => knob.offsetMin.X, x => knob.offsetMin = knob.offsetMin with { X = x }, left, transitionDuration).SetUpdate(true).SetLink(gameObject);
        // The three tweens share one duration, so the callback hangs on this one alone and runs
        // once per slide.
        Tweens.To(() => knob.offsetMax.X, x => knob.offsetMax = knob.offsetMax with { X = x }, right, transitionDuration)
            .SetUpdate(true).SetLink(gameObject).OnComplete(onComplete);
    }
}

/// <summary>An on/off switch on a button; a tap flips it once its slide has finished.</summary>
public sealed class SettingButton : MonoBehaviour
{
    public SlidingButtonView? slidingButtonView;
    public readonly GameEvent<bool> onValueChanged = new("SettingButton.onValueChanged");

    private bool _isOn;
    private Button? _button;
    /// <summary>
    /// Created in Awake, so Awake must have run before any state is set; Set calls it or passes it
    /// on.
    /// </summary>
    private Action _onSlid = null!;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Raised only on a real change and before _isOn is updated, so a handler that reads
            // IsOn here still gets the old state and should use its argument. Set runs even for an
            // equal value and replays the slide.
            if (value != _isOn) onValueChanged.Raise(value);
            Set(value);
        }
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _onSlid = () => { if (_button != null) _button.interactable = true; };
        if (_button != null) Subscriptions.Add(_button.onClick.Subscribe(ButtonClick));
    }

    public void ButtonClick() => IsOn = !_isOn;

    /// <summary>Shows a state without raising the change: the page's opening is not a change of the setting.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value);

    private void Set(bool value)
    {
        _isOn = value;
        // Taps are blocked from here until _onSlid runs, which is at once when there is no view to
        // animate.
        if (_button != null) _button.interactable = false;
        if (slidingButtonView == null) _onSlid();
        else if (value) slidingButtonView.Enable(_onSlid);
        else slidingButtonView.Disable(_onSlid);
    }
}

/// <summary>The settings switches (music, sound, vibration, power save) and the privacy button; each change is saved at once.</summary>
public sealed class SettingsView : MonoBehaviour
{
    public SaveLoadManager? saveLoadManager;
    public SettingButton? musicToggle, soundToggle, vibrationsToggle, powerSaveToggle;
    public BoolVariable? isMusicOn, isSoundOn, isVibrationOn, isPowerSaveMode;
    public Button? privacyPolicyButton;

    /// <summary>
    /// Gates only the click sound; a change made while hidden is still stored and saved.
    /// </summary>
    private bool _isVisible;
    private bool _bound;

    /// <summary>
    /// Subscribes the handlers once; a second subscription would run each of them twice per change.
    /// Variables assigned beforehand are kept, and only the missing ones come from the save
    /// manager.
    /// </summary>
    public void Init()
    {
        if (_bound) return;
        _bound = true;
        var variables = saveLoadManager?.Variables;
        isMusicOn ??= variables?.isMusicOn;
        isSoundOn ??= variables?.isSoundOn;
        isVibrationOn ??= variables?.isVibrationOn;
        isPowerSaveMode ??= variables?.isPowerSaveModeOn;
        Bind(musicToggle, OnMusicToggleChange);
        Bind(soundToggle, OnSoundToggleChange);
        Bind(vibrationsToggle, OnVibrationToggleChange);
        Bind(powerSaveToggle, OnPowerSaveToggleChance);
        if (privacyPolicyButton != null) Subscriptions.Add(privacyPolicyButton.onClick.Subscribe(OnPrivacy));
        _isVisible = false;
    }

    private void Bind(SettingButton? toggle, Action<bool> handler)
    {
        if (toggle != null) Subscriptions.Add(toggle.onValueChanged.Subscribe(handler));
    }

    public void Show()
    {
        // Only the look follows the saved values: opening the page changes, saves and buzzes nothing.
        musicToggle?.SetIsOnWithoutNotify(isMusicOn?.Value ?? true);
        // A missing variable shows as on here, as for music and vibration; power save alone falls
        // back to off.
        soundToggle?.SetIsOnWithoutNotify(isSoundOn?.Value ?? true);
        vibrationsToggle?.SetIsOnWithoutNotify(isVibrationOn?.Value ?? true);
        powerSaveToggle?.SetIsOnWithoutNotify(isPowerSaveMode?.Value ?? false);
        _isVisible = true;
    }

    public void Hide() => _isVisible = false;

    public void OnMusicToggleChange(bool value) => Apply(isMusicOn, value);

    public void OnSoundToggleChange(bool value) => Apply(isSoundOn, value);

    public void OnVibrationToggleChange(bool value)
    {
        if (isVibrationOn != null) isVibrationOn.Value = value;
        // The flag is set before the play call, so the buzz is requested under the new setting
        // rather than the old one.
        Haptics.Current.Enabled = value;
        Haptics.Play(HapticPreset.HeavyImpact);
        Click();
        saveLoadManager?.SaveSettingsData(true);
    }

    public void OnPowerSaveToggleChance(bool value) => Apply(isPowerSaveMode, value);

    /// <summary>
    /// The value is written before the save is requested, so the save comes after the change.
    /// Without a variable the click and the save still happen.
    /// </summary>
    private void Apply(BoolVariable? setting, bool value)
    {
        if (setting != null) setting.Value = value;
        Click();
        saveLoadManager?.SaveSettingsData(true);
    }

    private void Click()
    {
        if (_isVisible) SoundManager.PlaySoundEffect("ui_click");
    }

    // The settings of the publisher's kit open only where consent must be managed; elsewhere the button does nothing.
    private static void OnPrivacy()
    {
        if (!DataPrivacy.Manager.IsGdprProtectedRegion) return;
        _ = DataPrivacy.Manager.ShowDataPrivacySettings();
    }

    /// <summary>Builds one labelled switch row under the parent.</summary>
    public static SettingButton MakeSwitch(RectTransform parent, string name, string term, float y)
    {
        var row = UiKit.Rect(name, parent, new Vector2(0.5f, y), new Vector2(900f, 150f), Vector2.Zero);
        UiKit.Label(UiKit.Rect("Label", row, new Vector2(0.32f, 0.5f), new Vector2(560f, 140f), Vector2.Zero), "", 68f, UiKit.Ink, TextAnchor.MiddleLeft)
            .gameObject.AddComponent<LocalizedLabel>().term = term;
        var track = UiKit.Rect("Switch", row, new Vector2(0.84f, 0.5f), new Vector2(220f, 110f), Vector2.Zero);
        // The button has to be on the track before SettingButton, whose Awake looks it up on the
        // same object and subscribes to its clicks.
        UiKit.Button(track, UiKit.Night, 55f);
        var knob = UiKit.Rect("Knob", track);
        knob.Stretch();
        // Starts the knob in the off position, matching what Disable slides to: 110 is half of the
        // track's 220. The 8 unit margins leave it 94 high, and the 47 below is half of that.
        knob.offsetMin = new Vector2(0f, 8f);
        knob.offsetMax = new Vector2(-110f, -8f);
        var knobImage = UiKit.Fill(knob, UiKit.InkDim, ImageShape.RoundedRectangle, 47f);
        // The knob covers half of the track, so it must let taps through to the button beneath.
        knobImage.raycastTarget = false;
        var look = track.gameObject.AddComponent<SlidingButtonView>();
        look.sliderImage = knobImage;
        var toggle = track.gameObject.AddComponent<SettingButton>();
        toggle.slidingButtonView = look;
        return toggle;
    }
}
