using System.Numerics;
using Hedgerow.Engine;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The home page's button of the rabbits' road: a countdown to the window's start or end, "live" once it opened,
/// and "# " with the player's place while joined. At the end of a joined window it hides and opens the event-over
/// panel, whose close ends the run.
/// </summary>
public sealed class EasterEventButton : RaceEventButton
{
    private static readonly EngineLocal<EasterEventButton> _current = new();

    public EasterEventSystem? easterEventSystem;
    public GameObject? rankParent;
    public Text? rankText;

    /// <summary>The home page's button while it exists; the event-over panel hides it.</summary>
    public static EasterEventButton? Current => _current.Value;

    protected override RaceEventSystem? Race => easterEventSystem;

    protected override void Awake() => _current.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current.Value, this)) _current.Value = null;
    }

    protected override void OpenPage() => PanelManager.Get<EasterEventPage>()?.Show(null);

    protected override void OpenIntro() => PanelManager.Get<EasterEventPreparingInfoPanel>()?.Show(false, null);

    protected override void Started(RaceEventButtonModel model)
    {
        var race = easterEventSystem!;
        race.PlayerScoreChanged += RefreshRank;
        Subscriptions.Add(Engine.Variables.Subscription.Of(() => race.PlayerScoreChanged -= RefreshRank));
    }

    protected override void Applied(RaceEventButtonModel model)
    {
        RefreshRank();
        // A joined run whose window ran out: the event-over panel opens once, and its close ends the run.
        if (model.Show == RaceButtonShow.Hidden && model.WantsEventOverPanel) PanelManager.Get<EasterEventEndInfoPanel>()?.Show(false, null);
    }

    private void RefreshRank()
    {
        if (Model == null) return;
        var text = Model.PlaceText;
        rankParent?.SetActive(text.Length > 0);
        if (rankText != null) rankText.text = text;
    }

    /// <summary>Builds the button under the home page.</summary>
    public static EasterEventButton Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var view = BuildFrame<EasterEventButton>(parent, anchor, position, EasterEventArt.Grass, rt =>
        {
            var sky = UiKit.Rect("Sky", rt, new Vector2(0.5f, 0.62f), new Vector2(260f, 170f), Vector2.Zero);
            UiKit.Fill(sky, EasterEventArt.Sky, ImageShape.RoundedRectangle, 50f).raycastTarget = false;
            var emblem = UiKit.Rect("Emblem", rt, new Vector2(0.5f, 0.36f), new Vector2(10f, 10f), Vector2.Zero);
            var rabbit = EasterEventRabbit.Create(emblem, "Rabbit", new Vector2(0.5f, 0.5f), new Vector2(-35f, 0f), EasterEventRabbit.PlayerSkin);
            rabbit.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
            EasterEventArt.Egg(emblem, "Egg", new Vector2(0.5f, 0.5f), new Vector2(74f, 94f), new Vector2(72f, 45f), 0);
        });
        var rt = (RectTransform)view.transform;
        var rank = UiKit.Rect("Rank", rt, new Vector2(0.85f, 0.9f), new Vector2(130f, 80f), Vector2.Zero);
        UiKit.Fill(rank, EasterEventArt.Berry, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        view.rankText = UiKit.Label(rank, "Text", "", 46f, UiKit.Ink);
        view.rankParent = rank.gameObject;
        rank.gameObject.SetActive(false);
        return view;
    }
}
