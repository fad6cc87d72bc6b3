using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.BattlePass;

/// <summary>The missions tab: one row per active mission, the most advanced first.</summary>
public sealed class BattlePassMissionView : MonoBehaviour
{
    public RectTransform? contentParent;
    public BattlePassSystem? battlePassSystem;
    public Action<string, Action<bool>>? showRewarded;
    /// <summary>A row's collect; the page's, which adds the experience and animates it.</summary>
    public Action<BattlePassMissionItem, bool>? onMissionClaimed;

    private readonly List<BattlePassMissionItem> _itemList = new();
    public IReadOnlyList<BattlePassMissionItem> Items => _itemList;

    public void Show()
    {
        gameObject.SetActive(true);
        Rebuild();
    }

    public void Hide()
    {
        foreach (var item in _itemList) item.Hide();
        gameObject.SetActive(false);
    }

    /// <summary>Rows for the active missions, ordered by progress; rows of missions no longer active go.</summary>
    public void Rebuild()
    {
        var system = battlePassSystem;
        if (system == null || contentParent == null) return;
        for (int i = _itemList.Count - 1; i >= 0; i--)
            if (_itemList[i].IsDestroyed || _itemList[i].Data == null || !system.availableMissions.Contains(_itemList[i].Data!))
            {
                if (!_itemList[i].IsDestroyed) Destroy(_itemList[i].gameObject);
                _itemList.RemoveAt(i);
            }
        foreach (var data in system.availableMissions)
        {
            if (_itemList.Exists(r => ReferenceEquals(r.Data, data))) continue;
            var row = BattlePassMissionItem.Build(contentParent, _itemList.Count);
            row.Init(data, system, OnClaimed, showRewarded);
            _itemList.Add(row);
        }
        foreach (var row in _itemList) row.UpdateData();
        // Most advanced first; ties keep their order.
        var ordered = _itemList.OrderByDescending(r => r.Progress).ToList();
        _itemList.Clear();
        _itemList.AddRange(ordered);
        for (int i = 0; i < _itemList.Count; i++)
            ((RectTransform)_itemList[i].transform).anchoredPosition = new Vector2(0f, -i * BattlePassMissionItem.Height);
    }

    private void OnClaimed(BattlePassMissionItem row, bool isDouble) => onMissionClaimed?.Invoke(row, isDouble);
}
