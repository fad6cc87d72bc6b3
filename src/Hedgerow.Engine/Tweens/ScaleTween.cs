using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tweens;

/// <summary>Tweens a transform's scale through a getter and setter made once, for a view that pops in again and again.</summary>
public sealed class ScaleTween(Transform transform)
{
    private readonly Func<Vector3> _get = () => transform.localScale;
    private readonly Action<Vector3> _set = v => transform.localScale = v;

    /// <summary>A tween to the uniform scale, filed under the transform and tied to its object, as DOScale makes.</summary>
    public Tweener<Vector3> To(float end, float duration) => TransformTweens.Own(Tweens.To(_get, _set, new Vector3(end), duration), transform);
}
