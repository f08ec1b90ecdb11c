/*
 * Keeps the collision matrix as one 32-bit mask per layer, beside the layer names and global
 * physics values. A new instance copies the names Layers holds at that moment and lets all pairs
 * collide. Loaders then overwrite names and clear single pairs.
 */
using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Physics;

/// <summary>The 32 layer names, which layers collide with which, gravity and whether queries report triggers.</summary>
public sealed class PhysicsSettings
{
    /// <summary>
    /// Bit b of entry a is set while layers a and b collide. SetCollides writes both directions, so
    /// the table stays symmetric: switching off 8 and 9 clears bit 9 of entry 8 and bit 8 of entry
    /// 9.
    /// </summary>
    private readonly uint[] collides = new uint[Layers.Count];

    public PhysicsSettings()
    {
        Array.Fill(collides, uint.MaxValue);
        for (int i = 0; i < Layers.Count; i++)
        {
            layerNames[i] = Layers.LayerToName(i);
        }
    }

    /// <summary>Every layer collides with every layer; the core's default names.</summary>
    public static PhysicsSettings Default => new();

    public string[] layerNames { get; } = new string[Layers.Count];

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// A negative layer becomes a huge uint, so one comparison rejects both ends; an unknown layer
    /// collides with nothing.
    /// </summary>
    public bool Collides(int layerA, int layerB) =>
        (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && (collides[layerA] & (1u << layerB)) != 0;

    public void SetCollides(int layerA, int layerB, bool value)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are numbered 0 to 31.");
        }

        if (value)
        {
            collides[layerA] |= 1u << layerB;
            collides[layerB] |= 1u << layerA;
        }
        else
        {
            collides[layerA] &= ~(1u << layerB);
            collides[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>The layer's number by name, or -1.</summary>
    public int LayerOf(string name) => Array.IndexOf(layerNames, name) is var i && i >= 0 && name.Length > 0 ? i : -1;
}
