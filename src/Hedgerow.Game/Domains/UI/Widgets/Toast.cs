using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>A short message over the page with its error sound; the pages that hold a label listen to <see cref="Shown"/>.</summary>
public static class Toast
{
    /// <summary>Raised with the shown text and its seconds.</summary>
    public static event Action<string, float>? Shown;

    /// <summary>The last shown text, for the developer and tests.</summary>
    public static string? Last { get; private set; }

    public static void ShowTerm(string term, float seconds = 1f) => Show(GameText.Get(term), seconds);

    public static void Show(string text, float seconds = 1f)
    {
        Last = text;
        SoundManager.PlaySoundEffect("ui_error");
        Shown?.Invoke(text, seconds);
    }
}
