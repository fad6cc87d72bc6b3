using System.Globalization;
using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration.Patching;
using TeskDunmo.Foundation;

namespace TeskDunmo.Configuration;

/// <summary>The kind of value a setting carries into its config member.</summary>
public enum SettingKind
{
    /// <summary>The setting's text as given.</summary>
    Text = 0,

    /// <summary>A 64-bit integer.</summary>
    Integer = 1,

    /// <summary>A floating-point number.</summary>
    Number = 2,

    /// <summary>A bool: true, false, 1 or 0.</summary>
    Boolean = 3,
}

/// <summary>
/// One deployment setting bound to a config member: read from the environment variable, or, only for what is not
/// secret, from a command-line flag too. A binding with <see cref="Value"/> writes what it makes of all the settings
/// (nothing when it gives none) instead of the setting's own text, and applies only when every <see cref="Requires"/>
/// setting is given too.
/// </summary>
public sealed record SettingBinding(
    string Variable,
    string ConfigId,
    string ConfigPropertyPath,
    SettingKind Kind = SettingKind.Text,
    string? Flag = null,
    Func<IReadOnlyDictionary<string, string>, JToken?>? Value = null,
    IReadOnlyList<string>? Requires = null);

/// <summary>The settings that reach configs; the modules that own a config add their entries here.</summary>
public static class SettingBindings
{
    /// <summary>Every binding of this build.</summary>
    public static IReadOnlyList<SettingBinding> All { get; } = [.. Telemetry.TelemetrySettings.Bindings, .. Ads.MediationMax.AppHarbrSettings.Bindings];
}

/// <summary>
/// Brings deployment settings (tokens, keys, endpoints) into configs, above the live-ops values: only members whose
/// setting is given are written, so a committed catalog never needs to hold a secret.
/// </summary>
public sealed class SettingsPatchSource : IPatchSource
{
    private readonly IReadOnlyList<SettingBinding> _bindings;
    private readonly Func<IReadOnlyDictionary<string, string>> _values;
    private readonly ILogger _logger = LoggerFactory.Create(typeof(SettingsPatchSource));

    /// <summary>The source over this build's bindings and the installed settings.</summary>
    public SettingsPatchSource()
        : this(SettingBindings.All, () => SdkEnvironment.Settings.ConfigSettings)
    {
    }

    internal SettingsPatchSource(IReadOnlyList<SettingBinding> bindings, Func<IReadOnlyDictionary<string, string>> values)
    {
        _bindings = bindings;
        _values = values;
    }

    /// <inheritdoc />
    public int DefaultPatchPriority => 20;

    /// <summary>Settings do not change while the game runs: one identifier for the run.</summary>
    public Guid PatchGuid { get; } = Guid.NewGuid();

    /// <inheritdoc />
    public void Initialize()
    {
    }

    /// <inheritdoc />
    public Task<Patch> ReadPatchAsync()
    {
        var values = _values();
        var operations = new List<IPatchOperation>();
        foreach (var binding in _bindings)
        {
            if (!values.TryGetValue(binding.Variable, out var text) || string.IsNullOrEmpty(text)
                || binding.Requires?.Any(r => !values.TryGetValue(r, out var required) || string.IsNullOrEmpty(required)) == true)
            {
                continue;
            }

            if ((binding.Value is null ? Convert(binding, text) : binding.Value(values)) is { } value)
            {
                operations.Add(new MergePatchOperation(binding.ConfigId, PropertyPath.Parse(binding.ConfigPropertyPath), value));
            }
        }

        return Task.FromResult(new Patch(PatchGuid, operations));
    }

    /// <inheritdoc />
    public void Deinitialize()
    {
    }

    /// <summary>The values of the given bindings from the environment, and from flags for bindings that have one.</summary>
    public static IReadOnlyDictionary<string, string> Read(IReadOnlyList<SettingBinding> bindings, IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var binding in bindings)
        {
            foreach (var required in binding.Requires ?? [])
            {
                if (environment(required) is { Length: > 0 } requiredValue)
                {
                    values[required] = requiredValue;
                }
            }

            if (environment(binding.Variable) is { Length: > 0 } fromEnvironment)
            {
                values[binding.Variable] = fromEnvironment;
            }

            if (binding.Flag is { } flag && FlagValue(args, flag) is { } fromFlag)
            {
                values[binding.Variable] = fromFlag;
            }
        }

        return values;
    }

    private static string? FlagValue(IReadOnlyList<string> args, string flag)
    {
        string? value = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == flag && i + 1 < args.Count)
            {
                value = args[i + 1];
            }
            else if (args[i].StartsWith(flag + "=", StringComparison.Ordinal))
            {
                value = args[i][(flag.Length + 1)..];
            }
        }

        return value;
    }

    // The value itself is never logged: it may be a secret.
    private JToken? Convert(SettingBinding binding, string text)
    {
        JToken? value = binding.Kind switch
        {
            SettingKind.Integer when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) => l,
            SettingKind.Number when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) => d,
            SettingKind.Boolean when text is "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase) => true,
            SettingKind.Boolean when text is "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase) => false,
            SettingKind.Text => text,
            _ => null,
        };
        if (value is null)
        {
            _logger.LogWarning($"The setting {binding.Variable} is not a valid {binding.Kind}; {binding.ConfigId} keeps its value.");
        }

        return value;
    }
}
