using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;

namespace Hedgerow.Game.Soldier;

/// <summary>Holds one agent's model and swaps it when another agent is shown.</summary>
public sealed class SoldierView : MonoBehaviour
{
    public IReadOnlyList<SoldierModel> soldierModels = Array.Empty<SoldierModel>();
    public SoldierItem? CurrentSoldier { get; private set; }

    /// <summary>Removes any agent model under the view.</summary>
    public void Init()
    {
        foreach (var item in gameObject.GetComponentsInChildren<SoldierItem>(true)) Destroy(item.gameObject);
        CurrentSoldier = null;
    }

    /// <summary>Shows the agent; the one shown already is kept.</summary>
    public SoldierItem? Show(string key)
    {
        if (CurrentSoldier != null && CurrentSoldier.Key == key) return CurrentSoldier;
        if (CurrentSoldier != null) Destroy(CurrentSoldier.gameObject);
        CurrentSoldier = null;
        SoldierModel? model = null;
        foreach (var m in soldierModels) if (m.key == key) model = m;
        if (model == null) return null;
        var template = Resources.LoadIfExists<Template>(model.prefabPath);
        var go = (template ?? SoldierItem.TemplateFor(model)).Instantiate(transform);
        CurrentSoldier = go.GetComponent<SoldierItem>();
        CurrentSoldier?.SetSoldierKey(key);
        return CurrentSoldier;
    }
}
