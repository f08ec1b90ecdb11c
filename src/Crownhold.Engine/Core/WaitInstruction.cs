namespace Crownhold.Engine.Core;

/// <summary>What a routine yields to wait. Yielding null waits for the next frame; yielding another
/// IEnumerator runs it as a nested routine; yielding a RoutineHandle waits for that routine to end.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction()
    {
    }
}
