/*
 * Shows progress through a level as a row of dots built from a template. InitializePoints has to
 * run first, with the level's step count; it replaces the old dots and starts filling the first.
 * UpdateView then fills the dot of the step it is given and leaves the others as they are. The
 * first view to wake becomes Instance, and a later one destroys itself.
 */
using Hedgerow.Engine;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Layout;

namespace Hedgerow.Game.GameHUD;

/// <summary>The level's step progress: one dot per step that fills when its step starts.</summary>
public sealed class StepInfoView : MonoBehaviour
{
    private List<FillItem> _progressionPoints = new();

    private static readonly EngineLocal<StepInfoView> _instance = new();
    public static StepInfoView? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public Transform? contentParent;
    /// <summary>Builds one dot; it must carry a <see cref="FillItem"/>.</summary>
    public Template? pointPrefab;
    public float itemFillDuration = 0.4f;

    public int PointCount => _progressionPoints.Count;
    public FillItem Point(int index) => _progressionPoints[index];

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also comes through here and must not clear the surviving
        // view's Instance.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void InitializePoints(int stepCount)
    {
        // The dots of an earlier level go with their list, so a restart does not pile up dots.
        for (int i = 0; i < _progressionPoints.Count; i++)
            if (_progressionPoints[i] != null) Destroy(_progressionPoints[i].gameObject);
        // A negative capacity would throw, so it is raised to 0; the loop below then makes no
        // dots.
        _progressionPoints = new List<FillItem>(Math.Max(stepCount, 0));
        if (pointPrefab == null)
        {
            Engine.Engine.Current.Log.Error("The step dots have no template; the step progress stays empty");
            return;
        }
        var parent = contentParent ?? transform;
        for (int i = 0; i < stepCount; i++)
        {
            var item = pointPrefab.Instantiate(parent).GetComponent<FillItem>();
            if (item == null)
            {
                Engine.Engine.Current.Log.Error($"The step dot template {pointPrefab.Name} has no FillItem; the step progress stays empty");
                return;
            }
            _progressionPoints.Add(item);
        }
        // The first step's dot fills without a separate call; with no dots the range check in
        // UpdateView ignores this.
        UpdateView(0);
    }

    public void UpdateView(int stepIndex)
    {
        // Also covers an index past the last step and a list left empty by a missing template:
        // with 3 dots, only 0 to 2 do anything.
        if (stepIndex < 0 || stepIndex >= _progressionPoints.Count) return;
        _progressionPoints[stepIndex].Fill(1f, itemFillDuration, 0f);
    }
}
