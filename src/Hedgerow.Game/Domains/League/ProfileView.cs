/*
 * Keeps a small badge in step with the player's name and avatar variables and opens ProfilePage
 * when tapped. Create builds the objects and fills the fields; Awake subscribes to the variables
 * and the button, then calls Refresh for the starting values. Later changes arrive through SetName
 * and SetAvatar, and Show refreshes again after activating the object.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.League;

/// <summary>The profile badge of the home page and the event pages: the avatar and the name; a tap opens the profile.</summary>
public sealed class ProfileView : MonoBehaviour
{
    public StringVariable? nameVariable;
    public IntVariable? avatarID;
    public SpriteList? avatarList;
    public Button? button;
    public Text? nameText;
    public Image? avatarImage;

    /// <summary>
    /// The fields have to be set before this runs: a null one is skipped here and is not subscribed
    /// later.
    /// </summary>
    protected override void Awake()
    {
        // The badge follows every change, also while hidden.
        if (nameVariable != null) Subscriptions.Add(nameVariable.Subscribe(SetName));
        if (avatarID != null) Subscriptions.Add(avatarID.Subscribe(SetAvatar));
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(OpenProfile));
        if (nameText != null) nameText.supportRichText = false;
        Refresh();
    }

    public void Show()
    {
        gameObject.SetActive(true);
        Refresh();
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// A missing variable falls back to an empty name or to avatar 0, the first sprite of the list.
    /// </summary>
    private void Refresh()
    {
        SetName(nameVariable?.Value ?? "");
        SetAvatar(avatarID?.Value ?? 0);
    }

    private void SetName(string name)
    {
        if (nameText == null) return;
        // The name is free text typed by the player. With rich text off, a name such as
        // "<b>Al</b>" appears as typed instead of being formatted, so this has to hold whenever
        // the text is set.
        nameText.supportRichText = false;
        nameText.text = name ?? "";
    }

    private void SetAvatar(int id)
    {
        if (avatarImage != null) avatarImage.sprite = avatarList?.Get(id);
    }

    /// <summary>
    /// Goes through the panel manager, so the badge needs no reference to the page; if none is
    /// returned, the tap just makes its sound.
    /// </summary>
    private static void OpenProfile()
    {
        SoundManager.PlaySoundEffect("ui_click");
        PanelManager.Get<ProfilePage>()?.Show();
    }

    /// <summary>Builds a badge on a page: a rounded plate with the portrait at its left and the name beside it.</summary>
    public static ProfileView Create(Transform parent, Vector2 anchor, Vector2 position, GameSystems? systems)
    {
        var root = UiKit.Rect(nameof(ProfileView), parent, anchor, new Vector2(600f, 170f), position);
        var view = root.gameObject.AddComponent<ProfileView>();
        // Without systems the variables and sprite list stay null, and the badge shows no name and
        // no portrait.
        view.nameVariable = systems?.Variables.playerName;
        view.avatarID = systems?.Variables.playerAvatarID;
        view.avatarList = systems?.Avatars;
        // The button sits on the root, so the whole plate reacts to a tap. The ring and portrait
        // above it take no raycasts and so do not block it.
        view.button = UiKit.Button(root, UiKit.Night.WithAlpha(0.75f), 85f);
        var frame = UiKit.Rect("Frame", root, new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(85f, 0f));
        UiKit.Fill(frame, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        var avatar = UiKit.Rect("Avatar", frame, new Vector2(0.5f, 0.5f), new Vector2(156f, 156f), Vector2.Zero);
        view.avatarImage = avatar.gameObject.AddComponent<Image>();
        view.avatarImage.raycastTarget = false;
        var name = UiKit.Rect("Name", root, new Vector2(0f, 0.5f), new Vector2(390f, 120f), new Vector2(195f, 0f), new Vector2(0f, 0.5f));
        view.nameText = UiKit.Label(name, "", 56f, UiKit.Ink, TextAnchor.MiddleLeft);
        view.nameText.supportRichText = false;
        return view;
    }
}
