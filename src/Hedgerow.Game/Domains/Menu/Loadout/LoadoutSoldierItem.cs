using System.Globalization;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Soldier;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Menu.Loadout;

/// <summary>The loadout's agent: the equipped agent, locked with the missions left until agents open; a tap opens the agent tab.</summary>
public sealed class LoadoutSoldierItem : MonoBehaviour
{
    public Text? itemNameText;
    public Text? levelInfoText;
    public Image? soldierIcon;
    public GameObject? upgradeInfo;
    public Button? button;
    public GameObject? lockObject;
    public Text? lockInfoText;
    public SoldierSystem? soldierSystem;
    /// <summary>What stands in the slot while the agent has no portrait.</summary>
    public GameObject[] placeholder = [];

    private int _remainingLevel;
    private bool _listening;

    public int RemainingLevel => _remainingLevel;

    public void Show()
    {
        if (!_listening)
        {
            button?.onClick.AddListener(OnButtonClicked);
            Subscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ =>
            {
                WriteName();
                WriteLockText();
            }));
            _listening = true;
        }
        var s = soldierSystem;
        if (s == null) return;
        var info = s.GetAgentInfo(s.currentSoldierKey.Value);
        ShowPortrait(s.GetModel(s.currentSoldierKey.Value)?.iconPath);
        WriteName();
        if (levelInfoText != null) levelInfoText.text = string.Format(CultureInfo.InvariantCulture, "{0}", info?.level ?? 1);
        lockObject?.SetActive(!s.IsActive);
        // Agents open at a mission index; past it with none owned there is nothing left to count down.
        _remainingLevel = Math.Max(0, s.agentStartLevelIndex.Value - s.currentLevelIndex.Value);
        WriteLockText();
        upgradeInfo?.SetActive(s.IsUpgradeAvailable(s.currentSoldierKey.Value));
    }

    private void WriteName()
    {
        if (itemNameText != null) itemNameText.text = GameText.Get("soldier").ToUpperInvariant();
    }

    private void ShowPortrait(string? path)
    {
        bool shown = Art.Icons.RewardIcons.Show(soldierIcon, path);
        foreach (var go in placeholder) go.SetActive(!shown);
    }

    private void WriteLockText()
    {
        if (lockInfoText != null) lockInfoText.text = UI.Widgets.ScrollUIItem.MissionsLeftText(_remainingLevel);
    }

    public void OnButtonClicked()
    {
        if (soldierSystem is { IsActive: true })
        {
            PanelManager.Get<NavigationBarView>()?.Show(NavigationBarView.Tab.Soldier);
            SoundManager.PlaySoundEffect("ui_click");
            return;
        }
        // The toast sounds "ui_error" itself: one error sound for one tap.
        LineInfoManager.Show(UI.Widgets.ScrollUIItem.MissionsToUnlockText(_remainingLevel), 1f);
    }
}
