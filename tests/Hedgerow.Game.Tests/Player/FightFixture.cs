using System.Numerics;
using Hedgerow.Game.Player;
using Hedgerow.Game.Player.Dev;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Player;

/// <summary>The development fight on a headless engine: the player in cover facing two still targets.</summary>
internal sealed class FightFixture : IDisposable
{
    public FightFixture(int targetHealth = 100)
    {
        Game = new GameTestEngine();
        try
        {
            Weapons = WeaponFixture.NewSystem();
            FireRate = new FireRateCalculator(Weapons);
            Fight = FightScene.Build(Weapons, FireRate, targetHealth);
            Game.RunFrames(2);
        }
        catch
        {
            Game.Dispose();
            throw;
        }
    }

    public GameTestEngine Game { get; }
    public WeaponSystem Weapons { get; }
    public FireRateCalculator FireRate { get; }
    public FightScene.Fight Fight { get; }
    public PlayerController Player => Fight.Player;
    public PlayerVariables V => Fight.Player.variables;

    /// <summary>Frames of 1/60 s for about that many seconds.</summary>
    public void Run(float seconds) => Game.RunFrames((int)MathF.Ceiling(seconds * 60f));

    public void Press(Vector2 at) => Game.Engine.Input.Press(at);
    public void Release(Vector2 at) => Game.Engine.Input.Release(at);

    /// <summary>A point on the open view, clear of the HUD buttons.</summary>
    public Vector2 ViewPoint => new(Game.Engine.Input.ScreenWidth * 0.5f, Game.Engine.Input.ScreenHeight * 0.6f);

    public void Dispose() => Game.Dispose();
}
