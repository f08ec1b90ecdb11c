/*
 * Tests crowd avoidance through scene components, with a GameHost advancing the frames. Spawn
 * builds a Walker with its AvoidanceAgent; on each update the Walker hands its goal to the agent
 * and adds the returned delta to its own position, so the agent itself does not move the object.
 * The tests then compare final positions with the goals, and cover locked and disabled agents and
 * the edge of a navigation area.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;

namespace Crownhold.Engine.Tests.Navigation.Scenes;

/// <summary>Agents driven the way units drive them: a target each frame, then the frame's delta.</summary>
public class AvoidanceSceneTests : IDisposable
{
    private readonly GameHost host = new();

    /// <summary>
    /// The test framework creates a new instance for each test, so each one starts with its own
    /// host and an empty scene.
    /// </summary>
    public AvoidanceSceneTests() => host.NewScene();

    public void Dispose() => host.Dispose();

    private sealed class Walker : Component
    {
        public Vector3 goal;
        public AvoidanceAgent agent = null!;

        protected override void Update()
        {
            agent.SetTarget(goal, 2f, 2f);
            transform.position += agent.CalculateMovementDelta(transform.position, Time.deltaTime);
        }
    }

    private static Walker Spawn(Vector3 at, Vector3 goal)
    {
        var obj = new SceneObject("walker");
        obj.transform.position = at;
        var walker = obj.AddComponent<Walker>();
        // agent and goal are filled in after the components are added, so Spawn has to finish
        // before the host steps; Update would otherwise find no agent.
        walker.agent = obj.AddComponent<AvoidanceAgent>();
        walker.goal = goal;
        return walker;
    }

    [Fact]
    public void Agents_walking_at_each_other_pass_and_a_locked_one_is_walked_around()
    {
        // The small opposite Z offsets keep the two from meeting exactly head-on.
        var a = Spawn(new Vector3(-5, 0, 0.05f), new Vector3(5, 0, 0));
        var b = Spawn(new Vector3(5, 0, -0.05f), new Vector3(-5, 0, 0));
        var post = new SceneObject("post");
        post.transform.position = new Vector3(0, 0, 3);
        var postAgent = post.AddComponent<AvoidanceAgent>();
        postAgent.locked = true;
        // The locked agent gets a target as well, so its unchanged position and zero velocity
        // below show the lock at work, not the lack of a goal.
        postAgent.SetTarget(new Vector3(0, 0, 10), 2, 2);
        // The walk from Z = 6 to Z = 0.5 leads almost straight through the post at Z = 3.
        var c = Spawn(new Vector3(0.3f, 0, 6), new Vector3(0, 0, 0.5f));

        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            // One minimum serves both encounters, a with b and c with the post, so the closest
            // approach of either decides.
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
            closest = MathF.Min(closest, Vector3.Distance(c.transform.position, post.transform.position));
        }

        Assert.True(Vector3.Distance(a.transform.position, a.goal) < 0.05f, $"a at {a.transform.position}");
        Assert.True(Vector3.Distance(b.transform.position, b.goal) < 0.05f, $"b at {b.transform.position}");
        Assert.True(Vector3.Distance(c.transform.position, c.goal) < 0.05f, $"c at {c.transform.position}");
        Assert.Equal(new Vector3(0, 0, 3), post.transform.position);
        Assert.Equal(Vector3.Zero, postAgent.velocity);
        Assert.True(closest > 0.95f, $"agents came within {closest}");
    }

    [Fact]
    public void A_disabled_agent_is_neither_moved_nor_avoided()
    {
        var a = Spawn(new Vector3(-3, 0, 0), new Vector3(3, 0, 0));
        var ghost = new SceneObject("ghost");
        var ghostAgent = ghost.AddComponent<AvoidanceAgent>();
        ghostAgent.enabled = false;

        host.StepSeconds(4);

        Assert.True(Vector3.Distance(a.transform.position, a.goal) < 0.05f);
        Assert.Equal(Vector3.Zero, ghostAgent.CalculateMovementDelta(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Mesh_edges_keep_an_agent_on_its_graph()
    {
        var ground = new SceneObject("ground");
        ground.transform.position = new Vector3(0, 0, 0);
        ground.AddComponent<NavArea>().size = new Vector2(10, 10);
        host.runtime.GetSystem<AvoidanceSimulator>().boundaryGraph = 0;
        var a = Spawn(Vector3.Zero, new Vector3(20, 0, 1));

        host.StepSeconds(5);

        // The area reaches from -5 to 5 and the goal lies at X = 20, outside it. The agent must
        // come up to the edge (at least 4) yet stop 0.5 short of it, with 0.001 for rounding.
        Assert.InRange(a.transform.position.X, 4f, 5f - 0.5f + 1e-3f);
    }
}
