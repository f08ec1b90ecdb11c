/*
 * Turns a RenderWorld into one frame through raylib. RenderFrame fills the queue, then
 * RenderShadows writes a depth map and a light matrix that the lit pass reads, so it has to finish
 * before the main 3D mode opens. Meshes go through DrawBatch, which gets its GPU copy from
 * TryGetMesh's versioned cache and converts the instance matrices to GL space in one shared
 * buffer. Sprites, particles, lines and trails are queued as vertices in rlgl's batch instead, so
 * blend and depth changes around them need a flush first. GPU objects are created in the
 * constructor or on first use, and released in Dispose.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Rendering;
using Raylib_cs;
using EngineBlend = Crownhold.Engine.Rendering.BlendMode;
using EngineColor = Crownhold.Engine.Mathematics.Color;
using EngineMesh = Crownhold.Engine.Rendering.Mesh;
using EngineShader = Crownhold.Engine.Rendering.Shader;
using RlBlend = Raylib_cs.BlendMode;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Draws the render world with the GPU: a shadow-depth pass from the main light, the solid batches
/// instanced with the lit shader, then see-through things back to front (meshes, sprites, lines,
/// trails, particles) with alpha or additive blending.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int ShadowMapSize = ShadowReach.MapSize;
    private const int ShadowSlot = 10;
    private const float ShadowCover = ShadowReach.Cover;
    /// <summary>
    /// OpenGL's own enum values, handed straight to the framebuffer bind and blit calls in
    /// RenderShadows.
    /// </summary>
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    /// <summary>
    /// One queue serves every frame: Prepare refills it, and the passes then read their batches and
    /// items from it.
    /// </summary>
    private readonly RenderQueue queue = new();
    // Each mesh is uploaded twice at most: for the lit pass and, positions only, for the shadow pass.
    private readonly Dictionary<(EngineMesh mesh, bool depthOnly), Uploaded> meshes = [];
    private readonly Dictionary<string, Texture2D> sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch space shared by the lit and shadow draws. Only the first count entries belong to the
    /// current draw; what lies beyond them is left from earlier ones.
    /// </summary>
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private Shader depth;
    private RlMaterial litMaterial;
    private RlMaterial depthMaterial;
    private RenderTexture2D shadowTarget;
    private RenderTexture2D staticShadowTarget;
    /// <summary>
    /// This matrix, the key and the valid flag together describe what staticShadowTarget holds.
    /// They are updated as a group right after that map is redrawn, and a mismatch in one of them
    /// forces a redraw.
    /// </summary>
    private Matrix4x4 staticLightViewProjection;
    private long staticShadowKey = long.MinValue;
    private bool staticShadowValid;
    /// <summary>
    /// Stays the identity until the first shadow pass, then keeps the matrix of the latest one,
    /// even through frames drawn without shadows.
    /// </summary>
    private Matrix4x4 lightViewProjection = Matrix4x4.Identity;
    /// <summary>
    /// The camera's axes and position in engine space, copied once per frame so that billboards,
    /// particles and ribbons can face the camera without being handed it.
    /// </summary>
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private Vector3 cameraPosition;
    private bool shadowsOn;

    /// <summary>
    /// Needs a live GL context, because nearly every step here creates GPU objects. BuildSprites
    /// has to run before any sprite is drawn, since Sprite falls back to the "circle" entry it
    /// makes.
    /// </summary>
    public RaylibRenderBackend()
    {
        depth = Raylib_cs.Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        // The plainest and the fullest variants are compiled up front: a fault in the shader shows at start.
        if (!Raylib_cs.Raylib.IsShaderValid(depth) || Program(LitVariant.None) is null || Program(LitVariant.Shadows | LitVariant.Fade | LitVariant.Rim | LitVariant.Fog) is null)
        {
            throw new InvalidOperationException("The lit shader did not compile; see the raylib log above.");
        }

        // The instance matrix has its own attribute location, and the model matrix comes from it.
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(depth, "instanceTransform");
        // Drawn with whichever lit variant a batch needs (set on the material just before the draw).
        litMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        // The depth shader is fixed on its material once, whereas DrawBatch chooses the lit shader
        // anew for each batch.
        depthMaterial.Shader = depth;

        // Both targets come from the same helper, so their size and depth format match, as OpenGL
        // requires when one depth buffer is blitted into the other.
        shadowTarget = DepthTarget();
        staticShadowTarget = DepthTarget();
        BuildSprites();
    }

    /// <summary>A framebuffer with only a depth texture that shaders can sample.</summary>
    private static RenderTexture2D DepthTarget()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        // The last argument asks for a real texture instead of a renderbuffer; a renderbuffer
        // could not be sampled by the lit shader.
        uint depthTex = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Error("Render: the shadow framebuffer is incomplete; shadows are off.");
        }

        Rlgl.DisableFramebuffer();
        // There is no colour texture, hence id 0, but its width and height must still be filled
        // in: BeginTextureMode takes the viewport size from them.
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depthTex, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    private readonly List<NavDebugLine> navLines = [];

    /// <summary>Draws the navigation overlay (meshes, recent paths, agents' velocities) over the 3D frame.</summary>
    public bool drawNavigation { get; set; }

    /// <summary>Lines of the navigation overlay drawn last frame.</summary>
    public int navigationLines => navLines.Count;

    /// <summary>Static shadow maps drawn (each time the light's view or the static casters changed).</summary>
    public int staticShadowRenders { get; private set; }

    /// <summary>Instanced and immediate draw calls of the last frame.</summary>
    public int drawCalls { get; private set; }

    /// <summary>
    /// This is the live queue, not a snapshot: the next Render refills it.
    /// </summary>
    public RenderQueue lastQueue => queue;

    /// <summary>Milliseconds of the last frame spent on the CPU side: preparing, the shadow pass, the solid pass, the see-through pass.</summary>
    public FrameTiming timing;

    public void Render(RenderWorld world)
    {
        // The flag is lowered in the finally block, so a frame that throws does not leave it
        // raised. The exception itself still reaches the caller.
        inRender = true;
        try
        {
            RenderFrame(world);
        }
        finally
        {
            inRender = false;
        }
    }

    private void RenderFrame(RenderWorld world)
    {
        drawCalls = 0;
        // The size is stored in the world before Prepare runs and before the camera's aspect is
        // read, so both can work from this frame's size.
        world.screenWidth = Raylib_cs.Raylib.GetRenderWidth();
        world.screenHeight = Raylib_cs.Raylib.GetRenderHeight();
        var camera = world.mainCamera;
        // Without a camera the frame is only cleared to a dark colour. The queue, the navigation
        // lines and the timing then keep what the previous frame left in them.
        if (camera is null)
        {
            Raylib_cs.Raylib.ClearBackground(new Color(30, 30, 40, 255));
            return;
        }

        Raylib_cs.Raylib.ClearBackground(ToRl(camera.backgroundColor));
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        queue.Prepare(world, camera);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        var light = world.mainLight;
        // Casters of either kind are enough to turn shadows on. With none, RenderShadows is
        // skipped, and passing false to SetFrameUniforms keeps the Shadows variant off, so the old
        // map contents are not used.
        bool shadows = light is not null && light.shadows && (queue.shadowBatches.Count > 0 || queue.staticShadowBatches.Count > 0);
        if (shadows)
        {
            RenderShadows(light!);
        }

        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();

        var view = GlSpace.View(camera.worldToCameraMatrix);
        var proj = Raymath.MatrixPerspective(camera.fieldOfView * MathF.PI / 180f, camera.aspect, camera.nearClipPlane, camera.farClipPlane);
        // These must be set before SetFrameUniforms, which measures the line of sight from
        // cameraPosition, and before the see-through pass, which builds its quads from them.
        cameraPosition = camera.transform.position;
        cameraRight = camera.transform.right;
        cameraUp = camera.transform.up;

        // The dummy camera only serves to enter raylib's 3D mode. BeginMode3D loads matrices of
        // its own, so the real projection and view have to be set after it, or they would be
        // overwritten.
        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib_cs.Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        SetFrameUniforms(world, light, shadows);
        if (shadows)
        {
            // The shadow map sits in a slot of its own for the whole 3D pass. Slot 0 is made
            // active again so that later texture binds do not replace it.
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        Rlgl.EnableBackfaceCulling();
        DrawOpaque(queue.opaqueBatches);

        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawTransparent(world);
        DrawNavigation();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        // The third interval also includes setting the uniforms, and the last one the navigation
        // overlay. These are CPU times: the GPU may still be working on the commands.
        timing = new FrameTiming(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));

        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Raylib_cs.Raylib.EndMode3D();
        GlFlush.Now();
    }

    /// <summary>
    /// Call this while the GL context still exists, as the unload calls go to the driver. Cache
    /// entries with valid false only remember a broken or empty mesh and hold nothing to unload.
    /// </summary>
    public void Dispose()
    {
        foreach (var uploaded in meshes.Values)
        {
            if (uploaded.valid)
            {
                Raylib_cs.Raylib.UnloadMesh(uploaded.mesh);
            }
        }

        meshes.Clear();
        DisposeMerged();
        foreach (var tex in sprites.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(tex);
        }

        sprites.Clear();
        foreach (var target in (ReadOnlySpan<RenderTexture2D>)[shadowTarget, staticShadowTarget])
        {
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Depth.Id);
        }

        UnloadPrograms();
        Raylib_cs.Raylib.UnloadShader(depth);
    }

    private void RenderShadows(Light light)
    {
        float radius = queue.shadowRadius;
        var dir = Vector3.Normalize(light.direction);
        // A look rotation needs an up vector that is not parallel to its direction. Once the light
        // is within about 8 degrees of vertical (|Y| above 0.99), Z takes the place of Y.
        var rot = Mathematics.Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // The eye stands three radii back from the focus, and the projection below reaches six
        // radii deep, so the focus lies at the middle of the depth range with casters covered on
        // both sides of it.
        var eye = queue.shadowFocus - (dir * (radius * 3f));
        var lightWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(lightWorld, out var lightView);

        // Snap the light's view to steps of a tenth of the radius (a whole number of texels), and cover a
        // little more than the radius: the shadows do not shimmer as the camera moves, and the static
        // casters' map stays valid until the camera has travelled a step.
        float texel = 2f * radius * ShadowCover / ShadowMapSize;
        // The radius cancels out, so the step is a fixed number of texels. For instance, a 2048
        // map with a cover of 1.1 would give 0.05 * 2048 / 1.1 = 93.1, rounded to 93 texels. The
        // Max keeps the step at one texel or more, so the divisions below cannot be by zero.
        float step = MathF.Max(1f, MathF.Round(radius * 0.1f / texel)) * texel;
        var origin = Vector3.Transform(Vector3.Zero, lightView);
        // Shifts the view so that the world's origin lands on a multiple of the step. With a step
        // of 0.5 and an origin.X of 3.3, 6.6 rounds to 7, the target is 3.5 and M41 grows by 0.2.
        lightView.M41 += (MathF.Round(origin.X / step) * step) - origin.X;
        lightView.M42 += (MathF.Round(origin.Y / step) * step) - origin.Y;
        lightView.M43 += (MathF.Round(origin.Z / step) * step) - origin.Z;

        var view = GlSpace.View(lightView);
        float half = radius * ShadowCover;
        var proj = Raymath.MatrixOrtho(-half, half, -half, half, 0.5f, radius * 6f);
        // View first, then projection: raymath applies the left factor first. SetFrameUniforms
        // later passes this same matrix to the lit shader, so lookups match what was drawn.
        lightViewProjection = Raymath.MatrixMultiply(view, proj);

        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Orthographic);
        var towardLight = FaceKeep.Along(GlSpace.Direction(dir));
        var statics = queue.staticShadowBatches;
        bool withStatic = statics.Count > 0;
        // The static map is reused until the caster key or the light's matrix changes. The matrix
        // is compared exactly, so a turned light, a new radius or a move to the next snap step
        // redraws it.
        if (withStatic && (!staticShadowValid || staticShadowKey != queue.staticShadowKey || staticLightViewProjection != lightViewProjection))
        {
            DrawCasters(staticShadowTarget, dummy, proj, view, statics, towardLight, clear: true);
            staticShadowKey = queue.staticShadowKey;
            staticLightViewProjection = lightViewProjection;
            staticShadowValid = true;
            staticShadowRenders++;
        }

        if (withStatic)
        {
            // Start from the static casters' depth, then add what moves.
            Rlgl.BindFramebuffer(ReadFramebuffer, staticShadowTarget.Id);
            // The copy needs the static map to be up to date, so it comes after the redraw above.
            // Both bindings go back to 0 afterwards, which leaves the default framebuffer bound.
            Rlgl.BindFramebuffer(DrawFramebuffer, shadowTarget.Id);
            RlglExtra.BlitFramebuffer(0, 0, ShadowMapSize, ShadowMapSize, 0, 0, ShadowMapSize, ShadowMapSize, DepthBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        }

        // Clearing here would wipe the static depth just copied in, so the target is cleared only
        // when there was nothing to copy. This call runs even with no moving casters, which then
        // leaves the static depth as it is.
        DrawCasters(shadowTarget, dummy, proj, view, queue.shadowBatches, towardLight, clear: !withStatic);
    }

    /// <summary>
    /// Fills one depth map with one set of casters. RenderShadows uses it for the static map and
    /// for the final one, with the same light matrices, so that their depths can be combined.
    /// </summary>
    private void DrawCasters(RenderTexture2D target, Camera3D dummy, Matrix4x4 proj, Matrix4x4 view, IReadOnlyList<Crownhold.Engine.Rendering.RenderBatch> batches, FaceKeep keep, bool clear)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        if (clear)
        {
            // The target has no colour buffer, so white has no effect; the call is made because it
            // also clears the depth.
            Raylib_cs.Raylib.ClearBackground(Color.White);
        }

        Raylib_cs.Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);

        // Faces turned away from the light are hidden behind lit ones anyway; culling them halves the setup work.
        Rlgl.EnableBackfaceCulling();
        foreach (var batch in batches)
        {
            if (!TakeMerged(batch))
            {
                DrawBatch(batch.mesh, batch.look, batch.instances, depthMaterial, false);
            }
        }

        // Must come before EndMode3D, because DrawMerged builds its matrix from the ones current
        // in rlgl. It also empties the merged set, so casters taken for the static map do not turn
        // up again in the moving pass.
        DrawMerged(keep);

        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Sends nothing to a shader itself: it replaces frameValues and raises frameStamp. It has to
    /// follow RenderShadows, for the light matrix, and the copying of the camera's position.
    /// </summary>
    private void SetFrameUniforms(RenderWorld world, Light? light, bool shadows)
    {
        var env = world.environment;
        // With no main light the direction is a fixed slant, so the vector stays valid, and the
        // black colour makes the light add nothing. Ambient light remains.
        var dir = light is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)) : Vector3.Normalize(light.direction);
        var lc = light is null ? EngineColor.black : light.color * light.intensity;
        world.globalVectors.TryGetValue(EngineShader.NightAmount, out var night);
        // The king's chest, for thinning out what hides him; w = 0 turns it off when there is no king.
        bool king = world.globalVectors.TryGetValue(EngineShader.PlayerPosition, out var p);
        var chest = new Vector3(p.X, p.Y + 1f, p.Z);
        var sight = chest - cameraPosition;
        // When the camera is practically at the chest, the direction cannot be found by dividing
        // by the length. Below 0.001 the fade is switched off and UnitZ merely fills the field.
        float sightLength = sight.Length();
        // Two spaces are mixed here on purpose of use: lightDir, viewPos and playerPos are
        // converted to GL space, while fadeFrom and fadeDirection stay in engine space. Do not
        // combine them without converting.
        frameValues = new FrameValues
        {
            lightDir = GlSpace.Direction(dir),
            lightColor = new Vector3(lc.r, lc.g, lc.b),
            ambient = new Vector3(env.ambientLight.r, env.ambientLight.g, env.ambientLight.b),
            viewPos = GlSpace.Point(cameraPosition),
            nightAmount = Math.Clamp(night.X, 0f, 1f),
            playerPos = king ? new Vector4(GlSpace.Point(chest), 1f) : Vector4.Zero,
            fogColor = env.fog ? new Vector4(env.fogColor.r, env.fogColor.g, env.fogColor.b, 1f) : Vector4.Zero,
            fogRange = new Vector2(env.fogStartDistance, env.fogEndDistance),
            shadowStrength = light?.shadowStrength ?? 0f,
            lightVP = lightViewProjection,
            fadeOn = king && sightLength >= 0.001f,
            fadeFrom = cameraPosition,
            fadeDirection = sightLength >= 0.001f ? sight / sightLength : Vector3.UnitZ,
            fadeLength = sightLength,
        };
        // DrawBatch reads this to add the Shadows variant to the batches it draws for the rest of
        // the frame.
        shadowsOn = shadows;
        frameStamp++;
    }

    /// <summary>Draws instances of a mesh in one call; their colours ride in their matrices.</summary>
    private void DrawBatch(EngineMesh mesh, MaterialLook look, ReadOnlySpan<Matrix4x4> instances, RlMaterial target, bool setLook, LitVariant? where = null)
    {
        // setLook separates the two uses. True means a lit draw, with the full mesh, a chosen
        // shader variant and the look's colours; false means a shadow draw, with the
        // positions-only mesh and the target's own shader. Empty batches and meshes that cannot be
        // drawn are skipped without counting a draw call.
        int count = instances.Length;
        if (count == 0 || !TryGetMesh(mesh, depthOnly: !setLook, out var uploaded))
        {
            return;
        }

        if (setLook)
        {
            // The variant combines what the mesh, the look and the frame need. DrawOpaque has
            // already surveyed its batches for sorting and passes the result as where; see-through
            // meshes pass nothing and are surveyed here.
            var variant = (uploaded.faceNormals ? LitVariant.FaceNormals : LitVariant.None)
                | (look.shader == ShaderKind.Unlit ? LitVariant.Unlit : LitVariant.None)
                | (shadowsOn ? LitVariant.Shadows : LitVariant.None)
                | (HasRim(look) ? LitVariant.Rim : LitVariant.None)
                | (where ?? Survey(mesh, instances, out _));
            if (Program(variant, readyOthers: true) is not { } program)
            {
                return;
            }

            var s = program.shader;
            var loc = program.loc!;
            warmUpMesh = mesh;
            Raylib_cs.Raylib.SetShaderValue(s, loc.emissionColor, ToVec(look.emissionColor), ShaderUniformDataType.Vec4);
            Raylib_cs.Raylib.SetShaderValue(s, loc.rimColor, ToVec(look.rimColor), ShaderUniformDataType.Vec4);
            Raylib_cs.Raylib.SetShaderValue(s, loc.nightRimColor, ToVec(look.nightRimColor), ShaderUniformDataType.Vec4);
            Raylib_cs.Raylib.SetShaderValue(s, loc.rimPower, MathF.Max(look.rimPower, 0.01f), ShaderUniformDataType.Float);
            // The material is a struct passed by value, so this changes only the local copy; the
            // caller's litMaterial keeps its own shader.
            target.Shader = s;
        }

        // Grows to at least double, so slowly rising counts do not allocate each time: from 256, a
        // batch of 300 gives 512 and one of 1000 gives 1000. The old contents need no copying, as
        // the loop below rewrites every entry in use.
        if (instanceBuffer.Length < count)
        {
            instanceBuffer = new Matrix4x4[Math.Max(count, instanceBuffer.Length * 2)];
        }

        for (int i = 0; i < count; i++)
        {
            instanceBuffer[i] = GlSpace.Model(instances[i]);
        }

        Raylib_cs.Raylib.DrawMeshInstanced(uploaded.mesh, target, instanceBuffer, count);
        drawCalls++;
    }

    /// <summary>
    /// Draws the items in the order the queue gives them, which blending depends on. The depth test
    /// stays on, so solid things still hide them, but depth writes are off, so one see-through item
    /// does not cut out another.
    /// </summary>
    private void DrawTransparent(RenderWorld world)
    {
        var items = queue.transparentItems;
        if (items.Length == 0)
        {
            return;
        }

        // This local hides the meshes field: within this method the name means the queue's
        // see-through parts, not the upload cache.
        var meshes = queue.transparentMeshes;

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // A value that matches no real blend mode, so the first SetBlend call sets the GPU state
        // instead of assuming it.
        var current = (EngineBlend)(-1);
        foreach (var item in items)
        {
            switch (item.kind)
            {
                case TransparentKind.Mesh:
                    {
                        var part = meshes[item.index];
                        SetBlend(ref current, part.blend == EngineBlend.Additive ? EngineBlend.Additive : EngineBlend.Alpha);
                        // Closed meshes would show their inner back faces through the front, so
                        // culling is on for this draw only. Sprites and ribbons are flat and may
                        // be seen from either side.
                        Rlgl.EnableBackfaceCulling();
                        // The span points at this local copy, which gives DrawBatch a batch of one
                        // without allocating an array.
                        var instance = part.instance;
                        DrawBatch(part.mesh, part.look, new ReadOnlySpan<Matrix4x4>(in instance), litMaterial, true);
                        Rlgl.DisableBackfaceCulling();
                        break;
                    }

                case TransparentKind.Sprite:
                    DrawSprite(world.sprites[item.index], ref current);
                    break;
                case TransparentKind.Line:
                    DrawLine(world.lines[item.index], ref current);
                    break;
                case TransparentKind.Trail:
                    DrawTrail(world.trails[item.index], ref current);
                    break;
                case TransparentKind.Particles:
                    DrawParticles(world.particleEffects[item.index], ref current);
                    break;
            }
        }

        // Vertices still waiting in the batch must be drawn before the states below are restored,
        // or they would be drawn with depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawNavigation()
    {
        // Cleared before the early returns, so navigationLines reads 0 when the overlay is off or
        // no path service exists.
        navLines.Clear();
        var paths = EngineRuntime.Current?.FindSystem<PathService>();
        if (paths is null)
        {
            return;
        }

        // Paths are only recorded while someone looks.
        paths.debug.enabled = drawNavigation;
        if (!drawNavigation)
        {
            return;
        }

        paths.debug.GetLines(navLines);
        if (navLines.Count == 0)
        {
            return;
        }

        // Over everything: the overlay is for reading, not for depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.Begin(DrawMode.Lines);
        foreach (var line in navLines)
        {
            var a = GlSpace.Point(line.from);
            var b = GlSpace.Point(line.to);
            var c = line.color;
            Rlgl.Color4f(c.r, c.g, c.b, c.a);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        drawCalls++;
    }

    /// <summary>
    /// Neighbouring items with the same blending share a batch. For Alpha, Alpha, Additive, Alpha
    /// it flushes at the first, third and fourth item and adds 2 to drawCalls; the first flush is
    /// not counted, as no item of this pass precedes it.
    /// </summary>
    private void SetBlend(ref EngineBlend current, EngineBlend wanted)
    {
        if (current == wanted)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (current != (EngineBlend)(-1))
        {
            drawCalls++;
        }

        Rlgl.SetBlendMode(wanted == EngineBlend.Additive ? RlBlend.Additive : RlBlend.Alpha);
        current = wanted;
    }

    /// <summary>
    /// Right and up are half extents: a size of 2 with a scale of 3 gives a vector of length 3 and
    /// a quad 6 wide. A billboard takes the camera's axes and so ignores the sprite's own rotation,
    /// though not its scale.
    /// </summary>
    private void DrawSprite(SpriteRenderer s, ref EngineBlend current)
    {
        SetBlend(ref current, s.blend == EngineBlend.Additive ? EngineBlend.Additive : EngineBlend.Alpha);
        var t = s.transform;
        var scale = t.lossyScale;
        Vector3 right;
        Vector3 up;
        if (s.billboard)
        {
            right = cameraRight * (s.size.X * 0.5f * scale.X);
            up = cameraUp * (s.size.Y * 0.5f * scale.Y);
        }
        else
        {
            right = t.right * (s.size.X * 0.5f * scale.X);
            up = t.up * (s.size.Y * 0.5f * scale.Y);
        }

        // The material's base colour tints the sprite's own colour by multiplication; white, used
        // when there is no material, leaves it unchanged.
        var c = s.color * (s.sharedMaterial?.baseColor ?? EngineColor.white);
        Quad(Sprite(s.sprite), t.position, right, up, c);
    }

    private void DrawParticles(ParticleEffect effect, ref EngineBlend current)
    {
        SetBlend(ref current, effect.blend == EngineBlend.Additive ? EngineBlend.Additive : EngineBlend.Alpha);
        var tex = Sprite(effect.sprite);
        foreach (ref readonly var p in effect.Particles)
        {
            float half = effect.SizeOf(p) * 0.5f;
            // Rotation is in degrees and turns the quad within the camera's plane. At 90 degrees r
            // becomes the camera's up and u its negative right, each still half the particle's
            // size long.
            float a = p.rotation * MathF.PI / 180f;
            var r = ((cameraRight * MathF.Cos(a)) + (cameraUp * MathF.Sin(a))) * half;
            var u = ((cameraUp * MathF.Cos(a)) - (cameraRight * MathF.Sin(a))) * half;
            Quad(tex, effect.WorldPosition(p), r, u, effect.ColorOf(p));
        }
    }

    private void Quad(Texture2D tex, Vector3 centre, Vector3 right, Vector3 up, EngineColor color)
    {
        RlglBatch.Begin(DrawMode.Quads, tex.Id);
        Rlgl.Color4f(color.r, color.g, color.b, color.a);
        // The lower corners get v = 1 because v runs downwards from the image's first row, so the
        // top of the sprite image ends up on the side that up points to.
        Vertex(centre - right - up, 0, 1);
        Vertex(centre + right - up, 1, 1);
        Vertex(centre + right + up, 1, 0);
        Vertex(centre - right + up, 0, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Joins the points with ribbons, plus a closing one for a loop. With 4 points a loop has 4
    /// segments, the last from 3 back to 0. Width and colour are asked for at i + 1 without
    /// wrapping, so WidthAt and ColorAt are called with 4 there. With no points the loop body does
    /// not run, so the modulo by n is not reached.
    /// </summary>
    private void DrawLine(LineRenderer line, ref EngineBlend current)
    {
        var mat = line.sharedMaterial;
        // A material's blend mode takes precedence over the line's own.
        SetBlend(ref current, (mat?.blend ?? line.blend) == EngineBlend.Additive ? EngineBlend.Additive : EngineBlend.Alpha);
        int n = line.positionCount;
        int segments = line.loop ? n : n - 1;
        // The default texture is plain white, so the vertex colours come out unchanged.
        RlglBatch.Begin(DrawMode.Triangles, Rlgl.GetTextureIdDefault());
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Ribbon(line.WorldPosition(i), line.WorldPosition(j), line.WidthAt(i), line.WidthAt(i + 1), line.ColorAt(i), line.ColorAt(i + 1));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawTrail(TrailRenderer trail, ref EngineBlend current)
    {
        var mat = trail.sharedMaterial;
        SetBlend(ref current, (mat?.blend ?? trail.blend) == EngineBlend.Additive ? EngineBlend.Additive : EngineBlend.Alpha);
        int n = trail.positionCount;
        RlglBatch.Begin(DrawMode.Triangles, Rlgl.GetTextureIdDefault());
        // A trail has no closing segment, and one with fewer than two points draws nothing.
        for (int i = 0; i + 1 < n; i++)
        {
            Ribbon(trail.GetPosition(i), trail.GetPosition(i + 1), trail.WidthAt(i), trail.WidthAt(i + 1), trail.ColorAt(i), trail.ColorAt(i + 1));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One camera-facing segment of a ribbon, as two triangles.</summary>
    private void Ribbon(Vector3 a, Vector3 b, float widthA, float widthB, EngineColor colorA, EngineColor colorB)
    {
        var along = b - a;
        var toCamera = cameraPosition - ((a + b) * 0.5f);
        // The cross product is at right angles both to the segment and to the direction of the
        // camera, which turns the ribbon's flat side to the viewer. It shrinks to nothing when the
        // segment has no length or points straight at the camera; normalising it then would give
        // NaN, so the segment is skipped.
        var side = Vector3.Cross(along, toCamera);
        if (side.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Halved so that a width is the full width: 0.2 puts the two edges 0.1 to either side of
        // the line.
        side = Vector3.Normalize(side) * 0.5f;
        var a0 = a - (side * widthA);
        var a1 = a + (side * widthA);
        var b0 = b - (side * widthB);
        var b1 = b + (side * widthB);
        // The current colour applies to the vertices that follow, so it is switched whenever the
        // triangles (a0, b0, b1 and a0, b1, a1) pass from one end to the other. The colours then
        // blend along the segment.
        Rlgl.Color4f(colorA.r, colorA.g, colorA.b, colorA.a);
        Vertex(a0, 0, 0);
        Rlgl.Color4f(colorB.r, colorB.g, colorB.b, colorB.a);
        Vertex(b0, 1, 0);
        Vertex(b1, 1, 1);
        Rlgl.Color4f(colorA.r, colorA.g, colorA.b, colorA.a);
        Vertex(a0, 0, 0);
        Rlgl.Color4f(colorB.r, colorB.g, colorB.b, colorB.a);
        Vertex(b1, 1, 1);
        Rlgl.Color4f(colorA.r, colorA.g, colorA.b, colorA.a);
        Vertex(a1, 0, 1);
    }

    /// <summary>
    /// The one place where sprite and ribbon vertices are converted to GL space, so callers work in
    /// engine space. The texture coordinate has to be set first, because Vertex3f stores the
    /// current one with the vertex.
    /// </summary>
    private static void Vertex(Vector3 world, float u, float v)
    {
        var p = GlSpace.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private bool TryGetMesh(EngineMesh mesh, bool depthOnly, out Uploaded result)
    {
        var key = (mesh, depthOnly);
        // A matching version is a hit even for a mesh that failed validation: it returns false
        // without validating again. A higher or lower version counts as changed, since only
        // equality is tested.
        if (meshes.TryGetValue(key, out var entry) && entry.version == mesh.version)
        {
            result = entry;
            return entry.valid;
        }

        // The key exists but its version differs, so entry still holds the outdated upload. It is
        // released before a new one takes its place.
        if (meshes.ContainsKey(key))
        {
            Raylib_cs.Raylib.UnloadMesh(entry.mesh);
            meshes.Remove(key);
        }

        // An empty mesh takes this path too. If Validate reports no problem for it, it is
        // remembered as not drawable without an error.
        if (!mesh.Validate(out string problem) || mesh.triangleCount == 0)
        {
            if (problem.Length > 0)
            {
                Log.Error($"Render: {problem}; it is not drawn.");
            }

            // Remember the broken version so the error is logged once.
            meshes[key] = new Uploaded(default, mesh.version, false, valid: false);
            result = default;
            return false;
        }

        // A flat-shaded mesh needs no normals: the lit shader takes them from its faces.
        bool faceNormals = !depthOnly && mesh.HasFaceNormals();
        result = new Uploaded(Upload(mesh, depthOnly || faceNormals), mesh.version, faceNormals, valid: true);
        meshes[key] = result;
        return true;
    }

    /// <summary>A mesh on the GPU, the version it was made from, and whether its normals come from its faces.</summary>
    private readonly record struct Uploaded(RlMesh mesh, int version, bool faceNormals, bool valid);

    /// <summary>
    /// Uploads a mesh with shared corners welded: a flat-shaded quad is four vertices instead of six,
    /// which is a third less vertex work for the software renderer. Without normals (the shadow pass,
    /// or a mesh whose normals the shader takes from its faces) corners are welded by position and
    /// colour alone: a box is 8 vertices instead of 24. Meshes with more corners than a 16-bit index
    /// can reach are uploaded unindexed.
    /// </summary>
    private static RlMesh Upload(EngineMesh mesh, bool withoutNormals)
    {
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var cols = mesh.colors;
        int corners = mesh.triangles.Length;
        // unique lists the distinct corners, and order gives for each triangle corner its place in
        // that list. Giving every corner the same UnitY normal lets corners that differ only in
        // normal merge. The same normal stands in when the mesh has no matching normals, and white
        // when it has no colours.
        var (unique, order) = MeshWeld.Corners(mesh, index => (p: verts[index], n: withoutNormals || norms.Length != verts.Length ? Vector3.UnitY : norms[index], c: cols is null ? Color.White : ToRl(cols[index])));

        // At most 65535 unique corners keep the highest index at 65534, within a ushort. With
        // 65536 the mesh is written out corner by corner, so its vertex count becomes the full
        // corner count.
        bool indexed = unique.Count <= ushort.MaxValue;
        int vc = indexed ? unique.Count : corners;
        var m = new RlMesh(vc, corners / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pc = m.ColorsAs<Color>();
        for (int i = 0; i < vc; i++)
        {
            // Indexed meshes store each unique corner once; for unindexed ones order looks up the
            // corner again, repeating shared ones. A quad with order 0, 1, 2, 0, 2, 3 stores 4
            // vertices in the first case and 6 in the second.
            var (p, n, c) = unique[indexed ? i : order[i]];
            pv[i] = p;
            pn[i] = n;
            pc[i] = c;
        }

        if (indexed)
        {
            m.AllocIndices();
            var pi = m.IndicesAs<ushort>();
            for (int i = 0; i < corners; i++)
            {
                pi[i] = (ushort)order[i];
            }
        }

        // False asks for static buffers, as a changed mesh is uploaded anew and not updated in
        // place. The arrays allocated above stay with the returned mesh until UnloadMesh frees
        // them along with the buffers.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private Texture2D Sprite(string name)
    {
        if (sprites.TryGetValue(name, out var tex))
        {
            return tex;
        }

        Log.Warning($"Render: no sprite '{name}'; drawing the circle instead.");
        tex = sprites["circle"];
        // Stored under the missing name as well, so the warning appears once per name and later
        // lookups hit at once.
        sprites[name] = tex;
        return tex;
    }

    /// <summary>The built-in sprite images, drawn in code: a soft circle, a ring, a four-point spark, a square, a light pool, an arrow.</summary>
    private void BuildSprites()
    {
        const int size = 64;
        // Here d is the distance from the centre. The alpha is 1 at the centre and about 0.57 at d
        // = 0.5; the second factor steepens the last sixth, giving about 0.09 at d = 0.9 and 0 at
        // the edge.
        sprites["circle"] = MakeSprite(size, static (x, y) => MathF.Pow(Math.Clamp(1f - MathF.Sqrt((x * x) + (y * y)), 0f, 1f), 0.8f) * MathF.Min(1f, (1f - MathF.Sqrt((x * x) + (y * y))) * 6f));
        // Brightest at a distance of 0.75 and gone 0.125 to either side, so the ring spans 0.625
        // to 0.875.
        sprites["ring"] = MakeSprite(size, static (x, y) => MathF.Max(0f, 1f - (MathF.Abs(MathF.Sqrt((x * x) + (y * y)) - 0.75f) * 8f)));
        sprites["spark"] = MakeSprite(size, static (x, y) =>
        {
            float d = MathF.Sqrt((x * x) + (y * y));
            // The product x * y is small only near the axes, which makes the four points: the star
            // vanishes where it reaches 0.025. The next line adds a round core that ends a third
            // of the way out.
            float star = MathF.Max(0f, 1f - (MathF.Abs(x * y) * 40f)) * MathF.Max(0f, 1f - d);
            return Math.Clamp(star + (MathF.Max(0f, 1f - (d * 3f)) * 0.8f), 0f, 1f);
        });
        sprites["square"] = MakeSprite(size, static (x, y) => 1f);
        // A chevron pointing to the image's top, for rows of arrows on the ground.
        sprites["arrow"] = MakeSprite(size, static (x, y) =>
        {
            // Measures how far x is from the chevron's arm. The tip is at y = -0.45, near the top
            // because y grows downwards, and the arms spread to |x| = 0.8 at y = 0.55. Alpha is
            // full up to about 0.13 from the arm and 0 from 0.2.
            float arm = MathF.Abs(MathF.Abs(x) - (y + 0.45f) * 0.8f);
            bool inside = y > -0.5f && y < 0.55f && MathF.Abs(x) < 0.8f;
            return inside ? Math.Clamp((0.2f - arm) * 14f, 0f, 1f) : 0f;
        });
        // A pool of light: a soft disc with a gentle brighter rim that fades out, no hard edge.
        sprites["pool"] = MakeSprite(size, static (x, y) =>
        {
            float d = MathF.Sqrt((x * x) + (y * y));
            float disc = 1f - Smooth(0.1f, 0.97f, d);
            float rim = MathF.Exp(-MathF.Pow((d - 0.83f) / 0.08f, 2f));
            // The centre gets 0.55 from the disc alone, and at d = 0.83 the rim lifts the faded
            // disc back to about 0.49. The last factor brings both to 0 at d = 1, where the rim's
            // curve would not quite have ended.
            return ((0.55f * disc) + (0.45f * rim)) * (1f - Smooth(0.9f, 1f, d));
        });
    }

    /// <summary>
    /// Smoothstep: 0 up to from, 1 beyond to, with level slopes at both ends; a quarter of the way
    /// gives about 0.16. The two bounds must differ, as their difference is the divisor.
    /// </summary>
    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// Calls alpha once per pixel and stores the result in white texels, so a sprite's colour comes
    /// entirely from its vertices. Results outside 0 to 1 are clamped, so the shape functions may
    /// overshoot.
    /// </summary>
    private static Texture2D MakeSprite(int size, Func<float, float, float> alpha)
    {
        var image = Raylib_cs.Raylib.GenImageColor(size, size, Color.Blank);
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                // Samples at pixel centres, so the range is symmetric and stops just short of the
                // edges: with 64 pixels, x runs from -0.984 to 0.984.
                float x = ((px + 0.5f) / size * 2f) - 1f;
                float y = ((py + 0.5f) / size * 2f) - 1f;
                byte a = (byte)(Math.Clamp(alpha(x, y), 0f, 1f) * 255f);
                Raylib_cs.Raylib.ImageDrawPixel(ref image, px, py, new Color((byte)255, (byte)255, (byte)255, a));
            }
        }

        var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        // The texture has its own copy on the GPU by now, so the CPU image can go.
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>
    /// Stopwatch ticks depend on the machine: at 10,000,000 per second, 25,000 ticks are 2.5 ms.
    /// </summary>
    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    // A rim of no colour (or no opacity) adds exactly nothing, and its power costs every fragment.
    private static bool HasRim(MaterialLook look) => HasColour(look.rimColor);

    private static bool HasColour(EngineColor c) => c.a != 0f && (c.r != 0f || c.g != 0f || c.b != 0f);

    private static Vector4 ToVec(EngineColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Clamping comes before the cast, so a component above 1 becomes 255 and one below 0 becomes
    /// 0. Fractions are cut off: 0.5 gives 127. ToVec, by contrast, passes values through, so
    /// bright emission and rim colours keep their strength.
    /// </summary>
    private static Color ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f));
}
