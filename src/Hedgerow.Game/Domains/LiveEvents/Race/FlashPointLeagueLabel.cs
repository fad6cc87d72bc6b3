using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Widgets;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The league's name on the race page in its metal's gradient, beside the league's medal. It follows the league index
/// by itself: set when created and again on every change, so a league passed while the page is open shows at once.
/// </summary>
public sealed class FlashPointLeagueLabel : MonoBehaviour
{
    public const string LabelSkin = "label";
    public const string GradientSkin = "gradient";

    public FlashPointSystem? flashPointSystem;
    public GradientLabel? leagueNameText;
    public Image? leagueLabelImage;
    /// <summary>One picture per league, lowest first.</summary>
    public List<Sprite?> leagueLabels = new();
    /// <summary>One text gradient per league, lowest first.</summary>
    public List<TextGradient?> colorGradients = new();

    /// <summary>The league shown; none before a league is set.</summary>
    public RaceLeagueConfig? League { get; private set; }

    protected override void Awake()
    {
        if (flashPointSystem == null) return;
        if (leagueLabels.Count == 0 && colorGradients.Count == 0) LoadSkins(flashPointSystem);
        Subscriptions.Add(flashPointSystem.currentLeagueIndex.Subscribe(_ => UpdateLeagueLabel()));
        UpdateLeagueLabel();
    }

    // The pictures and gradients the leagues' content names, in league order; a missing one leaves that league plain.
    private void LoadSkins(FlashPointSystem race)
    {
        var resources = Engine.Engine.Current.Resources;
        foreach (var league in race.leagues)
        {
            leagueLabels.Add(league.skin.TryGetValue(LabelSkin, out var label) ? resources.LoadIfExists<Sprite>(label) : null);
            colorGradients.Add(league.skin.TryGetValue(GradientSkin, out var g) ? resources.LoadIfExists<TextGradient>(g) : null);
        }
    }

    public void UpdateLeagueLabel()
    {
        if (flashPointSystem == null) return;
        int index = flashPointSystem.currentLeagueIndex.Value;
        // -1 is the ladder done (or not begun): the label keeps what it showed.
        if (index < 0 || index >= flashPointSystem.leagues.Count) return;
        League = flashPointSystem.leagues[index];
        if (leagueNameText != null)
        {
            leagueNameText.text = GameText.Get(League.leagueKey);
            if (index < colorGradients.Count && colorGradients[index] is { } gradient) leagueNameText.SetGradient(gradient);
        }
        if (leagueLabelImage != null)
        {
            var sprite = index < leagueLabels.Count ? leagueLabels[index] : null;
            leagueLabelImage.sprite = sprite;
            leagueLabelImage.enabled = sprite != null;
        }
    }

    /// <summary>Builds the label: the medal at the left of a dark plate and the name beside it.</summary>
    public static FlashPointLeagueLabel Create(Transform parent, Vector2 anchor, Vector2 position, FlashPointSystem? race)
    {
        var rt = UiKit.Rect(nameof(FlashPointLeagueLabel), parent, anchor, new Vector2(860f, 170f), position);
        rt.gameObject.AddComponent<CanvasGroup>();
        var plate = UiKit.Rect("Plate", rt, new Vector2(0.55f, 0.5f), new Vector2(760f, 130f), Vector2.Zero);
        UiKit.Fill(plate, UiKit.Night.WithAlpha(0.75f), ImageShape.RoundedRectangle, 65f).raycastTarget = false;
        var medal = UiKit.Rect("Medal", rt, new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(85f, 0f));
        var image = medal.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        image.enabled = false;
        var name = UiKit.Rect("Name", rt, new Vector2(0.59f, 0.5f), new Vector2(640f, 110f), Vector2.Zero);
        var label = rt.gameObject.AddComponent<FlashPointLeagueLabel>();
        label.flashPointSystem = race;
        label.leagueLabelImage = image;
        label.leagueNameText = GradientLabel.Create(name, 70f, new TextGradient(UiKit.Ink, UiKit.InkDim));
        return label;
    }
}
