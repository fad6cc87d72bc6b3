using Object = Hedgerow.Engine.Objects.Object;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;

namespace Hedgerow.Game.UI.PanelSystem;

/// <summary>The page registry: page key to page. A page not in the scene is built from the template registered under its key and created under the "MainCanvas" object.</summary>
public static class PanelManager
{
    public const string MainCanvasTag = "MainCanvas";

    // One registry per engine: a new run starts with no pages.
    private sealed class Registry
    {
        public readonly Dictionary<string, PanelView> views = new(StringComparer.Ordinal);
        public GameObject? mainCanvas;
    }

    private static Registry State
    {
        get
        {
            var engine = Engine.Engine.Current;
            var r = engine.GetService<Registry>();
            if (r == null) engine.SetService(r = new Registry());
            return r;
        }
    }

    private static Dictionary<string, PanelView> Views => State.views;

    /// <summary>Where loaded pages are created; found by the tag "MainCanvas" and kept while it lives.</summary>
    public static GameObject? MainCanvas
    {
        get
        {
            var state = State;
            if (!state.mainCanvas) state.mainCanvas = GameObject.FindWithTag(MainCanvasTag);
            return state.mainCanvas;
        }
        set => State.mainCanvas = value;
    }

    public static void Add(PanelView panel)
    {
        if (Views.TryGetValue(panel.key, out var held))
        {
            if (ReferenceEquals(held, panel)) return;
            Log.Error("PanelView Add Error!: Used same key " + panel.key);
            return;
        }
        Views[panel.key] = panel;
        panel.RegisteredKey ??= panel.key;
    }

    public static void Remove(PanelView panel)
    {
        if (!Views.Remove(panel.key))
            Log.Error("PanelView Remove Error!: Missing key " + panel.key);
    }

    public static PanelView? Get(string key)
    {
        if (Views.TryGetValue(key, out var found)) return found;
        var template = Resources.LoadIfExists<Template>(key);
        if (template == null)
        {
            Log.Error("PanelView Get Error!: Missing key " + key);
            return null;
        }
        var canvas = MainCanvas;
        if (canvas == null) Log.Warning($"No object is tagged \"{MainCanvasTag}\"; page '{key}' is created at the scene root");
        var go = template.Instantiate(canvas?.transform);
        var panel = go.GetComponent<PanelView>();
        if (panel == null)
        {
            Log.Error($"Page template '{key}' has no PanelView; the object is dropped");
            Object.Destroy(go);
            return null;
        }
        // A registering page may have entered itself while it awoke.
        if (!Views.ContainsKey(key)) Views[key] = panel;
        panel.RegisteredKey = key;
        return panel;
    }

    /// <summary>The page component T; its key is the given one or T's short class name.</summary>
    public static T? Get<T>(string? key = null) where T : class
    {
        var panel = Get(KeyOf<T>(key));
        return panel ? panel!.GetComponent<T>() : null;
    }

    public static bool IsLoaded<T>(string? key = null) => Views.ContainsKey(KeyOf<T>(key));

    /// <summary>Drops every entry of the running engine's registry.</summary>
    internal static void Clear()
    {
        var state = State;
        state.views.Clear();
        state.mainCanvas = null;
    }

    // Every page leaves under the key it was entered by, so a destroyed on-demand page is built afresh by the next Get.
    internal static void Forget(PanelView panel)
    {
        bool removed = false;
        if (panel.RegisteredKey != null && Views.TryGetValue(panel.RegisteredKey, out var held) && ReferenceEquals(held, panel))
            removed = Views.Remove(panel.RegisteredKey);
        if (!panel.register) return;
        if (Views.TryGetValue(panel.key, out var own))
        {
            if (ReferenceEquals(own, panel)) Views.Remove(panel.key);
        }
        else if (!removed)
        {
            Log.Error("PanelView Remove Error!: Missing key " + panel.key);
        }
    }

    private static string KeyOf<T>(string? key) => string.IsNullOrEmpty(key) ? TypeKey<T>.Name : key;

    // A page type's key, worked out once: pages are looked up by type every frame.
    private static class TypeKey<T>
    {
        public static readonly string Name = Make();

        private static string Make()
        {
            var full = typeof(T).FullName ?? typeof(T).Name;
            int dot = full.LastIndexOf('.');
            return dot < 0 ? full : full[(dot + 1)..];
        }
    }

    private static Logger Log => Logger.For("PanelManager");
}
