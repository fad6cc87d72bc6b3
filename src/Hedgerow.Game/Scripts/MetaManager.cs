using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Scripts;

/// <summary>A scene marker kept for its place in the scene layout; it has no behaviour.</summary>
public sealed class MetaManager : MonoBehaviour
{
    public static MetaManager? Instance;
}
