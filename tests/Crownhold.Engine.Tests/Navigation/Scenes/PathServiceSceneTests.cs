/*
 * Tests path queries and the navigation graphs behind them in a running scene. Ground and Building
 * place NavArea and NavCut components, from which PathService makes a graph per index. StartPath
 * only queues a query; its callback runs during a later host.Step, so the tests start paths, step
 * once and then look at what arrived. GetGraph and GetNearest answer at once, without a step.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;

namespace Crownhold.Engine.Tests.Navigation.Scenes;

public class PathServiceSceneTests : IDisposable
{
    private readonly GameHost host = new();

    public PathServiceSceneTests() => host.NewScene();

    private PathService Service => host.runtime.GetSystem<PathService>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a square area around center: size 20 at (10, 0, 10) covers 0 to 20 on X and Z. The
    /// expected corners and nearest points below follow from that.
    /// </summary>
    private static NavArea Ground(int graphIndex, float size, Vector3 center)
    {
        var obj = new SceneObject($"ground {graphIndex}");
        obj.transform.position = center;
        var area = obj.AddComponent<NavArea>();
        area.graphIndex = graphIndex;
        area.size = new Vector2(size, size);
        return area;
    }

    private static NavCut Building(Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("building");
        obj.transform.position = at;
        var cut = obj.AddComponent<NavCut>();
        cut.size = size;
        return cut;
    }

    [Fact]
    public void Switching_a_cut_out_reroutes_the_next_path_with_one_rebuild()
    {
        Ground(0, 20, new Vector3(10, 0, 10));
        var cut = Building(new Vector3(10, 0, 10), new Vector3(4, 3, 4));
        // With the cut-out off, the way from X = 2 to X = 18 is straight: length 16 and just two
        // corners, the start and the end.
        cut.enabled = false;
        var seeker = new SceneObject("unit").AddComponent<PathSeeker>();
        NavPath? got = null;
        void OnPath(NavPath p) => got = p;

        seeker.StartPath(new Vector3(2, 0, 10), new Vector3(18, 0, 10), OnPath);
        Assert.Null(got);
        host.Step();
        Assert.NotNull(got);
        Assert.Equal(16f, got.Length(), 3);
        Assert.Equal(2, got.corners.Count);

        cut.enabled = true;
        cut.enabled = false;
        cut.enabled = true;
        // Read after the three switches, so the single extra build expected below also shows that
        // switching did not rebuild the graph on the spot.
        int builds = Service.BuildCount(0);
        got = null;
        seeker.StartPath(new Vector3(2, 0, 10), new Vector3(18, 0, 10), OnPath);
        host.Step();
        Assert.Equal(builds + 1, Service.BuildCount(0));
        Assert.NotNull(got);
        Assert.Equal(4, got.corners.Count);
        // Hugging the bare 4 by 4 block would take about 16.65 (two legs of 6.32 and a side of 4),
        // so a length over 17 means the path keeps some distance from the walls.
        Assert.True(got.Length() > 17f);
        NavFixtures.AssertInside(Service.GetGraph(0), got.corners);

        // Deactivating the building's object lifts the cut-out too.
        cut.sceneObject.SetActive(false);
        seeker.StartPath(new Vector3(2, 0, 10), new Vector3(18, 0, 10), OnPath);
        host.Step();
        // got still held the detour before this step, so a length of 16 can only come from the new
        // path.
        Assert.Equal(16f, got.Length(), 3);
    }

    [Fact]
    public void A_moved_cut_out_is_noticed_by_the_next_frame()
    {
        Ground(0, 20, new Vector3(10, 0, 10));
        var cut = Building(new Vector3(10, 0, 3), new Vector3(2, 1, 2));
        // Asked before any host step, so the graph must already be built with the cut-out in it.
        // -1 means that no triangle lies there.
        Assert.Equal(-1, Service.GetGraph(0).FindTriangle(new Vector3(10, 0, 3)));

        // Only the transform changes and nobody tells the service; the next frame has to spot the
        // move by itself.
        cut.transform.position = new Vector3(10, 0, 16);
        host.Step();
        Assert.True(Service.GetGraph(0).FindTriangle(new Vector3(10, 0, 3)) >= 0);
        Assert.Equal(-1, Service.GetGraph(0).FindTriangle(new Vector3(10, 0, 16)));
    }

    [Fact]
    public void A_new_query_replaces_the_pending_one_and_paths_arrive_in_order()
    {
        Ground(0, 20, new Vector3(10, 0, 10));
        var first = new SceneObject("a").AddComponent<PathSeeker>();
        var second = new SceneObject("b").AddComponent<PathSeeker>();
        var order = new List<string>();

        first.StartPath(new Vector3(1, 0, 1), new Vector3(5, 0, 5), _ => order.Add("a old"));
        second.StartPath(new Vector3(1, 0, 1), new Vector3(6, 0, 6), _ => order.Add("b"));
        // A second query on the same seeker drops the first one, callback included, so "a old"
        // must never show up in the list.
        var kept = first.StartPath(new Vector3(1, 0, 1), new Vector3(7, 0, 7), p => order.Add($"a {p.corners[^1].X}"));
        Assert.False(first.IsDone());
        host.Step();

        // The replacing query keeps the place of the one it replaced.
        Assert.Equal(["a 7", "b"], order);
        Assert.True(first.IsDone());
        Assert.Equal(NavPathState.Complete, kept.state);

        // The delivered path stays intact while the next query is pending.
        first.StartPath(new Vector3(1, 0, 1), new Vector3(9, 0, 2), _ => order.Add("a next"));
        // The seeker already has a new query waiting, yet the path handed out earlier must still
        // end at X = 7.
        Assert.Equal(7f, kept.corners[^1].X);
        host.Step();
        Assert.Equal("a next", order[^1]);
    }

    [Fact]
    public void Nearest_queries_use_the_graph_of_the_index_asked_for()
    {
        Ground(0, 20, new Vector3(10, 0, 10));
        var kingArea = Ground(1, 6, new Vector3(50, 2, 50));

        var onUnits = Service.GetNearest(new Vector3(50, 0, 50), 0);
        Assert.True(onUnits.found && onUnits.isMeshTriangle);
        // The point lies beyond both far edges of the first area, so the nearest spot is its
        // corner. The second area, though right there, must not answer for index 0.
        Assert.Equal(new Vector3(20, 0, 20), onUnits.closestPoint);

        var onKing = Service.GetNearest(new Vector3(60, 0, 50), 1);
        Assert.True(onKing.found && onKing.isMeshTriangle);
        // This area covers 47 to 53, so X = 60 is pulled back to 53, and the height comes from the
        // area, 2, not from the query.
        Assert.Equal(new Vector3(53, 2, 50), onKing.closestPoint);

        Assert.False(Service.GetNearest(Vector3.Zero, 2).found);
        // Unlike the path tests there is no host step here: the very next query must already miss
        // the disabled area.
        kingArea.enabled = false;
        Assert.False(Service.GetNearest(new Vector3(60, 0, 50), 1).found);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        Ground(0, 20, new Vector3(10, 0, 10));
        bool ran = false;
        // Both queries go to the service without a seeker, so neither replaces the other. The
        // failing one is queued first, so the second runs only if the exception is caught per
        // callback.
        Service.StartPath(new Vector3(1, 0, 1), new Vector3(5, 0, 5), _ => throw new InvalidOperationException("boom"));
        Service.StartPath(new Vector3(1, 0, 1), new Vector3(5, 0, 5), _ => ran = true);
        host.Step();

        Assert.True(ran);
        Assert.Contains(host.log.Errors, e => e.StartsWith("A path callback failed", StringComparison.Ordinal));
    }
}
