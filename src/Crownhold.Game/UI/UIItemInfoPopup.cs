/*
 * Shows one inventory record in detail and carries out the player's choice to wear it, take it off
 * or raise its level. SetItem must run first: it stores the record, its inventory and the slot it
 * is worn in, builds the large cell and fills in the texts, and Equip and Upgrade do nothing until
 * it has. Equip changes the inventory and equipment, saves and closes through Back. Upgrade leaves
 * the rules and payment to ItemUpgrades.LevelUp and only presents the result. A successful
 * level-up plays a timed sequence, which ends by calling SetItem again so that the whole popup
 * matches the changed record.
 */
using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Audio;
using Crownhold.Game.Core;
using Crownhold.Game.Items;

namespace Crownhold.Game.UI;

/// <summary>
/// One owned item shown large over the king's screen: its texts, headline stat against the worn item
/// of its kind, the grade bonuses, and the price of the next level; equips, unequips and levels it up.
/// </summary>
[ContentType]
public sealed class UIItemInfoPopup : UIScreen
{
    public const string NotEnoughScrollsHint = "NOT ENOUGH SCROLLS";
    /// <summary>
    /// Used when the level-up fails for lack of crowns; the player reads the word "gems" here.
    /// </summary>
    public const string NotEnoughCrownsHint = "NOT ENOUGH GEMS";

    private static readonly Type[] nodeTypes = [typeof(CrownBar), typeof(UIHints)];
    /// <summary>
    /// Both ends share the same Y, so the light moves purely sideways: 557 units, from -57 to 500.
    /// </summary>
    private static readonly Vector2 lightStart = new(-57f, -57f);
    private static readonly Vector2 lightEnd = new(500f, -57f);

    /// <summary>Where the large item cell is spawned.</summary>
    public Transform? cellTransform;
    public UIText? descriptionLabel;
    public UIText? gradeLabel;
    public UIText? itemNameLabel;
    public UIText? statInfoLabel;
    public UIText? scrollsCountLabel;
    public UIText? crownsAmount;
    public UIText? equipButtonLabel;

    /// <summary>Shows the icon of the scrolls the item's level-up takes.</summary>
    public UIImage? scrollsLabel;

    /// <summary>Entry i describes the bonus of grade i + 1; each text's parent holds "Locked" (with "Square") and "Unlocked".</summary>
    public List<UIText> gradeStatsText = [];
    /// <summary>
    /// Text colour of a bonus whose grade the item has not reached.
    /// </summary>
    public Color gradeStatsUnavailableColor = Color.FromHex("#8A7B66");
    /// <summary>
    /// Despite its name it also colours a crown price the player can't pay and the text of both
    /// hints.
    /// </summary>
    public Color scrollsUnavailableColor = Color.FromHex("#D8412F");

    /// <summary>Marks shown when the item beats the worn one; the first one's parent holds the "StatDifference" texts.</summary>
    public List<SceneObject> betterStatsGroup = [];
    /// <summary>
    /// Marks shown when the worn item beats this one; on equal stats neither group is shown.
    /// </summary>
    public List<SceneObject> worseStatsGroup = [];

    /// <summary>One header per grade, child i for grade i, each with a text "item_name".</summary>
    public Transform? headersGroup;

    /// <summary>Swept over the cell on a level-up.</summary>
    public UIImage? upgradeLight;
    public UIRect? upgradeButton;
    public UIRect? backButton;

    /// <summary>The equip/unequip button.</summary>
    public UIRect? equipButton;
    public SoundData? upgradeSound;
    /// <summary>
    /// Played for every level-up result other than LeveledUp.
    /// </summary>
    public SoundData? upgradeFailedSound;
    public SoundData? onCloseSound;
    public SoundData? openSound;

    /// <summary>
    /// Text colours as they were before ShowGradeBonuses first changed them. Without this copy, a
    /// bonus once shown as locked could not get its own colour back when another item unlocks it.
    /// </summary>
    private readonly Dictionary<UIText, Color> authoredGradeColors = [];
    private Inventory? inventory;
    private PlayerEquipment? equipment;
    private InventoryItem? item;
    private EquipmentSlot? slot;
    private SceneObject? cellInstance;
    /// <summary>
    /// The level-up animation in progress, or null. It is kept so that a second level-up can finish
    /// the first before starting its own.
    /// </summary>
    private Sequence? upgradeSequence;
    /// <summary>
    /// Keeps Wire to a single run. Awake, Show and SetItem all call it, and repeated subscriptions
    /// would make one tap equip or pay several times.
    /// </summary>
    private bool wired;

