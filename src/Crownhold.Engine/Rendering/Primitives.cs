/*
 * Builds flat-shaded meshes and keeps one finished mesh per PrimitiveType for reuse. Get reads
 * Shared without locking and, on a miss, runs Build under Gate and stores the result. Build picks
 * a shape method with fixed detail and size. The round shapes here walk their segments, take
 * corners from Circle, SpherePoint, CapPoint or TorusPoint, and hand each face to a MeshBuilder
 * with a vector pointing out of the solid. That vector is often not of unit length, and it matters
 * because corner order alone does not show which side is outside.
 */
using System.Numerics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Flat-shaded primitive meshes, shared per shape. Every shape fits the unit cube centred at the
/// origin, except the capsule (radius 0.5, height 2, like a standing unit's collider). The plane lies
/// in xz facing +y; the quad lies in xy facing -z (towards a camera looking along +z); the wedge rises
/// from its +z edge (height 0) to its -z edge (height 1); torus and ring lie flat in xz.
/// </summary>
public static partial class Primitives
{
    private static readonly Lock Gate = new();
    /// <summary>
    /// Indexed by the enum's numeric value but sized by its number of entries, so the values must
    /// run from 0 without gaps.
    /// </summary>
    private static readonly Mesh?[] Shared = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    /// <summary>The shared mesh of that shape (do not change it; build your own with <see cref="Build"/>).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        // The uint casts turn a negative value into a huge one, so one comparison checks both ends
        // of the range. An undefined value skips the array here and ends in Build's exception.
        if ((uint)type < (uint)Shared.Length && Volatile.Read(ref Shared[(int)type]) is { } found)
        {
            return found;
        }

