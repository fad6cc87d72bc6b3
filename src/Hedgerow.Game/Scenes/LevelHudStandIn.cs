/*
 * Keeps one line of step and kill progress on screen by polling the level's step controller and
 * the binder's kill counters on each Update, and rebuilds the string only when one of the four
 * numbers differs from those last written.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.Scenes;

/// <summary>Stands in for the in-level HUD: the step and the kills of the level, rewritten only when they change.</summary>
public sealed class LevelHudStandIn : MonoBehaviour
{
    private ScreenText? _text;
    /// <summary>
    /// The four remembered values start at -1, which a step count cannot be, so the first complete
    /// reading is written even when it is 0 kills of 0.
    /// </summary>
    private int _step = -1;
    private int _steps = -1;
    private int _kills = -1;
    private int _total = -1;

    protected override void Awake()
    {
        _text = gameObject.AddComponent<ScreenText>();
        _text.fontSize = 30f;
        _text.position = new Vector2(24f, 70f);
        _text.color = Color.Hex("#F4E9D0");
    }

    protected override void Update()
    {
        var binder = GlobalBinder.Instance;
        var steps = ChapterManager.Instance?.CurrentLevelController?.StepController;
        // While a source is missing the text is left as it was, not cleared.
        if (_text == null || binder == null || steps == null) return;
        int step = steps.CurrentStepIndex, count = steps.Steps.Count, kills = binder.currentKillCount.Value, total = binder.totalKillCount.Value;
        if (step == _step && count == _steps && kills == _kills && total == _total) return;
        (_step, _steps, _kills, _total) = (step, count, kills, total);
        _text.text = $"Step {step}/{count}   Kills {kills}/{total}";
    }
}
