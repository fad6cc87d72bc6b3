using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Art.Models;
using ArtSoldier = Hedgerow.Game.Art.Models.SoldierModel;

namespace Hedgerow.Game.Soldier;

/// <summary>The root of an agent's object: its model, camera offsets and the points things hang on.</summary>
public sealed class SoldierItem : MonoBehaviour
{
    public Vector3 leftCameraOffset = new(-0.45f, 0f, 0f);
    public Vector3 rightCameraOffset = new(0.45f, 0f, 0f);
    public ArtSoldier model = null!;

    public string Key { get; private set; } = "";
    public Animator animator => model.animator;
    public Transform primaryRightWeaponPivot => model.WeaponPivot;
    public Transform primaryLeftWeaponPivot => model.LeftHand;
    public Transform headPivot => model.Head;
    public Transform chestPivot => model.Torso;

    public void SetSoldierKey(string key) => Key = key ?? "";

    /// <summary>Puts a weapon in the hands, or none.</summary>
    public void SetWeapon(GameObject? weapon) => model.SetWeapon(weapon);

    /// <summary>The object template of an agent, built in its uniform.</summary>
    public static Template TemplateFor(SoldierModel agent) => new(agent.prefabPath, parent =>
    {
        var soldier = SoldierBuilder.BuildAgent(LookOf(agent), parent);
        soldier.gameObject.name = agent.key;
        soldier.SetWeapon(null);
        var item = soldier.gameObject.AddComponent<SoldierItem>();
        item.model = soldier;
        item.SetSoldierKey(agent.key);
        return soldier.gameObject;
    });

    /// <summary>The agent's colours (tunic, trousers, headgear); a colour missing or not readable keeps the player's.</summary>
    public static SoldierBuilder.AgentLook LookOf(SoldierModel agent)
    {
        var fallback = new[] { "#5C6B3B", "#4F5C33", "#4A5630" };
        Color Pick(int i) => i < agent.uniform.Length && TryHex(agent.uniform[i], out var c) ? c : Color.Hex(fallback[i]);
        return new SoldierBuilder.AgentLook(Pick(0), Pick(1), Pick(2), agent.headgear);
    }

    private static bool TryHex(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text) || text.Length != 7 || text[0] != '#') return false;
        if (!int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out _)) return false;
        color = Color.Hex(text);
        return true;
    }

    /// <summary>Registers every agent's template under its prefab path and its roster picture (once per path).</summary>
    public static void Register(IEnumerable<SoldierModel> agents)
    {
        var resources = Engine.Engine.Current.Resources;
        foreach (var agent in agents)
        {
            Art.Icons.AgentIcons.Register(resources, agent.iconPath, LookOf(agent));
            if (string.IsNullOrEmpty(agent.prefabPath) || resources.Exists(agent.prefabPath)) continue;
            var template = TemplateFor(agent);
            resources.Register(agent.prefabPath, () => template);
        }
    }
}
