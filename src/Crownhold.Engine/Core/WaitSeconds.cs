/*
 * Holds a duration and its choice of clock, fixed at construction; it counts no time itself.
 */
namespace Crownhold.Engine.Core;

public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds, bool realTime)
    {
        this.seconds = seconds;
        this.realTime = realTime;
    }

    public float seconds { get; }

    public bool realTime { get; }
}
