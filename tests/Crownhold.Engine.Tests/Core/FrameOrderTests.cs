using System.Collections;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Tweening;

namespace Crownhold.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    /// <summary>
    /// Frames of 0.02 s are longer than the 0.01 s waits below, so those routines come due within
    /// the one measured frame.
    /// </summary>
    private readonly GameHost host = new(frameTime: 0.02f);
    private readonly List<string> log = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void One_frame_runs_its_callbacks_in_the_documented_order()
    {
        host.NewScene();
        var rt = host.runtime;
        rt.physics = new RecordingPhysics(log);
        rt.AddPhaseCallback(FramePhase.Input, () => log.Add("input"));
        rt.AddPhaseCallback(FramePhase.Avoidance, () => log.Add("avoidance"));
        rt.AddPhaseCallback(FramePhase.PathCallbacks, () => log.Add("path callbacks"));
        rt.AddPhaseCallback(FramePhase.Animation, () => log.Add("animation"));
        rt.AddPhaseCallback(FramePhase.Layout, () => log.Add("layout"));
        rt.AddPhaseCallback(FramePhase.Render, () => log.Add("render"));
        rt.AddPhaseCallback(FramePhase.EndOfFrame, () => log.Add("end of frame phase"));
        var recorder = new SceneObject("recorder").AddComponent<Recorder>();
        // AddComponent has already attached the component here, but Recorder logs nothing before
        // its first frame, so swapping in the shared list now loses no line.
        recorder.log = log;
        var victim = new SceneObject("victim").AddComponent<Recorder>();
        victim.log = log;
        // Uses up the Start calls of recorder and victim, which is why only "start late" appears
        // in the measured frame.
        host.Step();

        // Between frames: a late component, routines of every wait, a tween, a deferred destroy.
        log.Clear();
        var late = new SceneObject("late").AddComponent<Recorder>();
        late.log = log;
        bool ready = false;
        // The condition turns true during Update, and the Until routine is expected to resume
        // later in that same frame.
        recorder.onUpdate = () => ready = true;
        recorder.StartRoutine(Resume(Wait.PhysicsStep, "routine: physics step"));
        recorder.StartRoutine(Resume(null, "routine: next frame"));
        recorder.StartRoutine(Resume(Wait.Seconds(0.01f), "routine: seconds"));
        recorder.StartRoutine(Resume(Wait.RealSeconds(0.01f), "routine: real seconds"));
        recorder.StartRoutine(Resume(Wait.Until(() => ready), "routine: until"));
        // The inner routine is itself the thing waited for: it logs "nested", and the outer one
        // goes on in the same frame without losing another.
        recorder.StartRoutine(Resume(Resume(null, "routine: nested"), "routine: after nested"));
        recorder.StartRoutine(Resume(Wait.EndOfFrame, "routine: end of frame"));
        Tween.DelayedCall(0f, () => log.Add("tween"));
        // Destroyed before the frame starts, yet victim still gets its fixed, normal and late
        // updates; disable and destroy come last.
        World.Destroy(victim.sceneObject);
        host.Step();

        Assert.Equal(
            [
                "input",
                "fixed update recorder", "fixed update victim", "fixed update late", "routine: physics step", "physics",
                "avoidance",
                "start late",
                "update recorder", "update victim", "update late",
                "routine: next frame", "routine: seconds", "routine: real seconds", "routine: until", "routine: nested", "routine: after nested",
                "tween",
                "path callbacks", "animation",
                "late update recorder", "late update victim", "late update late",
                "layout", "render",
                "routine: end of frame", "end of frame phase",
                "disable victim", "destroy victim",
            ],
            log);
    }

    /// <summary>
    /// Logs only after the wait is over, so the position of the text in the list is the moment of
    /// resumption.
    /// </summary>
    private IEnumerator Resume(object? wait, string text)
    {
        yield return wait;
        log.Add(text);
    }

    private sealed class RecordingPhysics(List<string> log) : IPhysicsSimulation
    {
        public void Simulate(float fixedDeltaTime) => log.Add("physics");
    }

    private sealed class Recorder : Component
    {
        public List<string> log = [];
        public Action? onUpdate;

        protected override void Start() => log.Add("start " + name);

        protected override void FixedUpdate() => log.Add("fixed update " + name);

        protected override void Update()
        {
            log.Add("update " + name);
            onUpdate?.Invoke();
        }

        protected override void LateUpdate() => log.Add("late update " + name);

        protected override void OnDisable() => log.Add("disable " + name);

        protected override void OnDestroy() => log.Add("destroy " + name);
    }
}
