using Hedgerow.Engine.Objects;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.Login;

/// <summary>
/// One feature's row of <see cref="GameFeatures"/>: how its system is built, where it stands in the save hub's and the
/// remote hub's orders, its pop-up steps, its pages and how the scripted finger passes them. Every list a feature must join reads this.
/// </summary>
public sealed class GameFeature
{
    /// <summary>The name the hubs know the system by ("StoreSystem"), or the feature's name when it has no system.</summary>
    public required string Name { get; init; }

    /// <summary>
    /// Builds the system on the run's systems, whose rows above are built already; returns it for the hubs (and the
    /// run's end, which disposes it), or null when the feature stays off.
    /// </summary>
    public Func<GameSystems, ISystem?>? Build { get; init; }

    /// <summary>Whether the built system joins the hubs; always when not given.</summary>
    public Func<GameSystems, bool>? Joins { get; init; }

    /// <summary>The system's place in the order the records load and in the order they are written (from 1); none: it saves nothing.</summary>
    public (int Load, int Save)? Saves { get; init; }

    /// <summary>The step of the remote fan-out the system takes its values in and its place there (from 1); none: no remote values.</summary>
    public (RemoteStep Step, int At)? Remote { get; init; }

    /// <summary>The feature's step of the pop-up queue before the home page, made once the run's systems are built; none: it has none.</summary>
    public Func<GameSystems, UpsellStep>? PopUp { get; init; }

    /// <summary>The step's turn in the queue (from 1).</summary>
    public int PopUpAt { get; init; }

    /// <summary>The feature's flight into the home page after a level, and the page after it; none: it has none.</summary>
    public Func<GameSystems, UpsellFlight>? Flight { get; init; }

    /// <summary>The flight's turn (from 1).</summary>
    public int FlightAt { get; init; }

    /// <summary>The feature's page templates, registered under their keys.</summary>
    public IReadOnlyList<FeaturePage> Pages { get; init; } = [];

    /// <summary>Registers the feature's other templates (items, tiles), when it has any.</summary>
    public Action? Templates { get; init; }

    /// <summary>
    /// The scripted finger on the feature's <see cref="PagePass.Tapped"/> pages: the button a player in a hurry presses
    /// next, or none while nothing of the feature takes a press.
    /// </summary>
    public Func<GameSystems, GameObject?>? Finger { get; init; }

    /// <summary>The finger's turn among the features' fingers (from 1): a page over another is passed first.</summary>
    public int FingerAt { get; init; }
}

/// <summary>How the scripted finger of the bench and the tests meets a page between fights.</summary>
public enum PagePass
{
    /// <summary>Nobody taught the finger the page: a run that meets it fails with its name.</summary>
    Untaught,
    /// <summary>Its feature's finger taps the way on; the page counts as up until it is gone.</summary>
    Tapped,
    /// <summary>The finger holds its build button until the pay is spent, then taps continue (the base page).</summary>
    Held,
    /// <summary>Not in the finger's way (a tab it never opens, a part of another page, a page that goes by itself): left as it is.</summary>
    Left,
}

/// <summary>A page template of a feature, registered under its key.</summary>
/// <param name="Build">Makes the template with the run's systems, or none where a test builds pages without a game.</param>
/// <param name="NeedsSystems">Whether the template cannot be made without the run's systems: then it is registered only with them.</param>
public sealed record FeaturePage(string Key, PagePass Pass, Func<GameSystems?, Template> Build, bool NeedsSystems = false)
{
    /// <summary>A template made without the run's systems.</summary>
    public static FeaturePage Of(string key, Func<Template> build, PagePass pass) => new(key, pass, _ => build());

    /// <summary>A template that hands its page the run's systems, or none where a test builds pages without a game.</summary>
    public static FeaturePage Of(string key, Func<GameSystems?, Template> build, PagePass pass) => new(key, pass, build);

    /// <summary>A template made with the run's systems, which it needs.</summary>
    public static FeaturePage With(string key, Func<GameSystems, Template> build, PagePass pass) => new(key, pass, s => build(s!), NeedsSystems: true);
}
