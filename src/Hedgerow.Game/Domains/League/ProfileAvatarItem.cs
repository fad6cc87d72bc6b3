/*
 * Builds one cell of the avatar grid and turns a tap on it into a callback with the cell's id.
 * CreateTemplate lays out the object and fills the public fields, Awake connects the button to
 * Pick, and Init, called by the page for each new cell, supplies id, picture, mark and callback. A
 * cell marks itself but knows nothing of its neighbours, so clearing the earlier mark is left to
 * the page's callback.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.League;

/// <summary>One portrait of the avatar chooser; a tap marks it and reports its id.</summary>
public sealed class ProfileAvatarItem : MonoBehaviour
{
    public const string TemplateKey = "ProfileAvatarItem";
    public const float Size = 300f;

    public Image? avatarImage;
    public GameObject? selectedObject;
    public Button? button;

    private Action<int>? _onAvatarSelected;

    public int Id { get; private set; }
    public bool IsSelected => selectedObject != null && selectedObject.activeSelf;

    protected override void Awake()
    {
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(Pick));
    }

    public void Init(int id, Sprite? sprite, bool isSelected, Action<int> onAvatarSelected)
    {
        Id = id;
        if (avatarImage != null) avatarImage.sprite = sprite;
        SetSelected(isSelected);
        _onAvatarSelected = onAvatarSelected;
    }

    public void SetSelected(bool selected) => selectedObject?.SetActive(selected);

    /// <summary>
    /// Marks the cell before the callback runs. Picking a cell that is already marked leaves it
    /// marked and still reports its id.
    /// </summary>
    public void Pick()
    {
        SoundManager.PlaySoundEffect("ui_click");
        SetSelected(true);
        _onAvatarSelected?.Invoke(Id);
    }

    /// <summary>The cell's template, registered under "ProfileAvatarItem".</summary>
    public static Template CreateTemplate() => new(TemplateKey, parent =>
    {
        var root = UiKit.Rect(TemplateKey, parent);
        root.sizeDelta = new Vector2(Size, Size);
        var item = root.gameObject.AddComponent<ProfileAvatarItem>();
        var mark = UiKit.Rect("Selected", root);
        mark.Stretch();
        // The brass plate fills the whole cell and Back is inset by 14 on each side, so only a rim
        // shows when the plate is active. It takes no raycasts, which leaves taps to the button on
        // Back.
        UiKit.Fill(mark, UiKit.Brass, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        item.selectedObject = mark.gameObject;
        var back = UiKit.Rect("Back", root);
        back.Stretch();
        back.offsetMin = new Vector2(14f, 14f);
        back.offsetMax = new Vector2(-14f, -14f);
        item.button = UiKit.Button(back, UiKit.OliveDark, 50f);
        var picture = UiKit.Rect("Avatar", back);
        picture.Stretch();
        picture.offsetMin = new Vector2(16f, 16f);
        picture.offsetMax = new Vector2(-16f, -16f);
        item.avatarImage = picture.gameObject.AddComponent<Image>();
        item.avatarImage.raycastTarget = false;
        return root.gameObject;
    });
}
