namespace Crownhold.Game.Tests.Autoplay;

/// <summary>
/// Whole nights of autoplay, in this process and in game processes, run on their own: beside them the
/// physics tests of other classes have been seen to fail under the load.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AutoplayCollection
{
    public const string Name = "Autoplay runs";
}
