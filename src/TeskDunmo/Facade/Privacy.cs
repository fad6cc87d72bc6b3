using TeskDunmo.Foundation;

namespace TeskDunmo.Facade;

/// <summary>The kinds of consent the SDK asks about.</summary>
public enum ConsentKind
{
    /// <summary>Acceptance of the terms and conditions.</summary>
    TermsAndConditions = 0,

    /// <summary>Tracking across apps.</summary>
    Tracking = 1,

    /// <summary>The player is above the required age.</summary>
    AboveRequiredAge = 2,

    /// <summary>Personalised ads.</summary>
    AdsTailoring = 3,
}

/// <summary>The status of one consent.</summary>
public enum ConsentStatus
{
    /// <summary>Not asked yet.</summary>
    NotDetermined = 0,

    /// <summary>Refused.</summary>
    Denied = 1,

    /// <summary>Restricted by the platform.</summary>
    Restricted = 2,

    /// <summary>Given.</summary>
    Granted = 3,
}

/// <summary>One consent kind as the consent service answers it.</summary>
public interface IConsentProvider
{
    /// <summary>The kind it handles.</summary>
    ConsentKind Kind { get; }

    /// <summary>Whether the consent applies to this player.</summary>
    bool IsApplicable { get; }

    /// <summary>Whether the player can change this consent on a settings page; the game offers the privacy settings only then.</summary>
    bool IsConsentManagementAvailable { get; }

    /// <summary>The player's answer so far for this consent.</summary>
    ConsentStatus Status { get; }
}

/// <summary>One opening of the consent page: what it asks, in the player's language.</summary>
public sealed record ConsentRequest(bool PersonalisedAdsAllowed, bool FirstTime);

/// <summary>The player's answer on the consent page.</summary>
public sealed record ConsentChoice(bool PersonalisedAds);

/// <summary>The host's consent page; the SDK draws nothing itself.</summary>
public interface IConsentPresenter
{
    /// <summary>Opens the page; <paramref name="onChoice"/> is called once, or never when the page is closed without a choice.</summary>
    void Show(ConsentRequest request, Action<ConsentChoice?> onChoice);
}

// Stands in for the platform's consent-management service: the choice is kept in the preference store.
internal sealed class StandInConsentProvider(ConsentKind kind, bool applicable, IKeyValueStore store) : IConsentProvider
{
    public ConsentKind Kind { get; } = kind;

    public bool IsApplicable { get; } = applicable;

    public bool IsConsentManagementAvailable => true;

    public ConsentStatus Status =>
        store.TryGetString(Key, out var text) && Enum.TryParse<ConsentStatus>(text, out var status) && Enum.IsDefined(status) ? status : ConsentStatus.NotDetermined;

    private string Key => "tesk_consent_" + Kind;

    public void Save(ConsentStatus status)
    {
        store.SetString(Key, status.ToString());
        store.Save();
    }
}

/// <summary>The SDK's consent state: one stand-in provider per kind, and the consent page through the host's presenter.</summary>
public sealed class PrivacyService
{
    private readonly ILogger _logger = LoggerFactory.Create(nameof(PrivacyService));
    private readonly Dictionary<ConsentKind, StandInConsentProvider> _providers = [];
    private Action<ConsentKind, ConsentStatus>? _changed;

    /// <summary>
    /// A service for this run. Outside a consent region no consent applies (every status reads Granted); inside one,
    /// personalised ads need the player's choice.
    /// </summary>
    public PrivacyService(bool consentRegion, IKeyValueStore store)
    {
        foreach (var kind in Enum.GetValues<ConsentKind>())
        {
            _providers[kind] = new StandInConsentProvider(kind, consentRegion && kind == ConsentKind.AdsTailoring, store);
        }
    }

    /// <summary>The service of this run; none before the SDK is installed.</summary>
    public static PrivacyService? Instance { get; internal set; }

