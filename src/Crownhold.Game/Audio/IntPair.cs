/*
 * Carries two integers compared by value, with equality, operators and hash all built on both
 * fields in order.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Game.Audio;

/// <summary>A pair of integers, written [x, y] in content.</summary>
[ContentType]
public struct IntPair : IEquatable<IntPair>
{
    public int x;
    public int y;

    public IntPair(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static bool operator ==(IntPair a, IntPair b) => a.Equals(b);

    public static bool operator !=(IntPair a, IntPair b) => !a.Equals(b);

    public readonly bool Equals(IntPair other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is IntPair other && Equals(other);

    /// <summary>
    /// The fields are mutable, so changing a pair held as a boxed key in a hash table would make it
    /// unfindable.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => $"({x}, {y})";
}
