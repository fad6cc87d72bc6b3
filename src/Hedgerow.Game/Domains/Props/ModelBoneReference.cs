using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Props;

/// <summary>One bone followed: the reference takes the source's world pose.</summary>
public sealed class ReferencePair
{
    public Transform? source;
    public Transform? reference;
}

/// <summary>
/// Keeps a second set of bones on an animated model's pose: each frame, once the animators have posed their bones,
/// every reference takes the world position and then the world rotation of its source, in list order.
/// </summary>
// After the animators, which pose their bones in their own late update at an earlier order.
[ExecutionOrder(100)]
public sealed class ModelBoneReference : MonoBehaviour
{
    public List<ReferencePair> references = new();

    protected override void LateUpdate() => SetPositions();

    public void SetPositions()
    {
        for (int i = 0; i < references.Count; i++)
        {
            var pair = references[i];
            if (pair.source == null || pair.reference == null || pair.source.IsDestroyed || pair.reference.IsDestroyed) continue;
            pair.reference.position = pair.source.position;
            pair.reference.rotation = pair.source.rotation;
        }
    }
}
