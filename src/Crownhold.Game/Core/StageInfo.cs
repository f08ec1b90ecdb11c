namespace Crownhold.Game.Core;

/// <summary>Describes a stage to whoever depends on it: its kind and its tags.</summary>
public readonly struct StageInfo
{
    public readonly Type stageType;
    public readonly List<StageTag> tags;

    public StageInfo(Type stageType, List<StageTag> tags)
    {
        this.stageType = stageType;
        this.tags = tags;
    }

    /// <summary>True when a tag is exactly of kind T (a derived kind does not count).</summary>
    public bool HasTag<T>()
        where T : StageTag
    {
        if (tags is null)
        {
            return false;
        }

        foreach (var tag in tags)
        {
            if (tag is not null && tag.GetType() == typeof(T))
            {
                return true;
            }
        }

        return false;
    }
}
