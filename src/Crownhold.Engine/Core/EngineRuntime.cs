namespace Crownhold.Engine.Core;

/// <summary>
/// One running engine: clocks, the active scene, systems, routines and the frame loop. The runtime of
/// the calling thread is <see cref="Current"/>; static facades (Time, SceneManager, World, Log) use it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic]
    private static EngineRuntime? current;

    private readonly PhaseList updates = new(static c => ref c.slots.update);
    private readonly PhaseList lateUpdates = new(static c => ref c.slots.lateUpdate);
    private readonly PhaseList fixedUpdates = new(static c => ref c.slots.fixedUpdate);
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startBatch = [];
    private readonly List<EngineObject> pendingDestroy = [];
    private readonly List<EngineObject> destroyBatch = [];
    private readonly Dictionary<Type, IEngineSystem> systems = [];
    private readonly List<(FramePhase phase, int order, Action run)> phaseCallbacks = [];
    private Action[][] phaseTable = new Action[Enum.GetValues<FramePhase>().Length][];

    public EngineRuntime(int seed = 1, bool headless = true)
    {
        rng = new Rng(seed);
        this.seed = seed;
        isHeadless = headless;
        routines = new RoutineScheduler(this);
        scenes = new SceneDirector(this);
        for (int i = 0; i < phaseTable.Length; i++)
        {
            phaseTable[i] = [];
        }

        MakeCurrent();
    }

    /// <summary>The runtime running on this thread, if any.</summary>
    public static EngineRuntime? Current => current;

    public EngineTime time { get; } = new();

    public Rng rng { get; }

    public int seed { get; }

    public bool isHeadless { get; }

    public RoutineScheduler routines { get; }

    public SceneDirector scenes { get; }

    public LogCapture logCapture { get; } = new();

    public IPhysicsSimulation? physics { get; set; }

    /// <summary>The saved settings (in memory unless the host gives a durable one).</summary>
    public Storage.SettingsStore settings { get; set; } = Storage.SettingsStore.InMemory();

    /// <summary>Where analytics events go.</summary>
    public Analytics.IAnalyticsClient analytics { get; set; } = new Analytics.MemoryAnalyticsClient();

    public string dataPath { get; set; } = string.Empty;

    public int targetFrameRate { get; set; } = -1;

    public bool quitRequested { get; set; }

    /// <summary>Whether the window has the keyboard focus; the window backend sets it each frame.</summary>
    public bool isFocused { get; set; } = true;

    /// <summary>Components with a per-frame callback (for tests and stats).</summary>
    public int UpdateCount => updates.Count;

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The system of that type, created and attached on first use.</summary>
    public T GetSystem<T>()
        where T : class, IEngineSystem, new()
    {
        if (systems.TryGetValue(typeof(T), out var found))
        {
            return (T)found;
        }

        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>()
        where T : class, IEngineSystem => systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a system made by the caller (for systems that need constructor arguments).</summary>
    public void AddSystem<T>(T system)
        where T : class, IEngineSystem
    {
        systems[typeof(T)] = system;
        if (system.GetType() != typeof(T))
        {
            systems[system.GetType()] = system;
        }

        system.Attach(this);
    }

    /// <summary>Runs the callback at that phase of every frame; lower orders run first.</summary>
    public void AddPhaseCallback(FramePhase phase, Action run, int order = 0)
    {
        phaseCallbacks.Add((phase, order, run));
        var list = phaseCallbacks.Where(p => p.phase == phase).OrderBy(p => p.order).Select(p => p.run).ToArray();
        phaseTable[(int)phase] = list;
    }

    /// <summary>Runs one frame of the given real duration, in the fixed order of the frame.</summary>
    public void Frame(float unscaledDeltaTime, double? realtimeNow = null)
    {
        MakeCurrent();
        var t = time;

        // 1. Input and UI pointer events.
        RunPhase(FramePhase.Input);

        // 2. Time.
        float dt = MathF.Min(MathF.Max(unscaledDeltaTime, 0f), t.maximumDeltaTime);
        t.frameCount++;
        t.unscaledDeltaTime = dt;
        t.deltaTime = t.paused ? 0f : dt * t.timeScale;
        t.unscaledTime += dt;
        t.time += t.deltaTime;
        double realBefore = t.realtime;
        t.realtime = realtimeNow ?? (t.realtime + dt);
        if (!t.paused)
        {
            t.activeRealtime += Math.Max(0d, t.realtime - realBefore);
        }

        // 3. Physics steps.
        t.physicsAccumulator += t.deltaTime;
        int steps = 0;
        while (t.physicsAccumulator + 1e-9 >= t.fixedDeltaTime && steps < t.maximumPhysicsStepsPerFrame)
        {
            t.physicsAccumulator -= t.fixedDeltaTime;
            steps++;
            t.fixedTime += t.fixedDeltaTime;
            t.inFixedStep = true;
            try
            {
                fixedUpdates.ForEach(static c => SafeCall(c, static x => x.RunFixedUpdate()));
                routines.RunPhysicsStep();
                physics?.Simulate(t.fixedDeltaTime);
            }
            finally
            {
                t.inFixedStep = false;
            }
        }

        if (steps == t.maximumPhysicsStepsPerFrame && t.physicsAccumulator > t.fixedDeltaTime)
        {
            // Too far behind: drop the backlog rather than spiral.
            t.physicsAccumulator = 0;
        }

        // 4. Avoidance.
        RunPhase(FramePhase.Avoidance);

        // 5. Start, then Update.
        RunStarts();
        updates.ForEach(static c => SafeCall(c, static x => x.RunUpdate()));

        // 6. Routines.
        routines.RunFrame();

        // 7. Tweens and delayed calls.
        RunPhase(FramePhase.Tweens);

        // 8. Path callbacks, then animation writes bones.
        RunPhase(FramePhase.PathCallbacks);
        RunPhase(FramePhase.Animation);

        // 9. After-frame callbacks, then UI layout.
        lateUpdates.ForEach(static c => SafeCall(c, static x => x.RunLateUpdate()));
        RunPhase(FramePhase.Layout);

        // 10. Render.
        RunPhase(FramePhase.Render);

        // 11. End of frame: routines, deferred destroys, a pending scene load.
        routines.RunEndOfFrame();
        RunPhase(FramePhase.EndOfFrame);
        FlushDestroys();
        scenes.RunPendingLoad();
    }

    /// <summary>Calls OnApplicationQuit on every live component.</summary>
    public void Quit()
    {
        MakeCurrent();
        var all = new List<Component>();
        scenes.activeScene.FindAll(all, includeInactive: true);
        foreach (var c in all)
        {
            if ((ComponentPhases.Of(c.GetType()) & ComponentPhases.Overrides.ApplicationQuit) != 0)
            {
                SafeCall(c, static x => x.OnApplicationQuit());
            }
        }
    }

    public void Dispose()
    {
        MakeCurrent();
        scenes.activeScene.DestroyAll();
        foreach (var system in systems.Values.Distinct())
        {
            (system as IDisposable)?.Dispose();
        }

        if (current == this)
        {
            current = null;
        }
    }

    internal void Register(Component c)
    {
        var overrides = ComponentPhases.Of(c.GetType());
        if ((overrides & ComponentPhases.Overrides.Update) != 0)
        {
            updates.Add(c);
        }

        if ((overrides & ComponentPhases.Overrides.LateUpdate) != 0)
        {
            lateUpdates.Add(c);
        }

        if ((overrides & ComponentPhases.Overrides.FixedUpdate) != 0)
        {
            fixedUpdates.Add(c);
        }

        if (!c.HasStarted)
        {
            pendingStart.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    internal void QueueDestroy(EngineObject obj) => pendingDestroy.Add(obj);

    internal void FlushDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var obj in destroyBatch)
            {
                if (!obj.IsDestroyed)
                {
                    obj.DestroyNow();
                }
            }
        }

        destroyBatch.Clear();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBatch)
        {
            if (c.isActiveAndEnabled && !c.IsDestroyed)
            {
                SafeCall(c, static x => x.RunStart());
            }
            else if (!c.IsDestroyed && !c.HasStarted)
            {
                // Disabled before its first frame: it starts when enabled again.
            }
        }

        startBatch.Clear();
    }

    private void RunPhase(FramePhase phase)
    {
        var list = phaseTable[(int)phase];
        for (int i = 0; i < list.Length; i++)
        {
            list[i]();
        }
    }

    /// <summary>A failing callback logs its error and the frame goes on.</summary>
    private static void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.sceneObject?.name}' failed: {e}");
        }
    }
}
