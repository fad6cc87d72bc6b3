using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration.Patching;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

/// <summary>What the live-ops patch source needs of the live-ops service.</summary>
public interface ILiveOpsConfigGroups
{
    /// <summary>Raised on the main thread when the config groups change.</summary>
    event Action? ConfigUpdated;

    /// <summary>The "general" group, or none.</summary>
    ConfigGroup? GeneralConfigGroup { get; }

    /// <summary>Loads the local configuration (cache, embedded default or fallback); must not need the main thread.</summary>
    Task Load();

    /// <summary>The first group with exactly that id, or none.</summary>
    ConfigGroup? GetConfigGroupById(string id);

    /// <summary>The groups of that type, in the service's order.</summary>
    IEnumerable<ConfigGroup> GetConfigGroupsByType(string type);
}

/// <summary>One variable or one whole group bound to a member path of a config.</summary>
public sealed class SingleValueConfigBinding
{
    /// <summary>The group's id; empty means the general group.</summary>
    public string? GroupId { get; set; }

    /// <summary>The variable's name; empty binds the whole group.</summary>
    public string? VariableName { get; set; }

    /// <summary>The target config's id.</summary>
    public string ConfigId { get; set; } = string.Empty;

    /// <summary>The target member's path text; empty binds the config object itself.</summary>
    public string? ConfigPropertyPath { get; set; }

    /// <summary><see cref="ConfigPropertyPath"/> parsed afresh on each read; not written to the file.</summary>
    [JsonIgnore]
    public PropertyPath PropertyPath => PropertyPath.Parse(ConfigPropertyPath);
}

/// <summary>All groups of one type bound, as an array, to a member path of a config.</summary>
public sealed class GroupTypeConfigBinding
{
    /// <summary>The type of the groups to collect.</summary>
    public string GroupType { get; set; } = string.Empty;

    /// <summary>The target config's id.</summary>
    public string ConfigId { get; set; } = string.Empty;

    /// <summary>The target member's path text.</summary>
    public string? ConfigPropertyPath { get; set; }

    /// <summary><see cref="ConfigPropertyPath"/> parsed afresh on each read; not written to the file.</summary>
    [JsonIgnore]
    public PropertyPath PropertyPath => PropertyPath.Parse(ConfigPropertyPath);
}

/// <summary>The bindings file: which live-ops values patch which config members.</summary>
public sealed class BindingsRegistry
{
    /// <summary>Bindings of one variable or one whole group.</summary>
    public List<SingleValueConfigBinding>? SimpleBindings { get; set; } = [];

    /// <summary>Bindings of all groups of one type.</summary>
    public List<GroupTypeConfigBinding>? GroupTypeBindings { get; set; } = [];
}

/// <summary>Lets live-ops values change SDK configs: each binding becomes a merge of its current live-ops value.</summary>
public sealed class LiveOpsPatchSource : IPatchSource
{
    /// <summary>The bindings file under the read-only data folder.</summary>
    public const string BindingsPath = "Tesk/LiveOps/live-ops-bindings.json";

    private readonly IFileSystem _fileSystem;
    private readonly ILogger _logger;
    private readonly Func<ILiveOpsConfigGroups> _service;
    private readonly Action _requestUpdate;
    private BindingsRegistry? _registry;
    private ILiveOpsConfigGroups? _subscribed;
    private Guid _patchGuid = Guid.NewGuid();

    /// <summary>The source over the process-wide live-ops service.</summary>
    public LiveOpsPatchSource()
        : this(() => LiveOpsService.Instance, null, Configuration.Config.RequestCatalogUpdate)
    {
    }

    internal LiveOpsPatchSource(Func<ILiveOpsConfigGroups> service, IFileSystem? fileSystem, Action requestUpdate)
    {
        _logger = LoggerFactory.Create(typeof(LiveOpsPatchSource));
        _fileSystem = fileSystem ?? new DefaultFileSystem(_logger);
        _service = service;
        _requestUpdate = requestUpdate;
    }

