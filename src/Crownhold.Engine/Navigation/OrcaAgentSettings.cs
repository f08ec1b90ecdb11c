/*
 * Tunes how far ahead and how widely each OrcaSimulator agent avoids neighbours and walls.
 */
namespace Crownhold.Engine.Navigation;

/// <summary>Per-agent avoidance settings.</summary>
public struct OrcaAgentSettings
{
    public float radius;
    public float maxSpeed;
    public float neighbourDist;
    public int maxNeighbours;
    public float timeHorizon;
    /// <summary>
    /// Walls count only when nearer than timeHorizonObst * maxSpeed + radius, 4.5 by default.
    /// </summary>
    public float timeHorizonObst;

    public static OrcaAgentSettings Default => new()
    {
        radius = 0.5f,
        maxSpeed = 2f,
        neighbourDist = 10f,
        maxNeighbours = 10,
        timeHorizon = 2f,
        timeHorizonObst = 2f,
    };
}
