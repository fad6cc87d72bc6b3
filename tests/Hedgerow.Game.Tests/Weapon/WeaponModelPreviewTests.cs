/*
 * Equips each weapon of the shipped table in a WeaponView and checks that the model it loads is
 * the one WeaponModels names for that key. It then instantiates each model and turns its shapes
 * into a text, so that two weapons drawn alike show up as equal texts.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Login;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

// What the armory's preview, the agent page and the hands show for each weapon of the shipped table.
public sealed class WeaponModelPreviewTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EveryShippedWeapon_ShowsAModelOfItsOwn_NotItsClasssModel()
    {
        var weapons = GameContent.Load(_game.Engine.Resources).Weapons!.weapons;
        WeaponObjects.Register(weapons);
        var slot = new GameObject("Slot").AddComponent<WeaponView>();
        slot.weaponModels = weapons;
        var shown = new Dictionary<string, string>();
        foreach (var w in weapons)
        {
            slot.Equip(w.key);
            var loader = slot.WeaponObject!.GetComponentInChildren<AddressableMeshLoader>()!;
            // Read again after each Equip, because the slot's weapon object belongs to the weapon
            // just equipped. The cast fails the test if the loader refers to something other than
            // a local asset.
            shown[w.key] = ((LocalAssetReference)loader.assetRef!).Path;
            Assert.Equal(w.key, slot.WeaponObject.name);
        }

        Assert.All(weapons, w => Assert.Equal(WeaponModels.PathOf(w.key), shown[w.key]));
        // Models may share parts, but no two look the same.
        var looks = shown.ToDictionary(p => p.Key, p => Look(p.Value));
        // Grouping by text lets the failure message name all the weapons that look alike, as "a =
        // b", and not just the first pair.
        var alike = looks.GroupBy(p => p.Value).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(p => p.Key))).ToList();
        Assert.True(alike.Count == 0, "drawn alike: " + string.Join("; ", alike));
    }

    private string Look(string path)
    {
        var model = _game.Engine.Resources.Load<Template>(path)!.Instantiate();
        // The parts are sorted by ordinal comparison, so the order of the children in the model
        // makes no difference. Rotation and scale are not in the text and do not set two models
        // apart.
        var parts = model.GetComponentsInChildren<ShapeRenderer>()
            .Select(r => $"{r.name}:{r.shape}:{r.color}:{r.size}:{r.transform.localPosition}:{r.center}")
            .OrderBy(s => s, StringComparer.Ordinal);
        // Written in full because Object alone would be ambiguous with System.Object.
        Hedgerow.Engine.Objects.Object.Destroy(model);
        return string.Join("|", parts);
    }
}
