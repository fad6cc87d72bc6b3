using Hedgerow.Engine.Text;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.UI.Components;

/// <summary>Points the game's term lookup at the engine's localisation, so every page follows the chosen language.</summary>
public static class GameTextBinding
{
    public static void Connect() => GameText.Resolve = LocalizationManager.GetTranslation;
}
