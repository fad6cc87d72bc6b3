/*
 * Shows the player's league tier, points, name and portrait, and writes edits straight into the
 * LeagueSystem variables with no confirm step. Show copies the current values into the widgets,
 * while the subscriptions made in Awake carry typed text out and avatar changes in. ChooseAvatar
 * opens ProfileAvatarPage with a callback that sets avatarID, and the portrait here follows
 * through that subscription. CreateTemplate builds the layout and fills the fields the other
 * methods test for null.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.League;

/// <summary>The profile: the league tier and season points, the name typed in a field, and the portrait with its chooser.</summary>
public sealed class ProfilePage : MonoBehaviour
{
    /// <summary>The longest name the field takes.</summary>
    public const int NameLimit = 16;

    public LeagueSystem? leagueSystem;
    public SpriteList? avatarList;
    public Image? leagueImage;
    public InputField? nameInputField;
    public Image? avatarImage;
    public Button? closeButton;
    public Button? backgroundButton;
    public Button? chooseAvatarButton;
    public Text? scoreText;

    public PanelView View => GetComponent<PanelView>()!;

    protected override void Awake()
    {
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(Close));
        if (backgroundButton != null) Subscriptions.Add(backgroundButton.onClick.Subscribe(Close));
        if (chooseAvatarButton != null) Subscriptions.Add(chooseAvatarButton.onClick.Subscribe(ChooseAvatar));
        // Every keystroke is the new name at once; the variable stays quiet when the text equals it.
        if (nameInputField != null && leagueSystem != null)
        {
            // The handler holds on to this variable, so assigning another leagueSystem after Awake
            // would not redirect the typing.
            var name = leagueSystem.nameVariable;
            Subscriptions.Add(nameInputField.onValueChanged.Subscribe(text => name.Value = text));
        }
        // This keeps the portrait current while the chooser lies over the page, because Show reads
        // the id just once per opening.
        if (leagueSystem != null) Subscriptions.Add(leagueSystem.avatarID.Subscribe(SetAvatar));
    }

    /// <summary>
    /// Tier and points are read here and not subscribed to, so a change while the page is open
    /// appears at the next Show. Without a league system the page still opens, with its widgets
    /// left as they were.
    /// </summary>
    public void Show()
    {
        transform.SetAsLastSibling();
        View.Show();
        if (leagueSystem == null) return;
        // A player not yet in the league sees the first tier.
        var tier = leagueSystem.IsActive && leagueSystem.IsInitialised ? leagueSystem.GetCurrentLeague() : leagueSystem.leagues.FirstOrDefault();
        if (leagueImage != null) leagueImage.sprite = LeagueArt.Load(tier?.leagueIcon);
        // Filling the field silently keeps the name handler from running. With a notification, a
        // null name would be written back as an empty string merely by opening the page.
        nameInputField?.SetTextWithoutNotify(leagueSystem.nameVariable.Value ?? "");
        // The invariant culture keeps the number's format the same whatever the device's language.
        if (scoreText != null) scoreText.text = leagueSystem.scoreVariable.Value.ToString(CultureInfo.InvariantCulture);
        SetAvatar(leagueSystem.avatarID.Value);
    }

    public void Hide()
    {
        // Ends the text editing before the page disappears, so that the hidden field does not keep
        // the input focus.
        nameInputField?.DeactivateInputField();
        View.Hide();
    }

    private void Close()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
    }

    /// <summary>
    /// Serves both Show and the avatarID subscription. Without a sprite list the portrait is
    /// cleared.
    /// </summary>
    private void SetAvatar(int id)
    {
        if (avatarImage != null) avatarImage.sprite = avatarList?.Get(id);
    }

    public void ChooseAvatar()
    {
        if (leagueSystem == null) return;
        var avatar = leagueSystem.avatarID;
        // The chooser stays open, so the callback can run several times. Picking 5 sets
        // avatar.Value to 5, which reaches SetAvatar(5) through the subscription and changes the
        // portrait here.
        PanelManager.Get<ProfileAvatarPage>()?.Show(avatar.Value, id => avatar.Value = id);
        SoundManager.PlaySoundEffect("ui_click");
    }

    /// <summary>The page's template, registered under "ProfilePage".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(ProfilePage), parent =>
    {
        var view = UiKit.Page(nameof(ProfilePage), parent, nameof(ProfilePage), canLoad: true);
        var root = (RectTransform)view.transform;
        var page = root.gameObject.AddComponent<ProfilePage>();
        // With no systems both references stay null: Awake then connects neither name nor avatar,
        // and ChooseAvatar returns at once.
        page.leagueSystem = systems?.League;
        page.avatarList = systems?.Avatars;
        var (background, card, close) = ProfileCard.Build(root, "profile", new Vector2(0.5f, 0.55f), new Vector2(1240f, 1500f));
        page.backgroundButton = UI.PanelSystem.PopupBackground.On(background);
        page.closeButton = close;

        // The portrait with its change button beneath.
        var frame = UiKit.Rect("AvatarFrame", card, new Vector2(0.5f, 1f), new Vector2(420f, 420f), new Vector2(0f, -420f));
        UiKit.Fill(frame, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        // The portrait is 392 wide in a frame of 420, which leaves a brass ring of 14 around it.
        var avatar = UiKit.Rect("Avatar", frame, new Vector2(0.5f, 0.5f), new Vector2(392f, 392f), Vector2.Zero);
        page.avatarImage = avatar.gameObject.AddComponent<Image>();
        page.avatarImage.raycastTarget = false;
        var choose = UiKit.Rect("ChooseAvatar", card, new Vector2(0.5f, 1f), new Vector2(620f, 130f), new Vector2(0f, -710f));
        page.chooseAvatarButton = UiKit.Button(choose, UiKit.Olive, 65f);
        UiKit.Term(choose, "Label", "choose_avatar", 56f, UiKit.Ink);

        UiKit.Term(UiKit.Rect("NameLabel", card, new Vector2(0.5f, 1f), new Vector2(1000f, 80f), new Vector2(0f, -850f)), "profile_name", 52f, UiKit.InkDim, TextAnchor.MiddleLeft);
        var field = UiKit.Rect("Name", card, new Vector2(0.5f, 1f), new Vector2(1000f, 150f), new Vector2(0f, -960f));
        // The field itself enforces NameLimit; the change handler passes on whatever text it gets.
        page.nameInputField = UiKit.InputField(field, "", 68f, InputContentType.Standard, NameLimit);

        // The league tier and the season's points.
        var league = UiKit.Rect("League", card, new Vector2(0.5f, 0f), new Vector2(1000f, 260f), new Vector2(0f, 200f));
        UiKit.Fill(league, UiKit.Night.WithAlpha(0.55f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var tier = UiKit.Rect("Tier", league, new Vector2(0f, 0.5f), new Vector2(220f, 220f), new Vector2(150f, 0f));
        page.leagueImage = tier.gameObject.AddComponent<Image>();
        page.leagueImage.raycastTarget = false;
        UiKit.Term(UiKit.Rect("PointsLabel", league, new Vector2(0f, 0.5f), new Vector2(600f, 80f), new Vector2(300f, 45f), new Vector2(0f, 0.5f)),
            "profile_points", 50f, UiKit.InkDim, TextAnchor.MiddleLeft);
        // The "0" stands until Show writes the score.
        page.scoreText = UiKit.Label(UiKit.Rect("Points", league, new Vector2(0f, 0.5f), new Vector2(600f, 110f), new Vector2(300f, -45f), new Vector2(0f, 0.5f)),
            "0", 86f, UiKit.Brass, TextAnchor.MiddleLeft);
        return view.gameObject;
    });
}
