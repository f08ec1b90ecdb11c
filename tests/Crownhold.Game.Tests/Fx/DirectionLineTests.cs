/*
 * Runs DirectionLine and Biilboard in a live GameHost and checks the scales, colours and
 * directions that come out of its frames. The arrow test first records 700 frames and then reads
 * its timings from that recording, measured from the first arrow's pop. The billboard test
 * compares directions right after stepping. Each test opens its own host and scene and disposes of
 * the host when it ends.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Fx;
using Color = Crownhold.Engine.Mathematics.Color;

namespace Crownhold.Game.Tests.Fx;

public sealed class DirectionLineTests
{
    [Fact]
    public void Three_arrows_pop_in_turn_fade_away_and_the_row_runs_again_after_three_seconds()
    {
        // The fixed frame of 0.01 s makes 700 steps cover 7 s, enough for two starts of a row that
        // repeats every 3 s.
        using var host = new GameHost(frameTime: 0.01f);
        host.NewScene();
        var line = new SceneObject("Line").AddComponent<DirectionLine>();
        for (int i = 0; i < 3; i++)
        {
            var arrow = new SceneObject("Arrow" + i, line.sceneObject) { transform = { localScale = new Vector3(0.8f) } }
                .AddComponent<SpriteRenderer>();
            // The scale of 0.8 and alpha of 0.9 set here are the peaks the recorded maxima are
            // held against below.
            arrow.color = new Color(1, 1, 1, 0.9f);
            line.arrows.Add(arrow);
        }

        var seen = new List<(float time, float[] scales, float[] alphas)>();
        float clock = 0f;
        for (int frame = 0; frame < 700; frame++)
        {
            host.Step();
            clock += 0.01f;
            seen.Add((clock, line.arrows.Select(a => a.transform.localScale.X).ToArray(), line.arrows.Select(a => a.color.a).ToArray()));
        }

        // Each arrow is first seen at its turn (after the row's short lead-in) and reaches its size.
        float[] popped = [.. Enumerable.Range(0, 3).Select(k => seen.First(s => s.scales[k] > 0.01f).time)];
        for (int k = 0; k < 3; k++)
        {
            // Times are taken from the first pop, so the lead-in cancels out. The third arrow is
            // due at 0.4 s and may be two frames off: 0.38 to 0.42.
            Assert.InRange(popped[k] - popped[0], (k * 0.2f) - 0.02f, (k * 0.2f) + 0.02f);
            Assert.InRange(seen.Max(s => s.scales[k]), 0.8f, 1.0f);
            Assert.InRange(seen.Max(s => s.alphas[k]), 0.85f, 0.9001f);
        }

        // 0.2 s after its pop an arrow starts fading and is clear 2 s later.
        var afterFade = seen.First(s => s.time >= popped[0] + 0.2f + 2.05f);
        Assert.True(afterFade.alphas[0] < 0.01f, $"alpha {afterFade.alphas[0]}");
        var midFade = seen.First(s => s.time >= popped[0] + 0.2f + 1f);
        Assert.InRange(midFade.alphas[0], 0.1f, 0.6f);

        // The next run: the first arrow pops again 3 s after the previous run began, before the last
        // run's shrink is over (runs overlap).
        var second = seen.First(s => s.time > popped[0] + 2.5f && s.scales[0] > seen.First(x => x.time >= s.time - 0.011f).scales[0] + 0.001f);
        Assert.InRange(second.time - popped[0], 2.95f, 3.1f);
    }

    [Fact]
    public void A_billboard_at_the_side_of_the_screen_stays_parallel_to_it()
    {
        using var host = new GameHost();
        host.NewScene();
        var cam = new SceneObject("Camera") { transform = { position = new Vector3(0, 10, -10) } };
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var label = new SceneObject("Label") { transform = { position = new Vector3(12, 0, 3) } }.AddComponent<Biilboard>();
        label.mainCamera = cam.GetComponent<Camera>();

        host.Step(2);
        var facing = label.transform.forward;
        Assert.True(Vector3.Dot(facing, cam.transform.forward) > 0.9999f, $"faces {facing}");
        // The camera looks down at 45 degrees and the label stands 12 units to the side, so the
        // line from camera to label has a dot product of about 0.80 with the camera's forward. A
        // label turned towards the camera's position would fail here.
        var towardsCamera = Vector3.Normalize(label.transform.position - cam.transform.position);
        Assert.True(Vector3.Dot(facing, towardsCamera) < 0.95f);

        // It follows the camera when the camera turns.
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        host.Step();
        Assert.True(Vector3.Dot(label.transform.forward, cam.transform.forward) > 0.9999f);
    }
}
