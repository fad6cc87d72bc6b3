/*
 * Sets up the engine, main canvas and registered pages that UI tests run against, and takes them
 * down again. PanelManager and GameText.Resolve are static and outlive a fixture, so Dispose
 * resets both before it disposes the engine. Tests add their own pages through
 * RegisterLoadablePage and count logged failures through Errors.
 */
using Hedgerow.Game.Scenes;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.UI;

/// <summary>A headless engine with the main canvas and the framework's pages registered.</summary>
public sealed class PageFixture : IDisposable
{
    public PageFixture(bool shippedContent = false)
    {
        Game = new GameTestEngine(shippedContent: shippedContent);
        // Panels left in the static registry by earlier code must go before this fixture's pages
        // register.
        PanelManager.Clear();
        Canvas = GamePages.CreateMainCanvas();
        GamePages.Register(null);
        if (shippedContent) GameTextBinding.Connect();
    }

    public GameTestEngine Game { get; }
    public GameObject Canvas { get; }

    public int Errors(string text) => Game.Log.Count(m => m.Contains(text, StringComparison.Ordinal));

    /// <summary>Registers a page template loaded on demand under the key, built with a component T.</summary>
    public void RegisterLoadablePage<T>(string key, bool register = true) where T : Hedgerow.Engine.Objects.Component, new() =>
        Resources.Register(key, () => new Template(key, p =>
        {
            var view = UiKit.Page(key, p, key, register: register, canLoad: true);
            view.gameObject.AddComponent<T>();
            return view.gameObject;
        }));

    public void Dispose()
    {
        PanelManager.Clear();
        Hedgerow.Game.Scripts.GameText.Resolve = null;
        Game.Dispose();
    }
}

/// <summary>
/// Has no behaviour; its class name doubles as the page key when a test fetches it by type.
/// </summary>
public sealed class ProbePage : MonoBehaviour;