    /// <summary>Raised after every successful level-up.</summary>
    public event Action? OnUpgradeWeapon;

    public override IReadOnlyList<Type> Nodes => nodeTypes;

    /// <summary>Run when the popup hides; set by the king's screen.</summary>
    public Action? OnClose { get; set; }

    public InventoryItem? Item => item;

    /// <summary>The slot the shown record is worn in, or null.</summary>
    public EquipmentSlot? Slot => slot;

    public SceneObject? CellInstance => cellInstance;

    public UIRect? UpgradeButtonRect => upgradeButton;

    public UIRect? BackButton => backButton;

    public UIRect? EquipButtonLabelRect => equipButtonLabel?.GetComponent<UIRect>();

    /// <summary>
    /// Points the popup at a record and redraws everything. wornIn decides what the equip button
    /// does: null means the record is not worn and Equip puts it on, otherwise Equip takes it off
    /// that slot. Also called at the end of the level-up animation with the same record.
    /// </summary>
    public void SetItem(InventoryItem record, Inventory owner, EquipmentSlot? wornIn)
    {
        Wire();
        inventory = owner;
        equipment = owner.GetComponent<PlayerEquipment>();
        if (cellInstance is not null)
        {
            // Switched off before Destroy, which unlike DestroyImmediate need not act at once, so
            // the old cell can't be seen beside the new one.
            cellInstance.SetActive(false);
            Destroy(cellInstance);
        }

        var (cell, _) = UIPlayerInfo.CreateCellFromPrefab(record, cellTransform);
        cellInstance = cell;
        if (cell is not null)
        {
            UIPlayerInfo.SetupCellVisual(record, cell, true, false, false, false, false, true);
            // Removes the drag and tap behaviour, leaving the cell as a plain picture that can't
            // be pulled out of the popup.
            DestroyImmediate(cell.GetComponent<UIInventoryCell>());
        }

        // Stored before the definition is looked up, so the buttons act on this record even if its
        // definition is not found and the texts below are not filled in.
        item = record;
        slot = wornIn;
        var definition = ItemManager.Instance?.GetItemPrefab(record.prefabId);
        if (definition is null)
        {
            return;
        }

        SetText(descriptionLabel, definition.Description);
        SetText(gradeLabel, ItemManager.Instance?.GetGrade(record.itemInfo.grade)?.Label ?? string.Empty);
        SetText(itemNameLabel, definition.LabelName);
        UpdatePrice(record, owner, definition);
        SetText(equipButtonLabel, wornIn is not null ? "unequip" : "equip");
        int stat = UpdateStatText(record, definition);
        // Marks and difference are cleared first because Compare returns early when nothing is
        // worn to compare with, and would otherwise leave the previous item's result on display.
        SetMarks(betterStatsGroup, false);
        SetMarks(worseStatsGroup, false);
        SetDifference(string.Empty);
        ShowHeader(record.itemInfo.grade, definition.LabelName);
        Compare(definition, stat);
        ShowGradeBonuses(record, definition);
    }

    /// <summary>
    /// Completes at once, with no opening animation. It fills nothing in; the content comes from
    /// SetItem.
    /// </summary>
    public override void Show(Action? callback)
    {
        Wire();
        PlaySound(openSound);
        callback?.Invoke();
    }

    /// <summary>
    /// OnClose runs before the callback, so its work is done by the time the caller learns that the
    /// popup is hidden.
    /// </summary>
    public override void Hide(Action? callback)
    {
        OnClose?.Invoke();
        callback?.Invoke();
    }

    /// <summary>Puts the item on (into the first slot of its type) or takes it off, then closes.</summary>
    public void Equip()
    {
        if (item is null || inventory is null)
        {
            return;
        }

        var definition = ItemManager.Instance?.GetItemPrefab(item.prefabId);
        var screen = UIController.Instance?.GetScreen<UIPlayerInfo>();
        if (slot is null)
        {
            // With no slot for this item type, the method stops here: nothing is moved or saved,
            // and the popup stays open.
            if (equipment?.GetPreferedSlot(definition?.ItemType) is not { } target)
            {
                Log.Error("No preffered equipment slot");
                return;
            }

            UIPlayerInfo.EquipIntoSlot(item, target, inventory, equipment, screen);
        }
        else if (equipment is not null)
        {
            // The record leaves the slot, then returns to the inventory, and only then is the
            // king's screen told, so it finds both already up to date.
            equipment.UnequipItem(slot);
            inventory.AddItem(item);
            screen?.OnUnequip(slot);
        }

        inventory.Save();
        Back();
    }