    /// <inheritdoc />
    public int DefaultPatchPriority => 10;

    /// <inheritdoc />
    public Guid PatchGuid
    {
        get
        {
            lock (_logger)
            {
                return _patchGuid;
            }
        }
    }

    internal BindingsRegistry? Registry => _registry;

    /// <summary>Blocks until the live-ops service has loaded its local configuration, then reads the bindings.</summary>
    public void Initialize()
    {
        var service = _service();
        Task.Run(service.Load).GetAwaiter().GetResult();
        service.ConfigUpdated += OnConfigUpdated;
        _subscribed = service;
        try
        {
            if (_fileSystem.Exists(BindingsPath, TargetDirectory.StreamingAssets))
            {
                var text = _fileSystem.ReadTextFile(BindingsPath, TargetDirectory.StreamingAssets);
                _registry = JsonConvert.DeserializeObject<BindingsRegistry>(text);
            }
        }
        catch (Exception e)
        {
            LoggerFactory.Create("Console").LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Exception reading the bindings registry: {0}", e.Message));
        }

        _registry ??= new BindingsRegistry();
    }

    /// <inheritdoc />
    public Task<Patch> ReadPatchAsync()
    {
        var guid = PatchGuid;
        var service = _service();
        var registry = _registry ?? new BindingsRegistry();
        var operations = new List<IPatchOperation>();
        foreach (var binding in registry.SimpleBindings ?? [])
        {
            if (binding is not null && CreateOperation(service, binding) is { } operation)
            {
                operations.Add(operation);
            }
        }

        foreach (var binding in registry.GroupTypeBindings ?? [])
        {
            if (binding is not null && CreateOperation(service, binding) is { } operation)
            {
                operations.Add(operation);
            }
        }

        return Task.FromResult(new Patch(guid, operations));
    }

    /// <inheritdoc />
    public void Deinitialize()
    {
        if (_subscribed is not null)
        {
            _subscribed.ConfigUpdated -= OnConfigUpdated;
            _subscribed = null;
        }

        _registry = null;
    }

    /// <summary>A group's variables as one object, with "__id" holding the group's id.</summary>
    public static JObject ToBoundValue(ConfigGroup group)
    {
        var value = new JObject();
        foreach (var (name, token) in group.Variables)
        {
            value[name] = token.DeepClone();
        }

        value["__id"] = group.Id;
        return value;
    }

    private void OnConfigUpdated()
    {
        lock (_logger)
        {
            _patchGuid = Guid.NewGuid();
        }

        _requestUpdate();
    }

    private MergePatchOperation? CreateOperation(ILiveOpsConfigGroups service, SingleValueConfigBinding binding)
    {
        try
        {
            var group = string.IsNullOrEmpty(binding.GroupId) ? service.GeneralConfigGroup : service.GetConfigGroupById(binding.GroupId);
            if (group is null)
            {
                return null;
            }

            JToken value;
            if (string.IsNullOrEmpty(binding.VariableName))
            {
                value = ToBoundValue(group);
            }
            else if (group.Variables.TryGetValue(binding.VariableName, out var variable))
            {
                value = variable.DeepClone();
            }
            else
            {
                return null;
            }

            return new MergePatchOperation(binding.ConfigId, binding.PropertyPath, value);
        }
        catch (Exception e)
        {
            _logger.LogError("Error when creating patch operation for single value binding to " + binding.GroupId + ":" + binding.VariableName, e);
            return null;
        }
    }

    private MergePatchOperation? CreateOperation(ILiveOpsConfigGroups service, GroupTypeConfigBinding binding)
    {
        try
        {
            var array = new JArray(service.GetConfigGroupsByType(binding.GroupType).Select(ToBoundValue));
            return array.Count == 0 ? null : new MergePatchOperation(binding.ConfigId, binding.PropertyPath, array);
        }
        catch (Exception e)
        {
            _logger.LogError("Error when creating patch operation for group binding to type " + binding.GroupType, e);
            return null;
        }
    }
}
