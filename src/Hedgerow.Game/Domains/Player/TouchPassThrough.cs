using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Player;

/// <summary>Marks a UI element whose touch goes on to drive the view (the aim button: the same finger aims and fires).</summary>
public sealed class TouchPassThrough : MonoBehaviour;
