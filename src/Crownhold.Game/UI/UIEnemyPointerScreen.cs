using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.UI;

/// <summary>
/// Lays out one enemy pointer per group of the coming night's wave, on the first frame and at every
/// day start. The k-th group of a lane points at that lane's k-th pointer target.
/// </summary>
[ContentType]
public sealed class UIEnemyPointerScreen : Component
{
    public Template? pointerPrefab;

    /// <summary>The margin (pixels) each pointer keeps from the screen's edges.</summary>
    public System.Numerics.Vector2 fieldSize;

    /// <summary>Authored, not read.</summary>
    public EnemyWaveLane? waveLanes;

    private readonly List<UIEnemyPointer> pointers = [];
    private readonly Dictionary<SpawnPointTag, int> groupsPerTag = [];
    private Level? level;

    public IReadOnlyList<UIEnemyPointer> Pointers => pointers;

    public void CreatePointers()
    {
        ClearPointers();
        level ??= Level.Instance;
        if (level?.LevelInfo is not { } info || info.WavesCount == 0)
        {
            return;
        }

        var wave = info.GetWave(level.CurrentWave, Level.LevelCount, out _, out _);
        var controller = EnemyController.Instance;
        groupsPerTag.Clear();
        foreach (var entry in wave.spawnInfos)
        {
            if (entry.pointTag is null || controller?.GetLane(entry.pointTag) is not { } lane)
            {
                Log.Error($"No lane for the enemy pointer of tag {entry.pointTag?.name ?? "(none)"}; the group gets no pointer.");
                continue;
            }

            int k = groupsPerTag.GetValueOrDefault(entry.pointTag);
            groupsPerTag[entry.pointTag] = k + 1;
            var pointer = CreatePointer();
            pointer?.SetupPointer(IconOf(entry.enemyPrefab), entry.count, PointerTarget(lane, k), fieldSize);
        }
    }

    /// <summary>Adds one pointer, not yet set up.</summary>
    public UIEnemyPointer? CreatePointer()
    {
        if (pointerPrefab is null)
        {
            Log.Error($"The enemy pointers '{name}' have no pointer template.");
            return null;
        }

        var spawned = World.Spawn(pointerPrefab, transform);
        var pointer = spawned.GetComponent<UIEnemyPointer>();
        if (pointer is null)
        {
            Log.Error($"The pointer template '{pointerPrefab.name}' has no UIEnemyPointer.");
            World.Destroy(spawned);
            return null;
        }

        pointers.Add(pointer);
        return pointer;
    }

    /// <summary>Destroys every pointer at once, last first.</summary>
    public void ClearPointers()
    {
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            World.Destroy(pointers[i].sceneObject);
        }

        pointers.Clear();
    }

    protected override void Awake()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnDayStart += CreatePointers;
        }
    }

    protected override void Start() => CreatePointers();

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnDayStart -= CreatePointers;
        }
    }

    // A lane with fewer pointer targets than groups reuses them in turn rather than failing the day.
    private static System.Numerics.Vector3 PointerTarget(EnemyWaveLane lane, int k)
    {
        int targets = lane.PointerTargets.Count;
        return targets > 0 ? lane.GetPointerTarget(k % targets) : lane.transform.position;
    }

    private static Sprite? IconOf(Template? template) => template?.root.GetComponent<Enemy>()?.icon;
}
