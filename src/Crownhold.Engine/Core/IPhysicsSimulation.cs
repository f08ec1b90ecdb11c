namespace Crownhold.Engine.Core;

/// <summary>The physics simulation, run inside each fixed step after FixedUpdate and physics-step routines.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Steps bodies, copies poses back to transforms and raises trigger callbacks.</summary>
    void Simulate(float fixedDeltaTime);
}
