namespace Hedgerow.Game.Perk;

/// <summary>A boost that stays on while it is equipped during a level.</summary>
public abstract class PerkBase
{
    public string key = "";
    public string description = "";
    public string icon = "";

    public abstract void Enable();
    public abstract void Disable();
}
