using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.UI.Preview;

namespace Hedgerow.Game.Soldier;

/// <summary>An agent station: the agent model under its turning root, holding the weapon its equipment names.</summary>
public sealed class SoldierRenderSource : PreviewStation
{
    public const string Pool = "Agent";

    public SoldierView View { get; private set; } = null!;
    public string? Key { get; private set; }
    /// <summary>The weapon model in the hands ("none" when unarmed).</summary>
    public string WeaponKey { get; private set; } = "none";

    public override GameObject? RenderObject => View.CurrentSoldier?.gameObject;

    public override void Init()
    {
        base.Init();
        View = gameObject.GetComponentInChildren<SoldierView>(true)!;
    }

    /// <summary>Shows the agent holding the weapon model at the path; none or "none": empty hands.</summary>
    public override void StartRender(string key, string? weaponModelPath, float autoRotateSpeed)
    {
        bool sameAgent = Key == key && View.CurrentSoldier != null;
        Key = key;
        Source.StartRender(key);
        if (!sameAgent)
        {
            Source.rotator.Reset();
            Source.rotator.autoRotateSpeed = autoRotateSpeed;
        }
        var soldier = View.Show(key);
        string weapon = string.IsNullOrEmpty(weaponModelPath) ? "none" : weaponModelPath;
        if (soldier == null || (sameAgent && weapon == WeaponKey)) return;
        WeaponKey = weapon;
        var template = weapon == "none" ? null : Hedgerow.Engine.Resources.Resources.LoadIfExists<Template>(weapon);
        soldier.SetWeapon(template?.Instantiate());
    }

    public override void StopRender()
    {
        Source.StopRender();
        if (Source.RenderReceiverCount != 0) return;
        View.Init();
        Key = null;
        WeaponKey = "none";
    }

    /// <summary>Builds the agent stations once: a standing soldier framed whole, in the same far-off row as the weapons.</summary>
    public static void EnsurePool(RenderSourceProvider provider, IReadOnlyList<SoldierModel> agents, int poolSize = RenderSourceProvider.DefaultPoolSize, int textureSize = 512)
    {
        if (provider.Pool(Pool).Count > 0) return;
        for (int i = 0; i < poolSize; i++)
            provider.AddStation<SoldierRenderSource>(Pool, "Agent render source is not enough for agent:[", "Agent Station", textureSize,
                new Vector3(0f, 1.05f, -4.6f), 28f, 0.04f, slot => slot.AddComponent<SoldierView>().soldierModels = agents);
    }
}

/// <summary>An image showing an agent from the agents' pool.</summary>
public static class SoldierPreviews
{
    /// <summary>Shows an agent holding the weapon model at the path (none: empty hands).</summary>
    public static void ShowAgent(this RenderTextureView view, string agentKey, string? weaponModelPath) =>
        view.Show(SoldierRenderSource.Pool, agentKey, weaponModelPath);
}