        lock (Gate)
        {
            var mesh = Build(type);
            // Pairs with the volatile read above: a thread that sees the reference without taking
            // the lock also sees the finished mesh behind it.
            Volatile.Write(ref Shared[(int)type], mesh);
            return mesh;
        }
    }

    /// <summary>
    /// The numbers set detail and size. Cylinder and RoundCylinder share a method: with 12 sides
    /// the middle of a side lies about 0.017 inside the true circle, with 24 about 0.004. The torus
    /// radii add up to 0.5, which keeps it inside the unit cube.
    /// </summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(),
        PrimitiveType.Sphere => Sphere(12, 8),
        PrimitiveType.Cylinder => Cylinder(12),
        PrimitiveType.Cone => Cone(12),
        PrimitiveType.Capsule => Capsule(12, 3),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Wedge => Wedge(),
        PrimitiveType.Torus => Torus(16, 6, 0.4f, 0.1f),
        PrimitiveType.Ring => Ring(24, 0.5f, 0.35f),
        PrimitiveType.BevelBox => BevelBox(0.07f),
        PrimitiveType.RoundCylinder => Cylinder(24),
        PrimitiveType.RoundCone => Cone(24),
        PrimitiveType.Pyramid => Pyramid(),
        PrimitiveType.Prism => Prism(),
        PrimitiveType.Battlement => Battlement(4),
        PrimitiveType.CrenelRing => CrenelRing(20, 8),
        PrimitiveType.Dome => Dome(16, 5),
        PrimitiveType.Frustum => Frustum(24, 0.32f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no mesh for this primitive"),
    };

    public static Mesh Box()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // For axis 0 and sign 1, n is +x, u is half of y and v half of z, so the face's
                // corners lie at x = 0.5. Sign -1 keeps the same corner order, so only n tells the
                // two opposite faces' outer sides apart.
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * h;
                var v = Axis((axis + 2) % 3) * h;
                var c = n * h;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }

        return b.ToMesh("Box");
    }

    /// <summary>
    /// Needs at least 3 segments and 2 rings to enclose a volume; with 1 ring both ends of each
    /// strip are poles.
    /// </summary>
    public static Mesh Sphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                var p00 = SpherePoint(r, s, rings, segments);
                var p01 = SpherePoint(r, s + 1, rings, segments);
                var p10 = SpherePoint(r + 1, s, rings, segments);
                var p11 = SpherePoint(r + 1, s + 1, rings, segments);
                // The sphere is centred at the origin, so the mean of the corners already points
                // outwards.
                var outward = (p00 + p01 + p10 + p11) * 0.25f;
                // At the top pole p00 and p01 are the same point, and in the last ring p10 and p11
                // meet at the bottom pole. A quad there would contain an empty triangle, so one
                // triangle is used.
                if (r == 0)
                {
                    b.Triangle(p00, p11, p10, outward);
                }
                else if (r == rings - 1)
                {
                    b.Triangle(p00, p01, p10, outward);
                }
                else
                {
                    b.Quad(p00, p01, p11, p10, outward);
                }
            }
        }

        return b.ToMesh("Sphere");
    }

    public static Mesh Cylinder(int segments)
    {
        var b = new MeshBuilder();
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int s = 0; s < segments; s++)
        {
            var a = Circle(s, segments, 0.5f);
            var c = Circle(s + 1, segments, 0.5f);
            // Both points have y = 0, so a + c is horizontal and points through the middle of this
            // side.
            b.Quad(a + bottom, c + bottom, c + top, a + top, a + c);
            b.Triangle(top, a + top, c + top, Vector3.UnitY);
            b.Triangle(bottom, a + bottom, c + bottom, -Vector3.UnitY);
        }

        return b.ToMesh("Cylinder");
    }

    public static Mesh Cone(int segments)
    {
        var b = new MeshBuilder();
        var apex = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int s = 0; s < segments; s++)
        {
            var a = Circle(s, segments, 0.5f) + bottom;
            var c = Circle(s + 1, segments, 0.5f) + bottom;
            // Taking bottom away leaves the horizontal vector from the axis to the middle of the
            // base edge.
            var mid = ((a + c) * 0.5f) - bottom;
            // With radius 0.5 and height 1 the surface normal rises 0.5 for each unit it goes
            // outwards, hence the lift of half of mid's length. This is close to the flat facet's
            // own normal.
            b.Triangle(a, c, apex, mid + new Vector3(0, 0.5f * mid.Length(), 0));
            b.Triangle(bottom, a, c, -Vector3.UnitY);
        }

        return b.ToMesh("Cone");
    }

    public static Mesh Capsule(int segments, int capRings)
    {
        var b = new MeshBuilder();
        const float radius = 0.5f;
        const float half = 0.5f; // half the length of the straight part
        // Each cap is centred 0.5 above or below the origin and adds its radius of 0.5, which
        // gives the total height of 2.
        var up = new Vector3(0, half, 0);
        for (int s = 0; s < segments; s++)
        {
            var a = Circle(s, segments, radius);
            var c = Circle(s + 1, segments, radius);
            b.Quad(a - up, c - up, c + up, a + up, a + c);
            for (int r = 0; r < capRings; r++)
            {
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    var centre = up * sign;
                    var p00 = CapPoint(r, s, capRings, segments, radius, sign) + centre;
                    var p01 = CapPoint(r, s + 1, capRings, segments, radius, sign) + centre;
                    var p10 = CapPoint(r + 1, s, capRings, segments, radius, sign) + centre;
                    var p11 = CapPoint(r + 1, s + 1, capRings, segments, radius, sign) + centre;
                    // Measured from the cap's own centre, not the origin, because the cap is a
                    // half sphere around that point.
                    var outward = ((p00 + p01 + p10 + p11) * 0.25f) - centre;
                    // The last ring ends at the pole, where p10 and p11 coincide, so a triangle
                    // closes it.
                    if (r == capRings - 1)
                    {
                        b.Triangle(p00, p01, p10, outward);
                    }
                    else
                    {
                        b.Quad(p00, p01, p11, p10, outward);
                    }
                }
            }
        }

        return b.ToMesh("Capsule");
    }

    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.ToMesh("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    public static Mesh Wedge()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        // In these names b and t are the bottom and top edges at -z, f is the bottom edge at +z,
        // and l and r are -x and +x.
        var bl = new Vector3(-h, -h, -h);
        var br = new Vector3(h, -h, -h);
        var fl = new Vector3(-h, -h, h);
        var fr = new Vector3(h, -h, h);
        var tl = new Vector3(-h, h, -h);
        var tr = new Vector3(h, h, -h);
        b.Quad(bl, br, fr, fl, -Vector3.UnitY);
        b.Quad(bl, br, tr, tl, -Vector3.UnitZ);
        // The slope runs from tl to fl along (0, -1, 1); (0, 1, 1) is at right angles to it and
        // points up and forwards.
        b.Quad(tl, tr, fr, fl, new Vector3(0, 1, 1));
        b.Triangle(bl, fl, tl, -Vector3.UnitX);
        b.Triangle(br, fr, tr, Vector3.UnitX);
        return b.ToMesh("Wedge");
    }

    public static Mesh Torus(int segments, int sides, float majorRadius, float minorRadius)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < segments; s++)
        {
            for (int t = 0; t < sides; t++)
            {
                var p00 = TorusPoint(s, t, segments, sides, majorRadius, minorRadius, out var c0);
                var p01 = TorusPoint(s, t + 1, segments, sides, majorRadius, minorRadius, out _);
                var p10 = TorusPoint(s + 1, t, segments, sides, majorRadius, minorRadius, out var c1);
                var p11 = TorusPoint(s + 1, t + 1, segments, sides, majorRadius, minorRadius, out _);
                // Outwards means away from the middle of the tube. Measured from the origin, faces
                // around the hole would get a vector pointing into the tube.
                var outward = ((p00 + p01 + p10 + p11) * 0.25f) - ((c0 + c1) * 0.5f);
                b.Quad(p00, p01, p11, p10, outward);
            }
        }

        return b.ToMesh("Torus");
    }

    /// <summary>A flat annulus facing up.</summary>
    public static Mesh Ring(int segments, float outerRadius, float innerRadius)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < segments; s++)
        {
            b.Quad(Circle(s, segments, innerRadius), Circle(s, segments, outerRadius), Circle(s + 1, segments, outerRadius), Circle(s + 1, segments, innerRadius), Vector3.UnitY);
        }

        return b.ToMesh("Ring");
    }

    /// <summary>
    /// The last arm takes every index other than 0 and 1; Box keeps its indices within 0 to 2.
    /// </summary>
    private static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <summary>
    /// A point in the xz plane, starting at +x and turning towards +z: with 12 segments, s = 3
    /// gives (0, 0, radius) up to rounding.
    /// </summary>
    private static Vector3 Circle(int s, int segments, float radius)
    {
        // The remainder makes s == segments give exactly the point of s = 0, so the last face
        // meets the first without a rounding gap.
        float a = s % segments * MathF.Tau / segments;
        return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }

    /// <summary>
    /// Ring 0 is the top pole and ring == rings the bottom one. With 8 rings, ring 2 is 45 degrees
    /// down, so y and the circle's radius are both about 0.354.
    /// </summary>
    private static Vector3 SpherePoint(int ring, int segment, int rings, int segments)
    {
        float polar = MathF.PI * ring / rings;
        float y = MathF.Cos(polar) * 0.5f;
        float r = MathF.Sin(polar) * 0.5f;
        var c = Circle(segment, segments, r);
        return new Vector3(c.X, y, c.Z);
    }

    /// <summary>
    /// The result is relative to the cap's centre, which the caller adds. With 3 rings and radius
    /// 0.5, ring 1 is 30 degrees from the equator: circle radius 0.433, y 0.25 times sign.
    /// </summary>
    private static Vector3 CapPoint(int ring, int segment, int rings, int segments, float radius, int sign)
    {
        // ring 0 is the equator, ring == rings the pole.
        float polar = MathF.PI * 0.5f * ring / rings;
        float r = MathF.Cos(polar) * radius;
        float y = MathF.Sin(polar) * radius * sign;
        var c = Circle(segment, segments, r);
        return new Vector3(c.X, y, c.Z);
    }

    /// <summary>
    /// The angle a goes round the ring and b round the tube. With radii 0.4 and 0.1, b = 0 lies 0.5
    /// from the axis and half a turn later 0.3. tubeCentre depends on s but not on t, and Torus
    /// uses it to find the outward side.
    /// </summary>
    private static Vector3 TorusPoint(int s, int t, int segments, int sides, float major, float minor, out Vector3 tubeCentre)
    {
        float a = s % segments * MathF.Tau / segments;
        float b = t % sides * MathF.Tau / sides;
        var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        tubeCentre = dir * major;
        return tubeCentre + (dir * (MathF.Cos(b) * minor)) + new Vector3(0, MathF.Sin(b) * minor, 0);
    }
}
