using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>The shared variables of the menu's pages, one set per running engine.</summary>
public sealed class UiVariables
{
    /// <summary>The selected tab of the navigation bar; -1 while the bar is hidden.</summary>
    public IntVariable currentNavbarIndex { get; } = new(-1, "currentNavbarIndex");

    public static UiVariables Current
    {
        get
        {
            var engine = Engine.Engine.Current;
            var v = engine.GetService<UiVariables>();
            if (v == null) engine.SetService(v = new UiVariables());
            return v;
        }
    }
}
