/*
 * Builds and fills one row of the standings. Create lays out the widgets and returns a blank row
 * with its catch-up button hidden; Init then writes a team into it and, only for the player's
 * team, wires that button. Showing the button is a separate, later step through ShowCatchUpButton,
 * so a row can be filled well before the offer appears. SetRank can be called again on its own,
 * which lets an animation count the rank without refilling the row.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>One row of the standings: rank, emblem, name (as typed, markup shown as text) and score; the player's row carries the catch-up.</summary>
public sealed class AlliesChallengeTeamLineItem : MonoBehaviour
{
    /// <summary>
    /// The step from one row's top to the next, not the drawn height: Create makes the row 16 less,
    /// 184, which leaves the gap between neighbours.
    /// </summary>
    public const float Height = 200f;

    public Text? rankText;
    public Text? nameText;
    public Text? scoreText;
    public Image? icon;
    public Image? backgroundImage;
    public RewardedButton? catchUpButton;
    public SpriteList? avatarList;

    public AlliesChallengeTeamData? Data { get; private set; }
    public int Rank { get; private set; }
    public bool CatchUpShown => catchUpButton != null && catchUpButton.gameObject.activeSelf;

    /// <summary>
    /// A null callback or system still fills the row but leaves the button without an action.
    /// </summary>
    public void Init(AlliesChallengeTeamData data, int rank, Action? onCatchUpRewardedUsed, AlliesChallengeSystem? system)
    {
        Data = data;
        SetRank(rank);
        if (nameText != null) nameText.text = data.teamName;
        if (scoreText != null) scoreText.text = data.teamScore.ToString(CultureInfo.InvariantCulture);
        if (icon != null) icon.sprite = avatarList?.Get(data.teamIconID);
        if (backgroundImage != null) backgroundImage.color = data.isReal ? AlliesChallengeArt.Self : AlliesChallengeArt.Row;
        // A refilled row starts with the button hidden, even if it was showing before.
        catchUpButton?.gameObject.SetActive(false);
        if (catchUpButton != null && data.isReal && system is { RvEnabled: true } && onCatchUpRewardedUsed != null)
        {
            catchUpButton.Init(onCatchUpRewardedUsed, system.PlacementID);
        }
    }

    public void SetRank(int rank)
    {
        Rank = rank;
        if (rankText != null) rankText.text = rank.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowCatchUpButton()
    {
        // Leaving early when already shown keeps StartCheck from running twice; HideCatchUpButton
        // has the matching guard for StopCheck.
        if (catchUpButton == null || CatchUpShown) return;
        catchUpButton.gameObject.SetActive(true);
        catchUpButton.StartCheck();
    }

    public void HideCatchUpButton()
    {
        if (catchUpButton == null || !CatchUpShown) return;
        // Stopped while the object is still active, the reverse of the order in ShowCatchUpButton.
        catchUpButton.StopCheck();
        catchUpButton.gameObject.SetActive(false);
    }

    public static AlliesChallengeTeamLineItem Create(Transform parent, string catchUpTerm, SpriteList? avatars, TeskDunmo.Facade.ITeskDunmoAds? ads)
    {
        var rt = UiKit.Rect("Row", parent, new Vector2(0.5f, 1f), new Vector2(1300f, Height - 16f), Vector2.Zero, new Vector2(0.5f, 1f));
        var bg = UiKit.Fill(rt, AlliesChallengeArt.Row, ImageShape.RoundedRectangle, 36f);
        var rank = UiKit.Label(UiKit.Rect("Rank", rt, new Vector2(0.06f, 0.5f), new Vector2(140f, 120f), Vector2.Zero), "", 64f, UiKit.Brass);
        var icon = AlliesChallengeArt.Avatar(rt, new Vector2(0.17f, 0.5f), 140f, Vector2.Zero);
        // Name, catch-up button and score stand side by side with a gap, so the button never covers the name.
        var nameRt = UiKit.Rect("Name", rt, new Vector2(0.5f, 0.5f), new Vector2(450f, 110f), new Vector2(-115f, 0f));
        var name = AlliesChallengeArt.Plain(nameRt, "Text", 54f, UiKit.Ink, TextAnchor.MiddleLeft);
        var score = UiKit.Label(UiKit.Rect("Score", rt, new Vector2(0.88f, 0.5f), new Vector2(260f, 110f), Vector2.Zero), "", 58f, UiKit.Ink);
        // Measured from the row's centre, the name spans -340 to 110 and the button 125 to 355, a
        // gap of 15; widening either one means moving the other.
        var catchRt = UiKit.Rect("CatchUp", rt, new Vector2(0.5f, 0.5f), new Vector2(230f, 130f), new Vector2(240f, 0f));
        var catchUp = RewardedButton.Create(catchRt, UiKit.Amber, catchUpTerm, 40f, UiKit.Brown, 36f);
        catchUp.ads = ads;
        catchRt.gameObject.SetActive(false);
        var row = rt.gameObject.AddComponent<AlliesChallengeTeamLineItem>();
        row.rankText = rank;
        row.nameText = name;
        row.scoreText = score;
        row.icon = icon;
        row.backgroundImage = bg;
        row.catchUpButton = catchUp;
        row.avatarList = avatars;
        return row;
    }
}
