using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>Owns the Easter event: makes it and starts it in the boot's order.</summary>
public sealed class EasterEventBinder
{
    public EasterEventSystem? System { get; private set; }

    public EasterEventSystem Create(RaceEventContent content, IReadOnlyList<string> names, SaveLoadVariables variables, IRandomSource? random = null)
    {
        System = new EasterEventSystem(content, names, variables, random);
        return System;
    }

    public void Init(GameEvent? levelCompletedEvent) => System?.Init(levelCompletedEvent);
}
