using System.Numerics;
using Crownhold.Engine.Core;
using Raylib_cs;
using EngineMesh = Crownhold.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Crownhold.Engine.Raylib;

/// <summary>The lit shader's variants: compiled on first use, each given the frame's uniforms once per frame.</summary>
public sealed unsafe partial class RaylibRenderBackend
{
    private readonly LitProgram?[] programs = new LitProgram?[64];
    private readonly Queue<LitVariant> warmUps = [];
    private FrameValues frameValues;
    private int frameStamp;
    private EngineMesh? warmUpMesh;

    /// <summary>
    /// The program of a variant, compiled the first time it is asked for; null (logged once) when it
    /// does not compile. The first time a draw uses it, its variants for other places (where the same
    /// look may need the fade or fog, or not) are queued to be readied ahead.
    /// </summary>
    private LitProgram? Program(LitVariant variant, bool readyOthers = false)
    {
        variant = Normalised(variant);
        ref var program = ref programs[(int)variant];
        if (program is null)
        {
            var (vertex, fragment) = LitShader.Source(variant);
            var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib_cs.Raylib.IsShaderValid(shader))
            {
                Log.Error($"Render: the lit shader ({variant}) did not compile; see the raylib log above. What needs it is not drawn.");
                program = new LitProgram(shader, null, valid: false);
                return null;
            }

            // The instance matrix has its own attribute location, and the model matrix comes from it.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            program = new LitProgram(shader, new Locations(shader), valid: true);
        }

        if (readyOthers && !program.othersQueued)
        {
            program.othersQueued = true;
            foreach (var flip in (ReadOnlySpan<LitVariant>)[LitVariant.Fade, LitVariant.Fog, LitVariant.Fade | LitVariant.Fog])
            {
                QueueWarmUp(variant ^ flip);
            }
        }

        if (!program.valid)
        {
            return null;
        }

        if (program.stamp != frameStamp)
        {
            program.stamp = frameStamp;
            ApplyFrameValues(program);
        }

