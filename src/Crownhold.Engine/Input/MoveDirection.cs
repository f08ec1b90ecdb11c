namespace Crownhold.Engine.Input;

/// <summary>The four directions that steer the player.</summary>
public enum MoveDirection
{
    Up,
    Down,
    Left,
    Right,
}
