using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>The hold-to-build button: filling runs from the press until the release.</summary>
public sealed class BaseBuildingFillButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public BaseBuildingPage? page;

    public void OnPointerDown(PointerEventData eventData) => page?.StartFilling();

    public void OnPointerUp(PointerEventData eventData) => page?.StopFilling();

    protected override void OnDisable() => page?.StopFilling();
}

/// <summary>Turns the base on its stand while the picture is dragged.</summary>
public sealed class BaseBuildingRotator : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public BaseBuildingPage? page;

    public void OnPointerDown(PointerEventData eventData) => page?.Rotator?.Hold();

    public void OnPointerUp(PointerEventData eventData) => page?.Rotator?.Release();

    public void OnDrag(PointerEventData eventData) =>
        page?.Rotator?.Drag(new System.Numerics.Vector3(-eventData.delta.X, -eventData.delta.Y, 0f));
}
