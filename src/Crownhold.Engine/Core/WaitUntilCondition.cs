/*
 * Stores the condition without calling it; Wait.While passes one already negated.
 */
namespace Crownhold.Engine.Core;

public sealed class WaitUntilCondition : WaitInstruction
{
    public WaitUntilCondition(Func<bool> condition) => this.condition = condition;

    public Func<bool> condition { get; }
}
