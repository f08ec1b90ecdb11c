/*
 * Keeps lists of what can be drawn and hands itself to the backend in each render phase. Renderers
 * and particle effects store their list position in registryIndex, with a negative value meaning
 * not registered, so they are added and removed without a search. Removal moves the last item into
 * the gap, so list order is not stable. RenderQueue refers to sprites, lines, trails and particle
 * effects by list index, and those indices hold only until the list changes.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// The registry of everything drawable in the runtime: enabled renderers, effects, lights and
/// cameras add themselves, so drawing never searches the scene. Renders at the render phase (order 0,
/// before world-space and screen canvases).
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public readonly List<MeshRenderer> meshRenderers = [];
    public readonly List<SpriteRenderer> sprites = [];
    public readonly List<LineRenderer> lines = [];
    public readonly List<TrailRenderer> trails = [];
    public readonly List<ParticleEffect> particleEffects = [];
    public readonly List<Light> lights = [];
    public readonly List<Camera> cameras = [];
    public readonly Dictionary<string, Vector4> globalVectors = new(StringComparer.Ordinal);
    public readonly Environment environment = new();

    /// <summary>
    /// Read again at each render callback, so a replacement takes effect at the next one.
    /// </summary>
    public IRenderBackend backend { get; set; } = new NullRenderBackend();

    /// <summary>The size of the window's drawing area in pixels (the backend keeps it current).</summary>
    public int screenWidth { get; set; } = DefaultWidth;

    public int screenHeight { get; set; } = DefaultHeight;

    /// <summary>
    /// The first camera tagged "MainCamera", or else the first in the list, or null when there is
    /// none. The list is walked on every read.
    /// </summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.sceneObject.tag == "MainCamera")
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>The first enabled light with shadows, or else the first light.</summary>
    public Light? mainLight
    {
        get
        {
            Light? first = null;
            foreach (var l in lights)
            {
                if (l.shadows)
                {
                    return l;
                }

                first ??= l;
            }

            return first;
        }
    }

    /// <summary>The render world of the current runtime (made on first use), or null outside a runtime.</summary>
    public static RenderWorld? Of() => EngineRuntime.Current?.GetSystem<RenderWorld>();

    public void Attach(EngineRuntime runtime) => runtime.AddPhaseCallback(FramePhase.Render, () => backend.Render(this), 0);

    /// <summary>
    /// Sorts the renderer into the list of its type; one that matches no case is ignored.
    /// </summary>
    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                AddIndexed(meshRenderers, m);
                break;
            case SpriteRenderer s:
                AddIndexed(sprites, s);
                break;
            case LineRenderer l:
                AddIndexed(lines, l);
                break;
            case TrailRenderer t:
                AddIndexed(trails, t);
                break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                RemoveIndexed(meshRenderers, m);
                break;
            case SpriteRenderer s:
                RemoveIndexed(sprites, s);
                break;
            case LineRenderer l:
                RemoveIndexed(lines, l);
                break;
            case TrailRenderer t:
                RemoveIndexed(trails, t);
                break;
        }
    }

    internal void Add(ParticleEffect p)
    {
        // A second call while registered does nothing, so an effect cannot be listed twice.
        if (p.registryIndex < 0)
        {
            p.registryIndex = particleEffects.Count;
            particleEffects.Add(p);
        }
    }

    internal void Remove(ParticleEffect p)
    {
        int i = p.registryIndex;
        if (i < 0)
        {
            return;
        }

        var last = particleEffects[^1];
        particleEffects[i] = last;
        last.registryIndex = i;
        particleEffects.RemoveAt(particleEffects.Count - 1);
        // Must come after last.registryIndex is set: when p is itself the last item, that line has
        // just written i into it.
        p.registryIndex = -1;
    }

    /// <summary>
    /// Relies on unregistered items holding a negative index, since 0 is a valid position.
    /// </summary>
    private static void AddIndexed<T>(List<T> list, T r)
        where T : Renderer
    {
        if (r.registryIndex >= 0)
        {
            return;
        }

        r.registryIndex = list.Count;
        list.Add(r);
    }

    // Swap-remove keeps enabling and disabling thousands of parts cheap.
    private static void RemoveIndexed<T>(List<T> list, T r)
        where T : Renderer
    {
        int i = r.registryIndex;
        // When the index does not lead back to this renderer, only the index is reset, so another
        // item is not removed by mistake.
        if (i < 0 || i >= list.Count || list[i] != r)
        {
            r.registryIndex = -1;
            return;
        }

        // Removing B from A, B, C, D moves D to position 1 and leaves A, D, C. D's index must
        // follow, or its own removal would fail the check above.
        var last = list[^1];
        list[i] = last;
        last.registryIndex = i;
        list.RemoveAt(list.Count - 1);
        r.registryIndex = -1;
    }

    /// <summary>Ambient light and fog.</summary>
    public sealed class Environment
    {
        /// <summary>
        /// These match the starting values of RenderEnvironment, so enabling an unchanged one
        /// leaves a fresh environment as it was.
        /// </summary>
        public Color ambientLight = new(0.45f, 0.55f, 0.7f);
        public bool fog = true;
        public Color fogColor = new(0.72f, 0.83f, 0.93f);
        public float fogStartDistance = 35f;
        public float fogEndDistance = 90f;
    }
}
