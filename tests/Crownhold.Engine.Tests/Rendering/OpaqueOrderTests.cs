/*
 * Checks the sort order of opaque draws: standing things come first by distance, then flat layers
 * from the highest down.
 */
using Crownhold.Engine.Raylib;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class OpaqueOrderTests
{
    [Fact]
    public void Standing_things_go_first_nearest_first_then_flat_layers_highest_first()
    {
        var grass = new OpaqueOrder(top: 0f, nearest: 3f);
        var path = new OpaqueOrder(top: 0.02f, nearest: 9f);
        var nearUnit = new OpaqueOrder(top: 1.8f, nearest: 12f);
        var farTower = new OpaqueOrder(top: 7f, nearest: 40f);
        // At 0.4 high it counts as standing, and it sorts before the taller tower because it is
        // nearer.
        var lowFence = new OpaqueOrder(top: 0.4f, nearest: 20f);
        var drawn = new List<OpaqueOrder> { grass, farTower, path, lowFence, nearUnit };
        drawn.Sort();
        Assert.Equal([nearUnit, lowFence, farTower, path, grass], drawn);
    }
}
