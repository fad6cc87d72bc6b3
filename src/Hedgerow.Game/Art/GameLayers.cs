using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.Art;

/// <summary>The game's named layers; the engine keeps only the built-in ones.</summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Killed = 10;
    public const int Environment = 11;
    public const int Prop = 12;
    public const int Ground = 13;
    public const int Ragdoll = 14;
    public const int Effects = 15;

    /// <summary>Names the layers in the running engine's table.</summary>
    public static void Register(LayerNames names)
    {
        names.Set(Player, "Player");
        names.Set(Enemy, "Enemy");
        names.Set(Killed, "Killed");
        names.Set(Environment, "Environment");
        names.Set(Prop, "Prop");
        names.Set(Ground, "Ground");
        names.Set(Ragdoll, "Ragdoll");
        names.Set(Effects, "Effects");
    }
}
