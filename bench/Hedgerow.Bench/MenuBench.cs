/*
 * Times two menu pages one after the other on a headless host and reports both in one JSON line.
 * Run sets up the canvas and the page registry before it asks PanelManager for a page, then shows
 * each page and passes the host to Measure. The armory also needs a weapon system, which is filled
 * from the made-up list in Models.
 */
using Hedgerow.Game.Scenes;
using System.Diagnostics;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Armory;
using Hedgerow.Game.Menu;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Bench;

/// <summary>The menu while previews turn: the home page with its map, then the armory with a turning weapon, each run for headless frames with the draw list built.</summary>
public static class MenuBench
{
    private const int Frames = 3_000;
    private const int WarmFrames = 300;

    public static string Run()
    {
        using var host = BenchHost.Create();
        UiSystem.Current.BuildDrawList = true;
        GamePages.CreateMainCanvas();
        GamePages.Register(null);

        var home = PanelManager.Get<MissionPage>()!;
        home.Show();
        var (homeUs, homeAlloc) = Measure(host);
        // Hidden before the armory is measured, so the home page is not on show during the second
        // timing.
        home.Hide();

        var weapons = new WeaponSystem(Models(), new IntVariable(5000), 34);
        weapons.LoadData();
        weapons.Init();
        var armory = PanelManager.Get<ArmoryPage>()!;
        armory.weaponSystem = weapons;
        // The page gets the same money variable as the weapon system, so both see one balance.
        armory.money = weapons.money;
        armory.gold = new IntVariable(0);
        armory.Show();
        var (armoryUs, armoryAlloc) = Measure(host);
        // Only the larger allocation figure is reported: 120 and 340 bytes give 340.0, and a
        // change in the smaller one does not show.
        return FormattableString.Invariant($"{{\"homeUs\":{homeUs:F1},\"armoryUs\":{armoryUs:F1},\"allocBytesPerFrame\":{Math.Max(homeAlloc, armoryAlloc):F1}}}");
    }

    private static (double us, double alloc) Measure(HeadlessHost host)
    {
        host.RunFrames(WarmFrames);
        GC.Collect();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(Frames);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / Frames, (double)alloc / Frames);
    }

    private static List<WeaponModel> Models()
    {
        var list = new List<WeaponModel>();
        string[] keys = ["m1_garand", "kar98_scoped", "mg42_mounted", "thompson", "springfield_scoped", "mp40", "sten", "bar"];
        WeaponType[] types = [WeaponType.Rifle, WeaponType.Sniper, WeaponType.MachineGun, WeaponType.Rifle, WeaponType.Sniper, WeaponType.Rifle, WeaponType.Rifle, WeaponType.MachineGun];
        // Keys and types are paired by index, so both arrays must grow together. The first three
        // are free and cover a rifle, a sniper and a machine gun.
        for (int i = 0; i < keys.Length; i++)
        {
            var m = new WeaponModel { key = keys[i], name = keys[i], type = types[i], isFree = i < 3, price = 1000 * i };
            // Only damage rises with the level. Weapon 2 at level index 3 has 40 + 15 + 2 = 57
            // damage, with a magazine of 12 at each level.
            for (int l = 0; l < 10; l++) m.upgradeStats.Add(new WeaponStat { damage = 40 + 5 * l + i, magazineSize = 10 + i, fireRate = 300 + 20 * i });
            list.Add(m);
        }
        return list;
    }
}
