using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Art.Models;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>The root of a base model: its parts in building order, filled from the base's resource.</summary>
public sealed class BaseController : MonoBehaviour
{
    public readonly List<BaseChildController> child = new();

    public string Key { get; set; } = "";

    protected override void Awake() => CollectParts();

    private void CollectParts()
    {
        if (child.Count > 0) return;
        for (int i = 0; ; i++)
        {
            var part = transform.Find(BaseModels.PartPrefix + i);
            if (part == null) break;
            child.Add(part.gameObject.GetComponent<BaseChildController>() ?? part.gameObject.AddComponent<BaseChildController>());
        }
    }

    /// <summary>Shows the base as the data has it: all parts full once completed, else filled from its resource.</summary>
    public void Initialize(BaseData data, int childPrice)
    {
        CollectParts();
        if (data.isCompleted) SetFull();
        else FillChild(data.currentResource, childPrice, false);
    }

    /// <summary>Part k is full from (k+1) x price on, and fills in between; a part turning full plays its effect when asked.</summary>
    public void FillChild(int currentResource, int childPrice, bool animate = true)
    {
        CollectParts();
        for (int k = 0; k < child.Count; k++)
        {
            float fill = childPrice <= 0 ? 0f : Math.Clamp((currentResource - (float)k * childPrice) / childPrice, 0f, 1f);
            child[k].Fill(fill, animate);
        }
    }

    public void SetFull()
    {
        CollectParts();
        foreach (var c in child) c.Fill(1f, false);
    }

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    public void PlayPartCompleteEffect(Vector3 spawnPosition) => EffectPool.Current.Spawn(EffectLibrary.BaseCompleted, spawnPosition, Quaternion.Identity, null, 3f);
}