    /// <summary>Raises the item's level for scrolls and crowns, or shows what is missing.</summary>
    public void Upgrade()
    {
        if (item is null || inventory is null)
        {
            return;
        }

        // LevelUp has already changed the record when it returns LeveledUp, so PlayLevelUp only
        // has to show the new state.
        switch (ItemUpgrades.LevelUp(item, inventory, equipment))
        {
            case LevelUpResult.NotEnoughScrolls:
                if (scrollsCountLabel?.GetComponent<UIRect>() is { } scrollsRect)
                {
                    // Finishes a shake still running on this label. A new one started midway would
                    // take the shifted position as its resting place, and repeated taps could make
                    // the label drift.
                    Tween.Complete(scrollsRect);
                    Tween.Shake(() => new Vector3(scrollsRect.anchoredPosition, 0f), p => scrollsRect.anchoredPosition = new Vector2(p.X, p.Y), 0.5f, new Vector3(10f, 10f, 0f), 20, 90f, false, true)
                        .SetTarget(scrollsRect)
                        .SetLink(sceneObject);
                }

                ShowHint(NotEnoughScrollsHint, scrollsCountLabel);
                PlaySound(upgradeFailedSound);
                break;
            case LevelUpResult.NotEnoughCrowns:
                ShowHint(NotEnoughCrownsHint, crownsAmount);
                PlaySound(upgradeFailedSound);
                break;
            case LevelUpResult.LeveledUp:
                PlayLevelUp();
                break;
            default:
                PlaySound(upgradeFailedSound);
                break;
        }
    }

