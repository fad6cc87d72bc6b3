using System.Reflection;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;

namespace TeskDunmo.Telemetry;

/// <summary>
/// The end of the SDK's first start-up phase: the logging system with every log output, the metrics service with every
/// metrics output, each output made with its config handle, then both started and published.
/// </summary>
public static class TelemetryStartup
{
    private static readonly MethodInfo HandleGetter = typeof(TelemetryStartup).GetMethod(nameof(HandleOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Builds, installs and starts logging and metrics over the configuration service.</summary>
    public static async Task<(LoggingSystem Logging, MetricsService Metrics)> Start(IConfigService configs, ILogSink engineLog, IApplicationInfo application, ITime time)
    {
        var setupLogger = LoggerFactory.Create(typeof(TelemetryStartup));
        var loggerConfig = configs.GetHandle<SdkLoggerConfig>();
        loggerConfig.UpdateAvailable += loggerConfig.UpdateConfig;
        var logging = new LoggingSystem(
            [new EngineLogOutput(engineLog), .. Create<ILogOutput>(configs, setupLogger)],
            () => loggerConfig.Config.MinimumLogLevel,
            time,
            engineLog);
        var metrics = new MetricsService(Create<IMetricsOutput>(configs, setupLogger), logging.Create(nameof(MetricsService)), time);
        metrics.AddOrUpdateGlobalLabels(
        [
            new MetricLabel("app", application.ApplicationIdentifier),
            new MetricLabel("app.version", application.ApplicationVersion),
            new MetricLabel("platform", PlatformName()),
        ]);

        // A factory that someone installed on purpose stays; instruments made before this point stay no-ops.
        if (IMetricRecorderFactory.Default is NoMetricsRecorderFactory)
        {
            IMetricRecorderFactory.Default = metrics;
        }

        logging.Initialize();
        await metrics.Initialize().ConfigureAwait(true);
        MetricsService.Instance = metrics;

        // Published as the target of every SDK logger, made before or after: loggers are looked up at write time,
        // so those made earlier (static ones among them) reach the outputs too, and none outlives its run's system.
        LoggerFactory.System = logging;
        return (logging, metrics);
    }

    /// <summary>
    /// Takes logging and metrics down again, so a new run in the same process starts clean: they stop being published at
    /// once, and their queues are handed on and their outputs closed on a worker, off the next start's path.
    /// </summary>
    public static Task Stop(LoggingSystem? logging, MetricsService? metrics)
    {
        LoggerFactory.System = null;
        if (ReferenceEquals(IMetricRecorderFactory.Default, metrics))
        {
            IMetricRecorderFactory.Default = null!;
        }

        MetricsService.Instance = null;
        if (logging is null && metrics is null)
        {
            return Task.CompletedTask;
        }

        return Task.Run(() =>
        {
            try
            {
                foreach (var output in metrics?.Outputs ?? [])
                {
                    (output as IDisposable)?.Dispose();
                }

                logging?.Dispose();
            }
            catch (Exception e)
            {
                LoggerFactory.Create(typeof(TelemetryStartup)).LogError("The previous run's telemetry did not close cleanly.", e);
            }
        });
    }

    /// <summary>The name of the platform the game runs on, as the "platform" label gives it.</summary>
    public static string PlatformName() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Unknown";

    /// <summary>One instance of every concrete type of the SDK implementing <typeparamref name="T"/> that takes only config handles.</summary>
    private static List<T> Create<T>(IConfigService configs, ILogger logger)
    {
        var outputs = new List<T>();
        foreach (var (type, constructor, handleGetters) in Makers.GetOrAdd(typeof(T), FindMakers))
        {
            try
            {
                var handles = new object?[handleGetters.Length];
                for (var i = 0; i < handles.Length; i++)
                {
                    handles[i] = handleGetters[i](configs);
                }

                outputs.Add((T)constructor.Invoke(handles));
            }
            catch (Exception e)
            {
                logger.LogError("The output " + type.FullName + " could not be created; it is left out.", e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }

        return outputs;
    }

    // Which outputs the SDK has and how each is made are the same for the whole process: looked up once, not at every start.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (Type Type, ConstructorInfo Constructor, Func<IConfigService, object>[] Handles)[]> Makers = new();

    private static (Type, ConstructorInfo, Func<IConfigService, object>[])[] FindMakers(Type output)
    {
        var makers = new List<(Type, ConstructorInfo, Func<IConfigService, object>[])>();
        foreach (var type in ReflectionUtility.GetImplementingTypes(output, TypeFilters.ExcludeGeneric))
        {
            var constructor = type.GetConstructors().FirstOrDefault(c => c.GetParameters().All(IsHandle));
            if (constructor is not null)
            {
                makers.Add((type, constructor, [.. constructor.GetParameters().Select(p => HandleGetter.MakeGenericMethod(p.ParameterType.GetGenericArguments()[0]).CreateDelegate<Func<IConfigService, object>>())]));
            }
        }

        return [.. makers];
    }

    // Called through a delegate, not through reflection, whose invoke stubs would be built and compiled at the second start.
    private static object HandleOf<TConfig>(IConfigService configs) => configs.GetHandle<TConfig>();

    private static bool IsHandle(ParameterInfo parameter) =>
        parameter.ParameterType.IsGenericType && parameter.ParameterType.GetGenericTypeDefinition() == typeof(IConfigHandle<>);
}
