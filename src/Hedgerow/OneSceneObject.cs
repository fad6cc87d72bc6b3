using Hedgerow.Engine.Objects;
using TeskDunmo.Foundation;

namespace Hedgerow;

/// <summary>Base of a persistent component of which at most one instance lives; knows when the application quits.</summary>
public abstract class OneSceneObject : MonoBehaviour
{
    /// <summary>Set once the application quits; never cleared, so nothing is created during shutdown.</summary>
    public static bool IsAppQuitting { get; internal set; }

    /// <summary>Marks the quit; a subclass that extends this calls it first.</summary>
    protected override void OnApplicationQuit() => IsAppQuitting = true;
}

/// <summary>A persistent component of which one instance exists per type, created on demand.</summary>
/// <typeparam name="T">The component type itself.</typeparam>
public abstract class OneSceneObject<T> : OneSceneObject
    where T : OneSceneObject<T>
{
    private static T? _instance;

    /// <summary>The single live instance, created on first use; none once the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (IsAppQuitting)
            {
                return null;
            }

            if (_instance is null || _instance.IsDestroyed)
            {
                new GameObject(typeof(T).Name).AddComponent(typeof(T));
            }

            return _instance;
        }
    }

    /// <summary>Registers this component as the instance, or destroys it and refuses when another one lives.</summary>
    protected sealed override void Awake()
    {
        if ((_instance is not null && !_instance.IsDestroyed && !ReferenceEquals(_instance, this)) || this is not T self)
        {
            var refused = new SingletonAlreadyExistsException(this);
            DestroyImmediate(gameObject);
            throw refused;
        }

        if (OnlyOneOnPath())
        {
            transform.SetParent(null);
        }

        DontDestroyOnLoad(gameObject);
        _instance = self;
        OnCreated();
    }

    /// <summary>Clears the registration when the registered instance goes.</summary>
    protected sealed override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }

        OnDestroyed();
    }

    /// <summary>Runs once this component has become the instance.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Runs when this component is destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    private bool OnlyOneOnPath()
    {
        var count = 0;
        for (var t = transform; t is not null; t = t.parent)
        {
            count += t.gameObject.GetComponents<OneSceneObject>().Length;
        }

        return count == 1;
    }
}

/// <summary>A second live instance of a one-instance component was refused.</summary>
public sealed class SingletonAlreadyExistsException : Exception
{
    /// <summary>Builds the message naming the refused component's type and its scene path.</summary>
    public SingletonAlreadyExistsException(Component refused)
        : base(string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "Singleton of type {0} already exists. Destroying \"{1}\"",
            refused.GetType().FullName,
            PathOf(refused.gameObject)))
    {
    }

    /// <summary>The scene's name, then "/" and each object's name from the root down.</summary>
    public static string PathOf(GameObject gameObject)
    {
        var names = new List<string>();
        for (var t = gameObject.transform; t is not null; t = t.parent)
        {
            names.Add(t.gameObject.name);
        }

        names.Reverse();
        return gameObject.scene.name + "/" + string.Join('/', names);
    }
}

/// <summary>Relays the engine's application pause, focus and quit to the SDK, marking the quit before it is told.</summary>
public sealed class ApplicationEventBroadcaster : OneSceneObject<ApplicationEventBroadcaster>
{
    /// <summary>The SDK lifecycle this component raises.</summary>
    public ApplicationLifecycle? Lifecycle { get; set; }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused) => Lifecycle?.RaisePause(paused);

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused) => Lifecycle?.RaiseFocus(focused);

    /// <inheritdoc />
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        Lifecycle?.RaiseQuit();
    }
}
