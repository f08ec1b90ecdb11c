namespace Crownhold.Game.Core;

/// <summary>Something that behaves differently per stage.</summary>
public interface IStageDependent
{
    void OnStageChanged(StageInfo stageInfo);
}