    public void Back()
    {
        // Only asks the controller to remove the screen; OnClose is run by Hide.
        PlaySound(onCloseSound);
        UIController.Instance?.RemoveScreen<UIItemInfoPopup>();
    }

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;
        Bind(equipButton, Equip);
        Bind(upgradeButton, Upgrade);
        Bind(backButton, Back);
        // Must happen before the first ShowGradeBonuses, which overwrites these colours; that is
        // why SetItem calls Wire before anything else.
        foreach (var text in gradeStatsText)
        {
            authoredGradeColors[text] = text.color;
        }
    }

    /// <summary>
    /// A missing rect, or one without a UIButton on the same object, is passed over silently and
    /// that button does nothing.
    /// </summary>
    private static void Bind(UIRect? rect, Action action)
    {
        if (rect?.GetComponent<UIButton>() is { } button)
        {
            button.OnClick += action;
        }
    }

    /// <summary>
    /// Plays the success animation. With all parts present, the cell punches from 0 to 0.3 s, its
    /// level badge to 0.5 s and the stat text to 0.7 s; the light then sweeps until 1.0 s. The
    /// price changes at once, the cell's look at 0.45 s and the stat text at 0.85 s, halfway
    /// through the sweep.
    /// </summary>
    private void PlayLevelUp()
    {
        if (item is null || inventory is null)
        {
            return;
        }

        // Done before cellInstance is read below, because the earlier sequence's completion
        // handler calls SetItem, which replaces the cell.
        upgradeSequence?.Complete();
        upgradeSequence = null;
        PlaySound(upgradeSound);
        OnUpgradeWeapon?.Invoke();
        var rect = upgradeLight?.GetComponent<UIRect>();
        if (rect is not null)
        {
            rect.anchoredPosition = lightStart;
        }

        var definition = ItemManager.Instance?.GetItemPrefab(item.prefabId);
        if (definition is not null)
        {
            UpdatePrice(item, inventory, definition);
        }

        // The callbacks below use these copies, not the fields, so they keep to the record that
        // was levelled up even if SetItem changes the fields meanwhile.
        var record = item;
        var owner = inventory;
        var wornIn = slot;
        var cell = cellInstance;
        var sequence = Tween.Sequence();
        upgradeSequence = sequence;
        if (cell is not null)
        {
            sequence.Append(cell.transform.PunchScale(new Vector3(0.3f), 0.3f, 2, 1f));
            if (cell.transform.Find("level") is { } level)
            {
                sequence.Append(level.PunchScale(new Vector3(0.3f), 0.2f));
            }

            sequence.InsertCallback(0.45f, () =>
            {
                // SetItem may have replaced and destroyed this cell before the callback comes due.
                if (!cell.IsDestroyed)
                {
                    UIPlayerInfo.SetupCellVisual(record, cell, true, false, false, false, false, true);
                }
            });
        }

        if (statInfoLabel is not null)
        {
            sequence.Append(statInfoLabel.transform.PunchScale(new Vector3(0.3f), 0.2f));
        }

        // Read after the punches are appended, so the sweep starts when the last of them ends,
        // whichever parts are present.
        float sweepAt = sequence.duration;
        if (rect is not null)
        {
            sequence.Insert(sweepAt, Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, lightEnd, 0.3f).SetTarget(rect));
        }

        sequence.InsertCallback(sweepAt + 0.15f, () =>
        {
            if (definition is not null)
            {
                UpdateStatText(record, definition);
            }
        });
        sequence.SetLink(sceneObject).OnComplete(() =>
        {
            // Clears the field only while it still refers to this sequence, so a newer animation
            // is not forgotten.
            if (upgradeSequence == sequence)
            {
                upgradeSequence = null;
            }

            // Rebuilds the cell and also refreshes the comparison and grade bonuses, which the
            // steps above leave alone.
            SetItem(record, owner, wornIn);
        });
    }

    /// <summary>
    /// Writes owned and needed amounts for the step up from the record's present level. Owning 3 of
    /// 5 scrolls gives "3/5" in the warning colour; 5 of 5 is white, since only a strictly smaller
    /// amount counts as short. An item without a scroll type counts as having 0 scrolls, and
    /// without a PlayerInfo the crowns count as 0.
    /// </summary>
    private void UpdatePrice(InventoryItem record, Inventory owner, Item definition)
    {
        int level = record.itemInfo.level;
        int need = ItemManager.GetScrollsForLevel(level);
        int have = definition.ScrollsType is { } scrolls ? owner.GetItemCount(scrolls.PrefabId) : 0;
        int price = ItemManager.GetCrownsForLevel(level);
        if (scrollsLabel is not null)
        {
            // Keeps the current sprite when the item has no scroll type or that type has no icon.
            scrollsLabel.sprite = definition.ScrollsType?.Icon ?? scrollsLabel.sprite;
        }

        int crowns = PlayerInfo.Instance?.Crowns.Value ?? 0;
        if (crownsAmount is not null)
        {
            crownsAmount.text = Number(crowns) + "/" + Number(price);
            crownsAmount.color = crowns < price ? scrollsUnavailableColor : Color.white;
        }

        if (scrollsCountLabel is not null)
        {
            scrollsCountLabel.text = Number(have) + "/" + Number(need);
            scrollsCountLabel.color = have < need ? scrollsUnavailableColor : Color.white;
        }
    }

    /// <summary>"ATK +v" or "HP +v" ("%" for rings) for the record's level and grade; returns v.</summary>
    private int UpdateStatText(InventoryItem record, Item definition)
    {
        int v = definition.Stat(record.itemInfo.level, record.itemInfo.grade);
        SetText(statInfoLabel, StatText(definition, v));
        return v;
    }

    /// <summary>
    /// For v = 12, a weapon gives "ATK +12", a ring "ATK +12%" and any other item "HP +12".
    /// </summary>
    internal static string StatText(Item definition, int v)
    {
        string text = (definition is WeaponItem or RingItem ? "ATK" : "HP") + " +" + Number(v);
        return definition is RingItem ? text + "%" : text;
    }

    /// <summary>
    /// Compares the shown stat with that of the item in the preferred slot for this type. Shown 42
    /// against worn 30 lights the better marks and writes "12"; 30 against 42 lights the worse
    /// marks with the same "12", as the number has no sign. Equal stats light nothing and write
    /// "0". With nothing worn there, the cleared state set by SetItem stays.
    /// </summary>
    private void Compare(Item definition, int shown)
    {
        if (equipment is null)
        {
            return;
        }

        var preferred = equipment.GetPreferedSlot(definition.ItemType);
        if (preferred is null)
        {
            Log.Error("No preffered equipment slot");
            return;
        }

        if (equipment.GetItem(preferred) is not { } worn || ItemManager.Instance?.GetItemPrefab(worn.prefabId) is not { } wornDefinition)
        {
            return;
        }

        int t = wornDefinition.Stat(worn.itemInfo.level, worn.itemInfo.grade);
        if (t < shown)
        {
            SetMarks(betterStatsGroup, true);
        }
        else if (shown < t)
        {
            SetMarks(worseStatsGroup, true);
        }

        SetDifference(Number(Math.Abs(shown - t)));
    }

    // The difference texts sit beside the first better mark; they are cleared when no worn item compares.
    private void SetDifference(string text)
    {
        // The first better mark is used to find the texts even when the item is worse, so an empty
        // better group means no difference is written at all.
        if (betterStatsGroup.Count == 0 || betterStatsGroup[0].transform.parent is not { } parent)
        {
            return;
        }

        foreach (var child in parent.Children)
        {
            // Inactive texts are skipped and keep their old content.
            if (child.name == "StatDifference" && child.sceneObject.activeSelf)
            {
                SetText(child.sceneObject.GetComponent<UIText>(), text);
            }
        }
    }

    /// <summary>
    /// The grade is used directly as a zero-based child index; a grade with no matching child hides
    /// all the headers.
    /// </summary>
    private void ShowHeader(int grade, string labelName)
    {
        if (headersGroup is null)
        {
            return;
        }

        var headers = headersGroup.Children;
        for (int i = 0; i < headers.Count; i++)
        {
            headers[i].sceneObject.SetActive(i == grade);
            if (i == grade)
            {
                SetText(headers[i].Find("item_name")?.sceneObject.GetComponent<UIText>(), labelName);
            }
        }
    }

    private void ShowGradeBonuses(InventoryItem record, Item definition)
    {
        var catalogue = ItemManager.Instance;
        for (int i = 0; i < gradeStatsText.Count; i++)
        {
            var text = gradeStatsText[i];
            var color = catalogue?.GetGrade(i + 1)?.Color ?? Color.white;
            var parent = text.transform.parent;
            var unlocked = parent?.Find("Unlocked")?.sceneObject;
            var locked = parent?.Find("Locked")?.sceneObject;
            if (unlocked?.GetComponent<UIImage>() is { } unlockedImage)
            {
                unlockedImage.color = color;
            }

            if (parent?.Find("Locked/Square")?.sceneObject.GetComponent<UIImage>() is { } square)
            {
                square.color = color;
            }

            // Entry i stands for grade i + 1, so an item of grade 2 unlocks entries 0 and 1, and
            // one of grade 0 unlocks none.
            bool isUnlocked = i < record.itemInfo.grade;
            unlocked?.SetActive(isUnlocked);
            locked?.SetActive(!isUnlocked);
            // A text added to the list after Wire has no stored colour and keeps its current one.
            text.color = isUnlocked ? authoredGradeColors.GetValueOrDefault(text, text.color) : gradeStatsUnavailableColor;
            // A definition with fewer descriptions than there are texts leaves the rest blank,
            // clearing what an earlier item wrote.
            text.text = i < definition.GradeStatDescriptions.Count ? definition.GradeStatDescriptions[i] : string.Empty;
        }
    }

    private static void SetMarks(List<SceneObject> marks, bool active)
    {
        foreach (var mark in marks)
        {
            mark.SetActive(active);
        }
    }

    /// <summary>
    /// Floats a hint from 50 units above the label's centre. Without the label, the controller or a
    /// UIHints node it does nothing, so the failure sound is then the only sign common to both
    /// shortages.
    /// </summary>
    private void ShowHint(string text, UIText? at)
    {
        if (at?.GetComponent<UIRect>() is not { } rect || UIController.Instance is not { } controller || !controller.HasNode<UIHints>())
        {
            return;
        }

        var position = UIController.GetRectCenter(rect) + new Vector3(0f, 50f, 0f);
        controller.GetNode<UIHints>().SpawnHint(text, position, 1f, scrollsUnavailableColor);
    }

    private static void SetText(UIText? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    /// <summary>
    /// The invariant culture keeps the numbers the same whatever the system's language settings.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An unassigned sound or an absent SoundManager means silence, so callers need no checks of
    /// their own.
    /// </summary>
    private static void PlaySound(SoundData? sound)
    {
        if (sound is not null && SoundManager.Instance is { } sounds)
        {
            sounds.PlaySound(sound, Vector3.Zero);
        }
    }
}
