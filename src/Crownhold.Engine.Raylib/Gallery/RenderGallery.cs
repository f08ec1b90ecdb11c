/*
 * Builds a fixed showcase scene for the renderer out of hand-placed objects, with an optional
 * crowd of small props to load it. Source registers a callback that captures the night flag and
 * the extra part count, so nothing is created until the scene source runs it and Build does the
 * work. Build goes through Part for meshes and Effect for particles; both return the new
 * component, so that the caller can change what the helper left at its default. The coordinates
 * are literals that fit one another (stands under shapes, roofs on walls, layers just above the
 * ground), so moving one object usually means moving its neighbours too.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Raylib.Gallery;

/// <summary>
/// The render gallery scene ("dev/render-gallery"): every primitive, rim and emission materials, a
/// tinted instance, shadows, particles of each blend, a line, a trail and sprites, by day or night.
/// Built in code as a flat list of objects with plain settings, the same shape a scene file has.
/// </summary>
public static class RenderGallery
{
    public const string SceneName = "dev/render-gallery";

    /// <summary>
    /// These materials are created once and shared by every part that names them, in each gallery
    /// built. Changing one at run time recolours them all, so a colour for a single part belongs in
    /// that renderer's tint.
    /// </summary>
    private static readonly Material Grass = Lit("grass", "#6DAA4F");
    private static readonly Material GrassDark = Lit("grass-dark", "#5C9443");
    private static readonly Material PathSand = Lit("path", "#D9B778");
    private static readonly Material Stone = Lit("stone", "#B7B2A6");
    private static readonly Material Wood = Lit("wood", "#8B5A2B");
    private static readonly Material Roof = Lit("roof", "#C4493B");
    private static readonly Material Royal = Lit("royal", "#2F5DA8", rim: "#F2C744", rimPower: 2.5f);
    private static readonly Material Gold = Lit("gold", "#F2C744", rim: "#FFF6C8", rimPower: 3f);
    private static readonly Material Enemy = Lit("enemy", "#5B3A7A", rim: "#A35BFF", rimPower: 2f);
    private static readonly Material EnemyDark = Lit("enemy-dark", "#3B2F4A");
    private static readonly Material EnemyGreen = Lit("enemy-green", "#4E6B3A");
    private static readonly Material Eye = Lit("eye", "#FF3B2E", emission: "#FF2A1A");
    private static readonly Material Torch = Lit("torch-glow", "#FFB347", emission: "#FF8A1E");
    /// <summary>
    /// Written out in full because Lit has no parameters for blending or shadow casting. The last
    /// two hex digits are alpha: 80 is 128 of 255, about half see-through.
    /// </summary>
    private static readonly Material Glass = new("glass") { baseColor = Color.FromHex("#3D8BFF80"), blend = BlendMode.Alpha, rimColor = Color.FromHex("#BFE0FF"), rimPower = 1.5f, castShadows = false };

    // Bushes in the field are rounder than a box but far lighter than the gallery's sphere.
    private static readonly Mesh BushMesh = Primitives.Sphere(6, 4);

    /// <summary>
    /// The order matters: the row of primitives picks entries 1 to 4 by index, and AddField steps
    /// through the whole array.
    /// </summary>
    private static readonly Material[] Grades =
    [
        Lit("grade-grey", "#9AA0A6"), Lit("grade-green", "#5BBF4A"), Lit("grade-blue", "#3D8BFF"),
        Lit("grade-violet", "#A35BFF"), Lit("grade-orange", "#FF9A2E"),
    ];

    /// <summary>A scene source holding the gallery (and nothing else).</summary>
    public static CodeSceneSource Source(bool night = false, int extraParts = 0) =>
        new CodeSceneSource().Add(SceneName, scene => Build(scene, night, extraParts));

    /// <summary>Builds the gallery; extraParts adds a field of small crates and bushes for speed tests.</summary>
    public static void Build(Scene scene, bool night, int extraParts)
    {
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = camObj.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        var target = new Vector3(0f, 0f, 6f);
        camObj.transform.rotation = Rotations.Euler(50f, 0f, 0f);
        // The rotation has to be set first, because forward is read from it here. Stepping back 24
        // units along forward keeps the target in the middle of the view whatever the angle.
        camObj.transform.position = target - (camObj.transform.forward * 24f);

        var sunObj = new SceneObject("Sun");
        sunObj.transform.rotation = Rotations.Euler(50f, 130f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.shadowDistance = 22f;

        // Build makes no day or night choice itself. It hands the flag, the sun and the camera to
        // this component, and only after AddComponent has returned, so they are not yet set while
        // the component is being added.
        var look = new SceneObject("Look").AddComponent<GalleryLook>();
        look.sun = sun;
        look.view = camera;
        look.night = night;

        Part("Ground", PrimitiveType.Plane, Grass, new(0, 0, 8), default, new(80, 1, 80));
        for (int i = 0; i < 14; i++)
        {
            // Scatters the patches without random numbers, so each build looks the same. The
            // remainders give x from -15 to 15 and z from -4 to 20 in steps of 3: i = 1 gives 7
            // and 5, so x = 6 and z = 11. As 7 shares no factor with 11, nor 5 with 9, no two of
            // the 14 patches land on the same spot.
            float x = -15f + (((i * 7) % 11) * 3f);
            float z = -4f + (((i * 5) % 9) * 3f);
            Part("Grass Patch", PrimitiveType.Box, GrassDark, new(x, 0.01f, z), new(0, i * 23f, 0), new(2.2f, 0.04f, 1.6f));
        }

        // The top lies at 0.04, just above the patches' 0.03, so the two surfaces do not fight for
        // the same depth where they overlap, as with patch i = 7 at x = 0, z = 20.
        Part("Path", PrimitiveType.Box, PathSand, new(0, 0.02f, 8), default, new(2.4f, 0.04f, 60));

        // Every primitive in a row, standing on the ground.
        var shapes = new (PrimitiveType type, Material mat, float lift, Vector3 rot)[]
        {
            (PrimitiveType.Box, Stone, 0.5f, new(0, 20, 0)),
            (PrimitiveType.Sphere, Grades[2], 0.5f, default),
            (PrimitiveType.Cylinder, Wood, 0.5f, default),
            (PrimitiveType.Cone, Roof, 0.5f, default),
            (PrimitiveType.Capsule, Royal, 1f, default),
            (PrimitiveType.Wedge, Grades[4], 0.5f, new(0, -30, 0)),
            (PrimitiveType.Torus, Gold, 0.6f, new(90, 0, 0)),
            (PrimitiveType.Ring, Gold, 0.03f, default),
            (PrimitiveType.Quad, Grades[3], 0.5f, default),
            (PrimitiveType.Plane, Grades[1], 0.3f, default),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var (type, mat, lift, rot) = shapes[i];
            // Ten shapes, 2 units apart, run from x = -9 to x = 9.
            float x = -9f + (i * 2f);
            var part = Part(type.ToString(), type, mat, new(x, lift, 2f), rot, Vector3.One);
            if (type == PrimitiveType.Quad || type == PrimitiveType.Plane)
            {
                part.castShadows = false;
            }
        }

        // The two stands sit at x = 7 and x = 9, where entries 8 (quad) and 9 (plane) of the row
        // land. Reordering or adding shapes means moving them as well.
        Part("Quad Stand", PrimitiveType.Box, Wood, new(7f, 0.05f, 2f), default, new(1.1f, 0.1f, 0.4f));
        Part("Plane Stand", PrimitiveType.Cylinder, Stone, new(9f, 0.14f, 2f), default, new(0.9f, 0.28f, 0.9f));

        // The king's side with a rim, an enemy with glowing eyes.
        var king = Part("King", PrimitiveType.Capsule, Royal, new(-6f, 0.9f, 7f), default, new(0.8f, 0.9f, 0.8f));
        // As a child of the king, the crown has its local scale multiplied by his: 0.5 wide
        // becomes 0.4. Its position is still given in scene coordinates, not as an offset from
        // him.
        Part("Crown", PrimitiveType.Cylinder, Gold, new(-6f, 1.95f, 7f), default, new(0.5f, 0.25f, 0.5f), king.transform);
        var grunt = Part("Grunt", PrimitiveType.Capsule, Enemy, new(-3.5f, 0.8f, 7.5f), new(0, 200, 0), new(0.9f, 0.8f, 0.9f));
        // The eyes are separate objects, not children of the grunt, so they must be moved by hand
        // if he is.
        Part("Eye L", PrimitiveType.Sphere, Eye, new(-3.62f, 1.3f, 7.12f), default, new(0.14f, 0.14f, 0.14f));
        Part("Eye R", PrimitiveType.Sphere, Eye, new(-3.3f, 1.3f, 7.18f), default, new(0.14f, 0.14f, 0.14f));
        Part("Brute", PrimitiveType.Box, EnemyDark, new(-1.5f, 0.9f, 8.5f), new(0, 15, 0), new(1.2f, 1.8f, 1f));
        Part("Brute Head", PrimitiveType.Sphere, EnemyGreen, new(-1.5f, 2.1f, 8.5f), default, new(0.8f, 0.8f, 0.8f));
        _ = grunt;

        // One shared material, one object tinted: same batch, its own colour.
        for (int i = 0; i < 5; i++)
        {
            var crate = Part("Crate", PrimitiveType.Box, Wood, new(1.5f + (i * 1.1f), 0.4f, 7f), new(0, i * 9f, 0), new(0.8f, 0.8f, 0.8f));
            if (i == 2)
            {
                crate.tint = Color.FromHex("#F2C744");
            }
        }

        // A house and a tower for shadows.
        Part("House", PrimitiveType.Box, Stone, new(-7f, 1f, 12f), default, new(3f, 2f, 3f));
        // The walls end at height 2 and span z 10.5 to 13.5. Each wedge is 1 high and 1.5 deep, so
        // the two cover half the depth each and meet at z = 12; the second is turned by 180
        // degrees to slope the other way.
        Part("House Roof", PrimitiveType.Wedge, Roof, new(-7f, 2.5f, 12.75f), default, new(3.2f, 1f, 1.5f));
        Part("House Roof Back", PrimitiveType.Wedge, Roof, new(-7f, 2.5f, 11.25f), new(0, 180, 0), new(3.2f, 1f, 1.5f));
        Part("Tower", PrimitiveType.Cylinder, Stone, new(6f, 3f, 12f), default, new(2.5f, 6f, 2.5f));
        // The tower is 6 high, so a cone 2 high centred at 7 rests exactly on its top.
        Part("Tower Roof", PrimitiveType.Cone, Roof, new(6f, 7f, 12f), default, new(3f, 2f, 3f));
        Part("Glass Orb", PrimitiveType.Sphere, Glass, new(2.5f, 1.2f, 11f), default, new(1.6f, 1.6f, 1.6f));

        // Fire stand: additive flames, alpha smoke.
        Part("Fire Stand", PrimitiveType.Cylinder, Wood, new(-2f, 0.6f, 12f), default, new(0.3f, 1.2f, 0.3f));
        Part("Fire Bowl", PrimitiveType.Cylinder, Stone, new(-2f, 1.25f, 12f), default, new(0.8f, 0.15f, 0.8f));
        // The bowl's top is at 1.325, so the flames start just above it.
        var flames = Effect("Flames", new(-2f, 1.35f, 12f));
        flames.rateOverTime = 28f;
        flames.startLifetime = 0.7f;
        flames.lifetimeVariation = 0.3f;
        flames.startSpeed = 1.6f;
        flames.startSize = 0.32f;
        flames.endSizeMultiplier = 0.2f;
        flames.shapeAngle = 12f;
        flames.shapeRadius = 0.25f;
        flames.startColor = Color.FromHex("#FF8A2EB0");
        flames.colorOverLifetime = new Gradient(Color.FromHex("#FFE08AFF"), Color.FromHex("#FF3A1000"));
        flames.blend = BlendMode.Additive;
        var smoke = Effect("Smoke", new(-2f, 2.1f, 12f));
        smoke.rateOverTime = 6f;
        smoke.startLifetime = 2.5f;
        smoke.startSpeed = 0.7f;
        smoke.startSize = 0.5f;
        smoke.endSizeMultiplier = 2.5f;
        smoke.startColor = Color.FromHex("#6E6A66");
        // White at both ends, so only the alpha changes over a particle's life.
        smoke.colorOverLifetime = new Gradient(Color.FromHex("#FFFFFFB0"), Color.FromHex("#FFFFFF00"));
        smoke.blend = BlendMode.Alpha;
        var magic = Effect("Magic Burst", new(3f, 1.2f, 4.5f));
        // With no steady rate, the burst is the only source of particles.
        magic.rateOverTime = 0f;
        magic.duration = 1.5f;
        magic.bursts = [new ParticleBurst(0f, 24)];
        magic.shape = ParticleShape.Sphere;
        magic.shapeRadius = 0.2f;
        magic.startSpeed = 2.2f;
        magic.speedKeptPerSecond = 0.15f;
        magic.startLifetime = 1.2f;
        magic.startSize = 0.25f;
        magic.endSizeMultiplier = 0.1f;
        magic.sprite = "spark";
        magic.startColor = Color.FromHex("#A35BFF");
        magic.colorOverLifetime = new Gradient(Color.FromHex("#FFFFFFFF"), Color.FromHex("#FFFFFF00"));
        magic.blend = BlendMode.Additive;

        // A lane line fading out towards the far end.
        var lane = new SceneObject("Lane").AddComponent<LineRenderer>();
        // Alpha blending is what lets the lower alpha of the line's end colour show as a fade.
        lane.sharedMaterial = new Material("lane") { shader = ShaderKind.Unlit, blend = BlendMode.Alpha };
        lane.startWidth = 0.35f;
        lane.endWidth = 0.2f;
        var points = new Vector3[12];
        for (int i = 0; i < points.Length; i++)
        {
            // Height 0.08 keeps the line clear of the path's top at 0.04, which it crosses near x
            // = 0.
            points[i] = new Vector3(-11f + (i * 2f), 0.08f, 15.5f + (MathF.Sin(i * 0.8f) * 1.2f));
        }

        lane.SetPositions(points);
        lane.SetColors(Color.FromHex("#F2C744FF"), Color.FromHex("#C4493B40"));

        // An orb circling the tower with a trail.
        var orb = Part("Trail Orb", PrimitiveType.Sphere, Torch, new(6f, 2f, 8f), default, new(0.3f, 0.3f, 0.3f));
        orb.castShadows = false;
        var orbit = orb.AddComponent<Orbit>();
        // The x and z are the tower's, so the orb circles it.
        orbit.center = new Vector3(6f, 2.2f, 12f);
        orbit.radius = 3.2f;
        var trail = orb.AddComponent<TrailRenderer>();
        trail.time = 0.8f;
        trail.startWidth = 0.28f;
        trail.endWidth = 0f;
        trail.colorGradient = new Gradient(Color.FromHex("#FFE08AFF"), Color.FromHex("#FF6A0000"));

        // Sprites: a floating ring turned to the camera, and a glow lying flat on the ground.
        var ringSprite = new SceneObject("Ring Sprite");
        ringSprite.transform.position = new Vector3(-6f, 3f, 7f);
        var ring = ringSprite.AddComponent<SpriteRenderer>();
        ring.sprite = "ring";
        ring.color = Color.FromHex("#F2C744");
        ring.size = new Vector2(0.9f, 0.9f);
        ring.blend = BlendMode.Additive;
        ringSprite.AddComponent<Spin>();
        var decal = new SceneObject("Glow Decal");
        decal.transform.position = new Vector3(3f, 0.05f, 4.5f);
        decal.transform.rotation = Rotations.Euler(90f, 0f, 0f);
        var glow = decal.AddComponent<SpriteRenderer>();
        // With billboarding off, the sprite keeps the rotation set above and lies flat instead of
        // turning to the camera.
        glow.billboard = false;
        glow.sprite = "circle";
        glow.color = Color.FromHex("#A35BFF50");
        glow.size = new Vector2(2.5f, 2.5f);
        glow.blend = BlendMode.Additive;

        AddField(extraParts);
        _ = scene;
    }

    /// <summary>Small crates and bushes over the visible ground, two parts each, for speed tests.</summary>
    private static void AddField(int parts)
    {
        // Without this, a count of zero would still leave an empty Field object in the scene.
        if (parts <= 0)
        {
            return;
        }

        var field = new SceneObject("Field");
        // Each item is a bush and a crate, so an odd count is rounded up: 5 parts give 3 items,
        // hence 6 parts. The grid is then 2 by 2 with a spacing of 13.
        int items = (parts + 1) / 2;
        int side = (int)MathF.Ceiling(MathF.Sqrt(items));
        float spacing = 26f / side;
        int made = 0;
        // The grid can have more cells than items, so both loops also stop on the count; 3 items
        // leave the last of 4 cells empty.
        for (int iz = 0; iz < side && made < items; iz++)
        {
            for (int ix = 0; ix < side && made < items; ix++)
            {
                var p = new Vector3(-13f + (ix * spacing), 0f, -3f + (iz * spacing * 0.85f));
                var mat = Grades[made % Grades.Length];
                // Every second bush is plain green, so only odd counts use a grade. Because the
                // array's length is odd, these still reach all five colours (1, 3, 0, 2, 4); with
                // an even length, half would never appear.
                var bush = Part("Bush", PrimitiveType.Sphere, (made & 1) == 0 ? GrassDark : mat, p + new Vector3(0, 0.15f, 0), default, new(0.3f, 0.3f, 0.3f), field.transform);
                bush.mesh = BushMesh;
                bush.isStatic = true;
                Part("Crate", PrimitiveType.Box, Wood, p + new Vector3(0.15f, 0.1f, 0.1f), new(0, made * 17f, 0), new(0.2f, 0.2f, 0.2f), field.transform).isStatic = true;
                made++;
            }
        }
    }

    /// <summary>
    /// Returns the renderer rather than the object, so callers can set tint, shadows, mesh or the
    /// static flag afterwards.
    /// </summary>
    private static MeshRenderer Part(string name, PrimitiveType type, Material material, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.transform.SetParent(parent, false);
        }

        // Placed only after parenting, so that the values are applied under the final parent.
        obj.transform.position = position;
        obj.transform.rotation = Rotations.Euler(euler);
        obj.transform.localScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Sets only the position; whatever a caller does not assign keeps the component's own default.
    /// </summary>
    private static ParticleEffect Effect(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        return obj.AddComponent<ParticleEffect>();
    }

    /// <summary>
    /// A missing rim or emission becomes black, which adds no light, so rimPower has no visible
    /// effect unless a rim colour is given.
    /// </summary>
    private static Material Lit(string name, string color, string? rim = null, float rimPower = 3f, string? emission = null) => new(name)
    {
        baseColor = Color.FromHex(color),
        rimColor = rim is null ? Color.black : Color.FromHex(rim),
        rimPower = rimPower,
        emissionColor = emission is null ? Color.black : Color.FromHex(emission),
    };
}
