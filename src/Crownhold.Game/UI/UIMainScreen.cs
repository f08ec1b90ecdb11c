using System.Collections;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Items;

namespace Crownhold.Game.UI;

/// <summary>
/// The day screen: the battle button that starts the night countdown, the player info button with its
/// fuse or level-up marker, and the coin, crown, night and panel nodes.
/// </summary>
[ContentType]
public sealed class UIMainScreen : UIScreen
{
    private static readonly Type[] nodeTypes = [typeof(CoinBar), typeof(UIMainPanel), typeof(CrownBar), typeof(UILevelBar)];

    public UIMainPanel? mainPanel;

    /// <summary>The night countdown, inactive until the battle button is pressed.</summary>
    public Timer? timer;

    /// <summary>The screen's own controls, faded out while the countdown runs.</summary>
    public GroupOpacity? hideGroup;

    /// <summary>Shown when an equipped item can be levelled up.</summary>
    public SceneObject? upgradeIcon;

    /// <summary>Shown when some item can be fused.</summary>
    public SceneObject? fuseIcon;

    public SceneObject? battleButton;

    public SceneObject? playerInfoButton;

    private const float indicatorDelay = 0.01f;

    public override IReadOnlyList<Type> Nodes => nodeTypes;

    public SceneObject? PlayerInfoButton => playerInfoButton;

    /// <summary>True when some item of the list has two partners to be fused with.</summary>
    public static bool CanFuse(IReadOnlyList<InventoryItem> totalItems)
    {
        foreach (var a in totalItems)
        {
            if (ItemManager.CanFuse(totalItems, a, isIncludedInSet: true))
            {
                return true;
            }
        }

        return false;
    }

    public override void Show(Action? callback)
    {
        callback?.Invoke();
        StartRoutine(UpdateIndicators());
    }

    public override void Hide(Action? callback) => callback?.Invoke();

    /// <summary>Starts the night countdown.</summary>
    public void ButtonBattlePressed()
    {
        timer?.sceneObject.SetActive(true);
        SetHideGroup(0f);
    }

    /// <summary>Skips the countdown and asks for the night at once.</summary>
    public void ButtonBattlePressedInstant()
    {
        timer?.sceneObject.SetActive(true);
        timer?.Instant();
        SetHideGroup(0f);
    }

    public void OpenPlayerInfo() => UIController.Instance?.SwitchScreen<UIPlayerInfo>();

    public void SetBattleButtonActive(bool active) => battleButton?.SetActive(active);

    public void SetPlayerInfoButtonActive(bool active) => playerInfoButton?.SetActive(active);

    protected override void Awake()
    {
        if (battleButton?.GetComponent<UIButton>() is { } battle)
        {
            battle.OnClick += ButtonBattlePressed;
        }

        if (playerInfoButton?.GetComponent<UIButton>() is { } info)
        {
            info.OnClick += OpenPlayerInfo;
        }
    }

    protected override void OnEnable() => SetHideGroup(1f);

    private void SetHideGroup(float opacity)
    {
        if (hideGroup is not null)
        {
            hideGroup.opacity = opacity;
        }
    }

    // At most one marker: fusing before levelling up.
    private IEnumerator UpdateIndicators()
    {
        yield return Wait.RealSeconds(indicatorDelay);
        var inventory = SceneQuery.FindFirst<Inventory>(includeInactive: true);
        var equipment = inventory?.GetComponent<PlayerEquipment>();
        var equipped = equipment?.GetItems() ?? [];
        var totalItems = new List<InventoryItem>(inventory?.Items ?? []);
        totalItems.AddRange(equipped);

        bool canLevelUp = false;
        var catalogue = ItemManager.Instance;
        if (inventory is not null && catalogue is not null)
        {
            int crowns = PlayerInfo.Instance?.Crowns.Value ?? 0;
            foreach (var item in equipped)
            {
                if (catalogue.CanLevelUp(item, inventory, crowns))
                {
                    canLevelUp = true;
                    break;
                }
            }
        }

        bool canFuse = CanFuse(totalItems);
        fuseIcon?.SetActive(false);
        upgradeIcon?.SetActive(false);
        if (canFuse)
        {
            fuseIcon?.SetActive(true);
        }
        else if (canLevelUp)
        {
            upgradeIcon?.SetActive(true);
        }
    }
}
