using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.UI.Preview;

/// <summary>A station as an image sees it.</summary>
public interface IRenderView
{
    RenderTexture Texture { get; }
    ModelViewRotator Rotator { get; }
    GameObject? RenderObject { get; }
    void StopRender();
    void AddReceiver();
}

/// <summary>One off-screen station: a camera drawing its model into its own texture; free while its object is inactive.</summary>
public sealed class RenderTextureSource : MonoBehaviour
{
    public RenderTexture texture = new(512, 512);
    public ModelViewRotator rotator = null!;
    public int RenderReceiverCount { get; private set; }
    public string? Key { get; private set; }
    public Camera? RenderCamera { get; private set; }

    protected override void Awake() => LinkCamera();

    /// <summary>Points the station's camera at its texture.</summary>
    public void LinkCamera()
    {
        RenderCamera = gameObject.GetComponentInChildren<Camera>(true);
        if (RenderCamera != null) RenderCamera.targetTexture = texture;
    }

    public void StartRender(string key)
    {
        Key = key;
        gameObject.SetActive(true);
    }

    public void AddReceiver() => RenderReceiverCount++;

    public void StopRender()
    {
        if (!gameObject.activeSelf) return;
        RenderReceiverCount--;
        if (RenderReceiverCount > 0) return;
        RenderReceiverCount = 0;
        Key = null;
        gameObject.SetActive(false);
    }
}

/// <summary>A weapon station: the weapon slot under its turning root.</summary>
public sealed class WeaponRenderSource : MonoBehaviour, IRenderView
{
    public RenderTextureSource Source { get; private set; } = null!;
    public WeaponView View { get; private set; } = null!;
    public string? Key { get; private set; }

    public RenderTexture Texture => Source.texture;
    public ModelViewRotator Rotator => Source.rotator;
    public GameObject? RenderObject => View.WeaponObject;

    public void Init()
    {
        Source = GetComponent<RenderTextureSource>()!;
        View = gameObject.GetComponentInChildren<WeaponView>(true)!;
    }

    public void AddReceiver() => Source.AddReceiver();

    public void StartRender(string key, float autoRotateSpeed)
    {
        Key = key;
        Source.StartRender(key);
        Source.rotator.Reset();
        Source.rotator.autoRotateSpeed = autoRotateSpeed;
        View.Equip(key);
    }

    public void StopRender()
    {
        Source.StopRender();
        if (Source.RenderReceiverCount == 0) View.UnEquip();
    }
}

/// <summary>An agent station: the agent model under its turning root, holding the weapon its equipment names.</summary>
public sealed class SoldierRenderSource : MonoBehaviour, IRenderView
{
    public RenderTextureSource Source { get; private set; } = null!;
    public Soldier.SoldierView View { get; private set; } = null!;
    public string? Key { get; private set; }
    /// <summary>The weapon model in the hands ("none" when unarmed).</summary>
    public string WeaponKey { get; private set; } = "none";

    public RenderTexture Texture => Source.texture;
    public ModelViewRotator Rotator => Source.rotator;
    public GameObject? RenderObject => View.CurrentSoldier?.gameObject;

    public void Init()
    {
        Source = GetComponent<RenderTextureSource>()!;
        View = gameObject.GetComponentInChildren<Soldier.SoldierView>(true)!;
    }

    public void AddReceiver() => Source.AddReceiver();

    /// <summary>Shows the agent holding the weapon model at the path; none or "none": empty hands.</summary>
    public void StartRender(string key, string? weaponModelPath, float autoRotateSpeed)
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

    public void StopRender()
    {
        Source.StopRender();
        if (Source.RenderReceiverCount != 0) return;
        View.Init();
        Key = null;
        WeaponKey = "none";
    }
}
