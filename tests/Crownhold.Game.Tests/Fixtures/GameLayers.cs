using System.Runtime.CompilerServices;
using Crownhold.Engine.Content;
using Crownhold.Engine.Physics;

namespace Crownhold.Game.Tests.Fixtures;

/// <summary>
/// Names the layers from the shipped physics settings before any test runs. Layer names are
/// process-wide; without this, a fixture's name-based masks would depend on whether another test
/// happened to load the content first.
/// </summary>
internal static class GameLayers
{
#pragma warning disable CA2255 // A module initializer is the one place that runs before every test of the assembly.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void NameLayers()
    {
        var root = ContentFolder.Find();
        if (root is not null)
        {
            _ = new ContentDatabase(root).Get<PhysicsConfig>("physics");
        }
    }
}
