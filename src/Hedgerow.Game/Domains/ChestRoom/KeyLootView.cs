/*
 * Builds the key panel and plays a found key's flight into it. CreateTemplate lays out the slots
 * and the key and fills the public fields that Show needs. Show expects playerKeyAmount to count
 * the new key already: it fills one slot fewer than the count, and the sequence fills the last
 * when the key lands. The closing callbacks put the key back and hide the panel, so one instance
 * can play again.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.ChestRoom;

/// <summary>A found key's flight from where its crate broke into the first empty key slot at the screen's edge.</summary>
public sealed class KeyLootView : MonoBehaviour
{
    public const float MoveDuration = 0.2f;

    public IntVariable? playerKeyAmount;
    public RectTransform? content;
    public RectTransform? keyFoundSection;
    public RectTransform? keyItem;
    public List<KeySlotView> keySlots = new();
    public float positionOffset = 420f;

    private PanelView _view = null!;
    private Vector2 _shown, _hidden, _home;
    private bool _ready;

    public PanelView View => _view;
    /// <summary>
    /// True from Show until the panel has slid out, about 2.45 s (0.95 + 0.5 + 0.8 + 0.2).
    /// </summary>
    public bool IsFlying { get; private set; }

    protected override void Awake()
    {
        _view = GetComponent<PanelView>()!;
    }

    /// <summary>Plays the flight from a screen position (pixels from the bottom left).</summary>
    public void Show(Vector2 startPosition)
    {
        if (content == null || keyFoundSection == null || keyItem == null) return;
        // At 2 keys, slot 0 is filled now and slot 1 is left for the flight; with no variable set,
        // one key is assumed.
        int keys = playerKeyAmount?.Value ?? 1;
        keyFoundSection.gameObject.SetActive(false);
        for (int i = 0; i < keySlots.Count; i++) keySlots[i].SetFilled(i < keys - 1);
        // Read once only: after a flight the panel rests at _hidden, and reading it again would
        // push both places another positionOffset to the right.
        if (!_ready)
        {
            _ready = true;
            _shown = content.anchoredPosition;
            _hidden = _shown + new Vector2(positionOffset, 0f);
            _home = keyItem.anchoredPosition;
        }
        content.anchoredPosition = _hidden;
        _view.Show();
        transform.SetAsLastSibling();
        content.DOAnchorPos(_shown, MoveDuration).SetLink(gameObject);

        // The section is anchored at the page's bottom left, while the local point is taken as
        // measured from the centre, hence the added half page.
        if (transform is RectTransform page && RectTransformUtility.ScreenPointToLocalPointInRectangle(page, startPosition, out var local))
            keyFoundSection.anchoredPosition = local + page.rect.size * 0.5f;
        keyFoundSection.localScale = Vector3.Zero;
        keyFoundSection.gameObject.SetActive(true);
        IsFlying = true;

        // The inner Max keeps the upper bound from being -1 with no slots, where Clamp would
        // throw. A count of 0 gives slot 0; a count past the slots gives the last.
        int slot = Math.Clamp(keys - 1, 0, Math.Max(0, keySlots.Count - 1));
        var target = keySlots.Count > 0 ? keySlots[slot] : null;
        var s = Tweens.Sequence().SetLink(gameObject);
        s.Append(keyFoundSection.DOScale(1.1f, 0.3f));
        s.Append(keyFoundSection.DOScale(1f, 0.15f));
        s.AppendInterval(0.5f);
        // The target's position is read here, 0.95 s in, once the panel's 0.2 s slide is over.
        // These tweens run outside the sequence, so the 0.5 s interval that follows is what waits
        // for the landing.
        s.AppendCallback(() =>
        {
            if (target?.flowTarget == null) return;
            keyItem.DOMove(target.flowTarget.position, 0.5f).SetLink(gameObject);
            keyItem.DOScale(0.4f, 0.5f).SetLink(gameObject);
        });
        s.AppendInterval(0.5f);
        s.AppendCallback(() =>
        {
            target?.SetFilled(true);
            keyItem.gameObject.SetActive(false);
            keyFoundSection.DOScale(0f, 0.3f).SetLink(gameObject).OnComplete(() =>
            {
                keyFoundSection.gameObject.SetActive(false);
                keyItem.localScale = Vector3.One;
                keyItem.anchoredPosition = _home;
                keyItem.gameObject.SetActive(true);
            });
        });
        // Leaves time for the 0.3 s shrink and the reset in its OnComplete before the panel slides
        // out.
        s.AppendInterval(0.8f);
        s.Append(content.DOAnchorPos(_hidden, MoveDuration));
        s.AppendCallback(() =>
        {
            IsFlying = false;
            _view.Hide();
        });
    }

    /// <summary>The page's template, registered under "KeyLootView": the key slots at the right edge and the found key.</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(KeyLootView), parent =>
    {
        var view = UiKit.Page(nameof(KeyLootView), parent, nameof(KeyLootView), canLoad: true);
        var root = (RectTransform)view.transform;
        var content = UiKit.Rect("Keys", root, new Vector2(1f, 0.8f), new Vector2(560f, 220f), new Vector2(-300f, 0f));
        UiKit.Fill(content, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var page = root.gameObject.AddComponent<KeyLootView>();
        page.playerKeyAmount = systems?.ChestRoom.playerKeyAmount;
        // Slots 0, 1 and 2 sit at x = -170, 0 and 170, so the row is centred at a count of three.
        for (int i = 0; i < ChestRoomSystem.KeyCountToShowRoom; i++)
            page.keySlots.Add(ChestRoomPageTemplate.KeySlot(content, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 170f, 0f), 150f));
        var found = UiKit.Rect("KeyFound", root, new Vector2(0f, 0f), new Vector2(420f, 360f), Vector2.Zero);
        UiKit.Fill(UiKit.Rect("Glow", found, new Vector2(0.5f, 0.6f), new Vector2(340f, 340f), Vector2.Zero), UiKit.Brass.WithAlpha(0.3f), ImageShape.Circle).raycastTarget = false;
        var key = UiKit.Rect("Key", found, new Vector2(0.5f, 0.6f), new Vector2(260f, 260f), Vector2.Zero);
        var image = key.gameObject.AddComponent<Image>();
        image.sprite = Engine.Resources.Resources.Load<Sprite>(RewardIcons.Key);
        image.raycastTarget = false;
        UiKit.Term(UiKit.Rect("Label", found, new Vector2(0.5f, 0f), new Vector2(420f, 90f), new Vector2(0f, 40f)), "key_found", 60f, UiKit.Brass);
        page.content = content;
        page.keyFoundSection = found;
        page.keyItem = key;
        return root.gameObject;
    });
}
