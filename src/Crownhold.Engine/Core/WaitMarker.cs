/*
 * Carries just a kind string; the internal constructor limits creation to this assembly.
 */
namespace Crownhold.Engine.Core;

public sealed class WaitMarker : WaitInstruction
{
    internal WaitMarker(string kind) => this.kind = kind;

    internal string kind { get; }

    public override string ToString() => kind;
}
