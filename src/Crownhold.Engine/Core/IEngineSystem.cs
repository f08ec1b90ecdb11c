namespace Crownhold.Engine.Core;

/// <summary>An engine service that lives with the runtime and hooks into frame phases.</summary>
public interface IEngineSystem
{
    /// <summary>Called once when the system is added; register phase callbacks here.</summary>
    void Attach(EngineRuntime runtime);
}
