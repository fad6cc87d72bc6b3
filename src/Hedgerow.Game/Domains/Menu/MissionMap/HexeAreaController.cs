using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Menu.MissionMap;

/// <summary>Gathers the transforms under the hex field when it starts; kept for the map's layout, nothing reads them.</summary>
public sealed class HexeAreaController : MonoBehaviour
{
    public readonly List<Transform> hexList = new();

    protected override void Start()
    {
        hexList.Clear();
        Collect(transform);
    }

    private void Collect(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            hexList.Add(child);
            Collect(child);
        }
    }
}