        return program;
    }

    // Unlit draws use neither normals, shadows nor rims: one program whatever the mesh or the light.
    private static LitVariant Normalised(LitVariant variant) =>
        (variant & LitVariant.Unlit) != 0 ? variant & (LitVariant.Unlit | LitVariant.Fade | LitVariant.Fog) : variant;

    private void QueueWarmUp(LitVariant variant)
    {
        variant = Normalised(variant);
        if (programs[(int)variant] is null && !warmUps.Contains(variant))
        {
            warmUps.Enqueue(variant);
        }
    }

    /// <summary>
    /// The software renderer compiles a program's code the first time it draws with it, which takes a
    /// frame's worth of time or more. Queued variants are drawn ahead of need, one a frame, as a single
    /// shapeless instance that covers no pixel.
    /// </summary>
    private void WarmUpOne(RlMaterial target)
    {
        if (warmUpMesh is null || warmUps.Count == 0 || !TryGetMesh(warmUpMesh, depthOnly: false, out var uploaded)
            || Program(warmUps.Dequeue()) is not { } program)
        {
            return;
        }

        target.Shader = program.shader;
        // All corners at one point: nothing is rasterised, but the program is made ready.
        instanceBuffer[0] = new Matrix4x4 { M44 = 1f };
        Raylib_cs.Raylib.DrawMeshInstanced(uploaded.mesh, target, instanceBuffer, 1);
        drawCalls++;
    }

    private void ApplyFrameValues(LitProgram program)
    {
        var s = program.shader;
        var loc = program.loc!;
        ref readonly var v = ref frameValues;
        Raylib_cs.Raylib.SetShaderValue(s, loc.lightDir, v.lightDir, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(s, loc.lightColor, v.lightColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(s, loc.ambient, v.ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(s, loc.viewPos, v.viewPos, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(s, loc.nightAmount, v.nightAmount, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(s, loc.playerPos, v.playerPos, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(s, loc.fogColor, v.fogColor, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(s, loc.fogRange, v.fogRange, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(s, loc.shadowStrength, v.shadowStrength, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(s, loc.shadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(s, loc.shadowMap, ShadowSlot, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValueMatrix(s, loc.lightVP, v.lightVP);
    }

    private void UnloadPrograms()
    {
        foreach (var program in programs)
        {
            if (program is { valid: true })
            {
                Raylib_cs.Raylib.UnloadShader(program.shader);
            }
        }

        Array.Clear(programs);
    }

    /// <summary>
    /// What the instances need of the shader by where they are: the fade when any might reach into the
    /// cone between the camera and the king, fog when any reaches past where the fog starts. Both are
    /// conservative (a yes can be wrong, a no never is). Also gives the batch's place in the draw order.
    /// </summary>
    private LitVariant Survey(EngineMesh mesh, ReadOnlySpan<Matrix4x4> instances, out OpaqueOrder order)
    {
        ref readonly var v = ref frameValues;
        var bounds = mesh.bounds;
        var e = bounds.extents;
        float top = float.MinValue;
        float nearest = float.MaxValue;
        float farthest = 0f;
        bool fade = false;
        foreach (ref readonly var m in instances)
        {
            // Row-vector matrices: the rows are the box's axes in the world (the fourth column holds the tint).
            var centre = Vector3.Transform(bounds.center, m);
            // The box's half axes in the world; its farthest corner from the centre bounds it, whatever the shear.
            var ax = new Vector3(m.M11, m.M12, m.M13) * e.X;
            var ay = new Vector3(m.M21, m.M22, m.M23) * e.Y;
            var az = new Vector3(m.M31, m.M32, m.M33) * e.Z;
            float high = centre.Y + MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
            float radius = MathF.Sqrt(MathF.Max(
                MathF.Max((ax + ay + az).LengthSquared(), (ax + ay - az).LengthSquared()),
                MathF.Max((ax - ay + az).LengthSquared(), (ay + az - ax).LengthSquared())));
            float distance = Vector3.Distance(centre, cameraPosition);
            top = MathF.Max(top, high);
            nearest = MathF.Min(nearest, distance);
            farthest = MathF.Max(farthest, distance + radius);
            fade = fade || (v.fadeOn && high >= FadeCone.Floor && FadeCone.MayHold(v.fadeFrom, v.fadeDirection, v.fadeLength, centre, radius));
        }

        order = new OpaqueOrder(top, nearest);
        return (fade ? LitVariant.Fade : LitVariant.None) | (v.fogColor.W > 0f && farthest > v.fogRange.X ? LitVariant.Fog : LitVariant.None);
    }

    /// <summary>One compiled variant of the lit shader, and the frame whose uniforms it holds.</summary>
    private sealed class LitProgram(Shader shader, Locations? loc, bool valid)
    {
        public readonly Shader shader = shader;
        public readonly Locations? loc = loc;
        public readonly bool valid = valid;
        public int stamp = -1;
        public bool othersQueued;
    }

    /// <summary>The lit shader's uniforms that stay the same all frame (in GL space), and the fade cone in the world.</summary>
    private struct FrameValues
    {
        public Vector3 lightDir;
        public Vector3 lightColor;
        public Vector3 ambient;
        public Vector3 viewPos;
        public float nightAmount;
        public Vector4 playerPos;
        public Vector4 fogColor;
        public Vector2 fogRange;
        public float shadowStrength;
        public Matrix4x4 lightVP;
        public bool fadeOn;
        public Vector3 fadeFrom;
        public Vector3 fadeDirection;
        public float fadeLength;
    }

    private sealed class Locations
    {
        public readonly int emissionColor;
        public readonly int rimColor;
        public readonly int rimPower;
        public readonly int nightRimColor;
        public readonly int nightAmount;
        public readonly int playerPos;
        public readonly int lightDir;
        public readonly int lightColor;
        public readonly int ambient;
        public readonly int viewPos;
        public readonly int fogColor;
        public readonly int fogRange;
        public readonly int shadowMap;
        public readonly int shadowStrength;
        public readonly int shadowTexel;
        public readonly int lightVP;

        public Locations(Shader s)
        {
            emissionColor = Raylib_cs.Raylib.GetShaderLocation(s, "emissionColor");
            rimColor = Raylib_cs.Raylib.GetShaderLocation(s, "rimColor");
            rimPower = Raylib_cs.Raylib.GetShaderLocation(s, "rimPower");
            nightRimColor = Raylib_cs.Raylib.GetShaderLocation(s, "nightRimColor");
            nightAmount = Raylib_cs.Raylib.GetShaderLocation(s, "nightAmount");
            playerPos = Raylib_cs.Raylib.GetShaderLocation(s, "playerPos");
            lightDir = Raylib_cs.Raylib.GetShaderLocation(s, "lightDir");
            lightColor = Raylib_cs.Raylib.GetShaderLocation(s, "lightColor");
            ambient = Raylib_cs.Raylib.GetShaderLocation(s, "ambient");
            viewPos = Raylib_cs.Raylib.GetShaderLocation(s, "viewPos");
            fogColor = Raylib_cs.Raylib.GetShaderLocation(s, "fogColor");
            fogRange = Raylib_cs.Raylib.GetShaderLocation(s, "fogRange");
            shadowMap = Raylib_cs.Raylib.GetShaderLocation(s, "shadowMap");
            shadowStrength = Raylib_cs.Raylib.GetShaderLocation(s, "shadowStrength");
            shadowTexel = Raylib_cs.Raylib.GetShaderLocation(s, "shadowTexel");
            lightVP = Raylib_cs.Raylib.GetShaderLocation(s, "lightVP");
        }
    }
}
