using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Scripts;

/// <summary>A marker on lights of some scenes; no behaviour.</summary>
public sealed class FPS_CustomLight : MonoBehaviour
{
}
