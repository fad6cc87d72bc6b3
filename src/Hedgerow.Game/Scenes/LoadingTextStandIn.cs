/*
 * Polls the loading page on each Update and shows its current term, looked up through GameText, or
 * nothing while loading is hidden.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Scenes;

/// <summary>Stands in for the loading panel's look: its text in the window's corner while it is shown.</summary>
public sealed class LoadingTextStandIn : MonoBehaviour
{
    public IFlowPages? pages;
    private ScreenText? _text;
    private string _shown = "";

    protected override void Awake()
    {
        _text = gameObject.AddComponent<ScreenText>();
        _text.fontSize = 28f;
        _text.position = new Vector2(24f, 24f);
        _text.color = Color.Hex("#F4E9D0");
    }

    protected override void Update()
    {
        // Whoever creates this component sets pages from outside; while it is null or another
        // IFlowPages implementation, the text stays untouched.
        if (_text == null || pages is not FlowPagesStandIn standIn) return;
        var term = standIn.IsLoadingVisible ? standIn.LoadingText : "";
        // Compares terms, not looked-up texts, so GameText is asked once per change of term.
        if (term == _shown) return;
        _shown = term;
        _text.text = term.Length == 0 ? "" : GameText.Get(term);
    }
}
