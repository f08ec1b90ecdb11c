namespace Crownhold.Engine.Input;

/// <summary>Fills the raw input state from real devices, once per frame.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}
