using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.BattlePass;

/// <summary>Counts one active mission on its shared event until the target is reached.</summary>
public sealed class MissionListener : IDisposable
{
    private BattlePassMissionData? _data;
    private BattlePassMissionModel? _model;
    private Action<BattlePassMissionData>? _onCompleted;
    private Subscription? _subscription;

    public BattlePassMissionData? Data => _data;

    /// <summary>Listens to the event: an integer event adds its value, a plain event adds 1; other kinds never count.</summary>
    public void Init(BattlePassMissionData data, BattlePassMissionModel model, object? tickEvent, Action<BattlePassMissionData> onCompleted)
    {
        if (data.claimed) return;
        _data = data;
        _model = model;
        _onCompleted = onCompleted;
        _subscription = tickEvent switch
        {
            GameEvent<int> counted => counted.Subscribe(OnIntEventTick),
            GameEvent plain => plain.Subscribe(OnVoidEventTick),
            _ => null,
        };
        // A mission reached in the fight lets go inside the event's raise, which copies the handlers into a spare
        // list: the room for it is made now.
        if (tickEvent is GameEvent<int> c) c.EnsureCapacity(c.ListenerCount + 1);
        else if (tickEvent is GameEvent p) p.EnsureCapacity(p.ListenerCount + 1);
    }

    public void OnIntEventTick(int value) => Increment(value);

    public void OnVoidEventTick() => Increment(1);

    public void Increment(int value)
    {
        if (_data == null || _model == null || _data.claimed || value <= 0) return;
        _data.currentValue = Amounts.Add(_data.currentValue, value);
        if (_data.currentValue < _model.target) return;
        Dispose();
        _data.claimed = true;
        _onCompleted?.Invoke(_data);
    }

    public void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
