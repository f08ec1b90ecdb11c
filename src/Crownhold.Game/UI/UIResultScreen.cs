using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Analytics;
using Crownhold.Game.Audio;
using Crownhold.Game.Items;

namespace Crownhold.Game.UI;

/// <summary>
/// The end-of-night reward card: one cell per reward (coins, crowns, scrolls, then each item) in up to
/// two rows, popped in one after another, and a continue button that wakes up when they are all in.
/// It only shows what the night stage has already paid.
/// </summary>
public abstract class UIResultScreen : UIScreen
{
    /// <summary>What a reward cell stands for.</summary>
    public enum RewardType
    {
        Coins = 0,
        Crowns = 1,
        Scrolls = 2,
    }

    /// <summary>One currency or consumable line of the result.</summary>
    public sealed record RewardInfo(RewardType type, Sprite? icon, int count);

    /// <summary>Called by <see cref="Close"/>; set by the night stage.</summary>
    public Action? OnClose;

    /// <summary>The dimming background; its authored opacity is what it fades in to.</summary>
    public UIImage? backgroud;

    public Transform? header;

    public Transform? crown;

    public Transform? leaves;

    /// <summary>Optional; popped in with the crown when present.</summary>
    public Transform? rays;

    public UIButton? continueButton;

    /// <summary>Seconds between two cells' pop-ins.</summary>
    public float itemShowTime = 0.1f;

    /// <summary>Cells of the three reward kinds; each has an "icon" image and may have a "count" text.</summary>
    public Template? coinsCell;

    public Template? crownsCell;

    public Template? scrollCell;

    /// <summary>Kept for the card's authors; items use their grade's inventory cell.</summary>
    public Template? itemCell;

    /// <summary>The rows that hold the cells, each with its own layout; at least two.</summary>
    public List<UIRect> rewardLanes = [];

    /// <summary>Played as each cell starts to pop in.</summary>
    public SoundData? itemAddSound;

    /// <summary>Played when the card is filled.</summary>
    public SoundData? appearSound;

    private const float cellWidth = 180f;
    private const float cellHeight = 200f;
    private const float popSeconds = 0.3f;

    private static readonly Type[] nodes = [typeof(CoinBar), typeof(CrownBar)];

    private readonly List<SceneObject> spawnedCells = [];
    private Sequence? sequence;
    private Sequence? cellSequence;
    private bool closed;

    public override IReadOnlyList<Type> Nodes => nodes;

    /// <summary>The cells of the current filling, in pop-in order.</summary>
    public IReadOnlyList<SceneObject> SpawnedCells => spawnedCells;

    /// <summary>True once the appearance has ended and the continue button answers.</summary>
    public bool CanContinue => continueButton is { interactable: true } && !closed;

    /// <summary>The reward list of a night: coins, crowns, then each consumable with its amount rounded up.</summary>
    public static List<RewardInfo> BuildRewards(int coin, int gems, IReadOnlyDictionary<ConsumableItem, float> consumables)
    {
        var rewards = new List<RewardInfo>
        {
            new(RewardType.Coins, null, coin),
            new(RewardType.Crowns, null, gems),
        };
        foreach (var (item, amount) in consumables)
        {
            rewards.Add(new(RewardType.Scrolls, item.icon, (int)MathF.Ceiling(amount)));
        }

        return rewards;
    }

    /// <summary>How many cells share a row: four for a short result, else half of them plus one.</summary>
    public static int CellsPerRow(int total) => total < 8 ? 4 : (total / 2) + 1;

    /// <summary>Dresses a grade's inventory cell as a plain picture of the item at its level.</summary>
    public static void SetupCellVisual(string prefabId, int level, SceneObject cell)
    {
        var item = ItemManager.Instance?.GetItemPrefab(prefabId);
        cell.transform.localPosition = Vector3.Zero;
        if (cell.GetComponent<UIRect>() is { } rect)
        {
            rect.sizeDelta = new Vector2(cellWidth, cellHeight);
        }

        if (Child(cell, "item_icon") is { } icon)
        {
            if (icon.GetComponent<UIImage>() is { } image)
            {
                image.sprite = item?.icon;
            }

            icon.transform.localScale = new Vector3(0.5f);
        }

        if (Child(cell, "type/type_icon")?.GetComponent<UIImage>() is { } typeIcon)
        {
            typeIcon.sprite = item?.itemType?.icon;
        }

        if (Child(cell, "level") is { } levelObject)
        {
            levelObject.SetActive(true);
            if (levelObject.GetComponent<UIText>() is { } text)
            {
                text.text = "LVL " + (level + 1);
            }
        }

        Child(cell, "count")?.SetActive(false);
    }

    public void Show(int coin, int gems, IReadOnlyDictionary<ConsumableItem, float> consumables, IReadOnlyList<InventoryItem> items) =>
        Show(BuildRewards(coin, gems, consumables), items);

    public void Show(IReadOnlyList<RewardInfo> rewards, IReadOnlyList<InventoryItem> items)
    {
        sequence?.Kill();
        cellSequence?.Kill();
        closed = false;
        foreach (var item in items)
        {
            AnalyticsManager.SendEvent("PlayerReceivedItem", "type", item.prefabId);
        }

        if (appearSound is not null)
        {
            SoundManager.Instance?.PlaySound(appearSound, Vector3.Zero);
        }

        ClearCells();
        FillRows(rewards, items);
        GetComponentInParent<Canvas>()?.RebuildLayoutNow();
        PlayAppearance();
    }

