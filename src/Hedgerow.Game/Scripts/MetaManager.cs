using Hedgerow.Engine;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Scripts;

/// <summary>A scene marker kept for its place in the scene layout; it has no behaviour.</summary>
public sealed class MetaManager : MonoBehaviour
{
    private static readonly EngineLocal<MetaManager> _instance = new();
    public static MetaManager? Instance { get => _instance.Value; set => _instance.Value = value; }
}