    /// <summary>The host's consent page; without one the page cannot open and nothing is chosen.</summary>
    public static IConsentPresenter? Presenter
    {
        get => ScopedPresenter.Value;
        set => ScopedPresenter.Value = value;
    }

    private static readonly ScopedStatic<IConsentPresenter?> ScopedPresenter = new(() => null);

    /// <summary>Raised on the main thread when a consent changes.</summary>
    public event Action<ConsentKind, ConsentStatus>? ConsentStatusChanged
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    /// <summary>The providers are ready from construction.</summary>
    public bool IsReady => true;

    /// <summary>The provider of the kind, or none.</summary>
    public IConsentProvider? GetProvider(ConsentKind kind) => _providers.GetValueOrDefault(kind);

    /// <summary>NotDetermined without a provider; Granted when the consent does not apply; else the provider's status.</summary>
    public ConsentStatus GetConsentStatus(ConsentKind kind) => GetProvider(kind) switch
    {
        null => ConsentStatus.NotDetermined,
        { IsApplicable: false } => ConsentStatus.Granted,
        var provider => provider.Status,
    };

    /// <summary>Whether the start must ask: consent applies to ads and the player has not chosen yet.</summary>
    public bool NeedsConsent => GetProvider(ConsentKind.AdsTailoring) is { IsApplicable: true, Status: ConsentStatus.NotDetermined };

    /// <summary>Opens the consent page and completes when the player has chosen or closed it.</summary>
    public Task ShowConsentFlow()
    {
        var presenter = Presenter;
        if (presenter is null)
        {
            _logger.LogWarning("No consent page is installed; the consent stays as it is.");
            return Task.CompletedTask;
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var answered = 0;
        var status = GetConsentStatus(ConsentKind.AdsTailoring);
        var request = new ConsentRequest(status == ConsentStatus.Granted, status == ConsentStatus.NotDetermined);
        try
        {
            presenter.Show(request, choice =>
            {
                if (Interlocked.Exchange(ref answered, 1) != 0)
                {
                    return;
                }

                OnMainThread(() =>
                {
                    if (choice is not null)
                    {
                        Apply(choice);
                    }

                    done.TrySetResult();
                });
            });
        }
        catch (Exception e)
        {
            _logger.LogError("The consent page could not open; the consent stays as it is.", e);
            done.TrySetResult();
        }

        return done.Task;
    }

    private static void OnMainThread(Action action)
    {
        if (SdkEnvironment.Dispatcher.IsMainThread)
        {
            action();
        }
        else
        {
            SdkEnvironment.Dispatcher.Post(action);
        }
    }

    private void Apply(ConsentChoice choice)
    {
        var provider = _providers[ConsentKind.AdsTailoring];
        var status = choice.PersonalisedAds ? ConsentStatus.Granted : ConsentStatus.Denied;
        var before = provider.Status;
        provider.Save(status);
        _logger.LogInfo($"Personalised ads are {(choice.PersonalisedAds ? "allowed" : "not allowed")}.");
        if (before != status)
        {
            EventSafeInvoker.SafeInvoke(_changed, ConsentKind.AdsTailoring, status, _logger, "A subscriber of ConsentStatusChanged failed; the others still run.");
        }
    }
}

/// <summary>The game's entry to data privacy: whether the player is in a consent region, and the settings page.</summary>
public static class DataPrivacy
{
    /// <summary>The manager the game calls.</summary>
    public static class Manager
    {
        /// <summary>True when the privacy service is ready, handles ad tailoring, the consent applies and can be managed.</summary>
        public static bool IsGdprProtectedRegion =>
            PrivacyService.Instance is { IsReady: true } service
            && service.GetProvider(ConsentKind.AdsTailoring) is { IsApplicable: true, IsConsentManagementAvailable: true };

        /// <summary>Opens the consent page; completes when it closes.</summary>
        public static Task ShowDataPrivacySettings() => PrivacyService.Instance?.ShowConsentFlow() ?? Task.CompletedTask;
    }
}