    /// <summary>Bound to the continue button; the first press after a filling counts, later ones do nothing.</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        OnClose?.Invoke();
    }

    public override void Show(Action? callback) => callback?.Invoke();

    public override void Hide(Action? callback) => callback?.Invoke();

    protected override void Awake()
    {
        if (continueButton is not null)
        {
            continueButton.OnClick += Close;
        }
    }

    protected override void Update()
    {
        if (CanContinue && ContinueKeys.Pressed())
        {
            Close();
        }
    }

    private static SceneObject? Child(SceneObject cell, string path) => cell.transform.Find(path)?.sceneObject;

    private void ClearCells()
    {
        foreach (var cell in spawnedCells)
        {
            // Out of the rows at once, so that the new filling's layout does not count them.
            cell.SetActive(false);
            Destroy(cell);
        }

        spawnedCells.Clear();
    }

    private void FillRows(IReadOnlyList<RewardInfo> rewards, IReadOnlyList<InventoryItem> items)
    {
        int perRow = CellsPerRow(rewards.Count + items.Count);
        int n = 0;
        foreach (var reward in rewards)
        {
            if (reward.count == 0)
            {
                continue;
            }

            var template = CellTemplate(reward.type);
            var row = Row(n, perRow);
            if (template is null || row is null)
            {
                Log.Error($"No cell or row for the {reward.type} reward");
                continue;
            }

            var cell = World.Spawn(template, row.transform);
            if (reward.icon is not null && Child(cell, "icon")?.GetComponent<UIImage>() is { } icon)
            {
                icon.sprite = reward.icon;
            }

            if (Child(cell, "count")?.GetComponent<UIText>() is { } count)
            {
                count.text = reward.count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            spawnedCells.Add(cell);
            n++;
        }

        foreach (var item in items)
        {
            var template = ItemManager.Instance?.GetGrade(item.itemInfo.grade)?.InventoryCell;
            var row = Row(n, perRow);
            if (template is null || row is null)
            {
                Log.Error($"No cell or row for the item {item.prefabId}");
                continue;
            }

            var cell = World.Spawn(template, row.transform);
            SetupCellVisual(item.prefabId, item.itemInfo.level, cell);

            // A plain picture: no tap opens anything, and its button neither shrinks nor clicks.
            DestroyImmediate(cell.GetComponent<UIInventoryCell>());
            if (cell.GetComponent<UIButton>() is { } button)
            {
                button.interactable = false;
                button.disabledTint = Color.white;
            }

            spawnedCells.Add(cell);
            n++;
        }
    }

    private Template? CellTemplate(RewardType type) => type switch
    {
        RewardType.Coins => coinsCell,
        RewardType.Crowns => crownsCell,
        RewardType.Scrolls => scrollCell,
        _ => null,
    };

    private UIRect? Row(int n, int perRow)
    {
        int index = n / perRow;
        return index < rewardLanes.Count ? rewardLanes[index] : null;
    }

    private void PlayAppearance()
    {
        float shadeAlpha = backgroud?.color.a ?? 0f;
        if (backgroud is not null)
        {
            backgroud.color = backgroud.color.WithAlpha(0f);
        }

        Shrink(header);
        Shrink(crown);
        Shrink(rays);
        Shrink(leaves);
        foreach (var cell in spawnedCells)
        {
            Shrink(cell.transform);
        }

        if (continueButton is not null)
        {
            continueButton.interactable = false;
            Shrink(continueButton.transform);
        }

        var s = Tween.Sequence().SetLink(this);
        s.AppendInterval(0.5f);
        s.Append(FadeShade(shadeAlpha));
        s.AppendInterval(0.2f);
        s.Append(Pop(header));
        s.AppendInterval(0.1f);
        s.Append(Pop(crown));
        if (rays is not null)
        {
            s.Append(Pop(rays));
        }

        s.Join(Pop(leaves));
        s.AppendInterval(0.2f);
        s.AppendCallback(PopCells);
        s.AppendInterval((itemShowTime * spawnedCells.Count) + 0.4f);
        s.Append(Pop(continueButton?.transform));
        s.AppendCallback(() =>
        {
            if (continueButton is not null)
            {
                continueButton.interactable = true;
            }
        });
        sequence = s;
    }

    private void PopCells()
    {
        var s = Tween.Sequence().SetLink(this);
        for (int i = 0; i < spawnedCells.Count; i++)
        {
            var cell = spawnedCells[i].transform;
            float at = 0.01f + (itemShowTime * i);
            s.InsertCallback(at, PlayItemAddSound);
            s.Insert(at, cell.TweenScale(1f, popSeconds).SetEase(Ease.OutBack));
        }

        cellSequence = s;
    }

    private void PlayItemAddSound()
    {
        if (itemAddSound is not null)
        {
            SoundManager.Instance?.PlaySound(itemAddSound, Vector3.Zero);
        }
    }

    private Tween FadeShade(float to)
    {
        if (backgroud is null)
        {
            return Tween.Sequence().AppendInterval(0.2f);
        }

        var shade = backgroud;
        return Tween.To(() => shade.color.a, a => shade.color = shade.color.WithAlpha(a), to, 0.2f).SetTarget(shade);
    }

    private static Tween Pop(Transform? part) =>
        part is null ? Tween.Sequence().AppendInterval(popSeconds) : part.TweenScale(1f, popSeconds).SetEase(Ease.OutBack);

    private static void Shrink(Transform? part) => part?.localScale = Vector3.Zero;
}
