using System.Globalization;
using System.Numerics;
using Crownhold.Bench.Night;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Bench.UI;

/// <summary>
/// A fingerprint of what the interface shows and where it lays things out over a crowded night on
/// the real templates, to compare two builds: every frame's draw list at 1280x720 (each triangle
/// that covers any area, each text line, in order, with its texture and clip) and the rect and place
/// of every element that is drawn, and where the pointer would land on a grid of screen points. The
/// king shoots and blows fall over the crowd, so bars pop in, drop and go, and damage numbers fly.
/// Usage: <c>ui-digest [enemies=500] [frames=600]</c>. To find where two builds part: UI_DIGEST_FRAMES=1
/// prints the running fingerprints after every frame, UI_DIGEST_DUMP=n the covering triangles and
/// texts of frame n, UI_DIGEST_HITS=n what each grid point hits in frame n (a multiple of 10).
/// </summary>
internal static class NightUIDigest
{
    public static void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        using var run = NightRun.Start(count);
        var ui = run.host.runtime.GetSystem<UISystem>();
        ui.screenSize = new Vector2(1280, 720);
        ui.viewSource = new CameraViewSource();
        if (UIController.Instance is { } controller && controller.GetCurrentScreen() is not UIGameScreen)
        {
            controller.SwitchScreen<UIGameScreen>();
        }

        foreach (var shooting in SceneQuery.FindAll<PlayerShooting>(includeInactive: true))
        {
            shooting.enabled = true;
        }

        var draw = new Fnv();
        var layout = new Fnv();
        var hits = new Fnv();
        int maxShown = 0;
        for (int f = 0; f < frames; f++)
        {
            Strike(f);
            run.Frame();
            var list = ui.BuildDrawList();
            AddDrawList(ref draw, list);
            if (Environment.GetEnvironmentVariable("UI_DIGEST_DUMP") == f.ToString(CultureInfo.InvariantCulture))
            {
                Dump(list);
            }


            int shown = 0;
            foreach (var canvas in ui.Canvases)
            {
                foreach (var n in canvas.nodes)
                {
                    if (InCollapsed(n.rect.transform, canvas))
                    {
                        // An older walk kept these; they draw nothing.
                        continue;
                    }

                    layout.Add(n.rect.name);
                    var r = n.rect.rect;
                    layout.Add(r.x);
                    layout.Add(r.y);
                    layout.Add(r.width);
                    layout.Add(r.height);
                    var lp = n.rect.transform.localPosition;
                    layout.Add(lp.X);
                    layout.Add(lp.Y);
                }
            }

            foreach (var bar in SceneQuery.FindAll<UIHealthBar>())
            {
                shown += bar.transform.localScale.Y != 0f ? 1 : 0;
            }

            maxShown = Math.Max(maxShown, shown);
            if (Environment.GetEnvironmentVariable("UI_DIGEST_FRAMES") is not null)
            {
                Console.WriteLine($"{f} {draw.value:x16} {hits.value:x16}");
            }

            if (f % 10 == 0)
            {
                for (int y = 0; y < 720; y += 40)
                {
                    for (int x = 0; x < 1280; x += 40)
                    {
                        var hit = ui.Raycast(new Vector2(x, y), out _, out _);
                        hits.Add(hit is null ? "-" : hit.sceneObject.name);
                        if (Environment.GetEnvironmentVariable("UI_DIGEST_HITS") == f.ToString(CultureInfo.InvariantCulture))
                        {
                            Console.WriteLine($"{x},{y} {(hit is null ? "-" : hit.sceneObject.name)} {hit?.transform.localScale} {hit?.GetComponent<UIRect>()?.rect}");
                        }
                    }
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} enemies, {frames} frames, up to {maxShown} bars shown at once, {NightRun.Alive} alive at the end"));
        Console.WriteLine($"draw lists {draw.value:x16}");
        Console.WriteLine($"layout     {layout.value:x16}");
        Console.WriteLine($"hits       {hits.value:x16}");
    }

    private static void AddDrawList(ref Fnv h, UIDrawList list)
    {
        var v = list.vertices;
        foreach (var c in list.commands)
        {
            if (c.kind == UIDrawKind.Text)
            {
                var t = list.texts[c.textIndex];
                h.Add(t.text);
                h.Add(t.position.X);
                h.Add(t.position.Y);
                h.Add(t.pixelSize);
                h.Add(t.rotation);
                h.Add(t.color.r);
                h.Add(t.color.a);
                h.Add(t.outlinePixels);
                h.Add(t.animated ? 1 : 0);
                AddClip(ref h, c);
                continue;
            }

            for (int i = c.start; i < c.start + c.count; i += 3)
            {
                var a = v[i];
                var b = v[i + 1];
                var d = v[i + 2];
                if (!Covers(a, b, d))
                {
                    // Covers no pixel.
                    continue;
                }

                h.Add(c.texture!.width);
                h.Add(c.texture.height);
                h.Add(System.IO.Path.GetFileName(c.texture.filePath) ?? "atlas");
                AddClip(ref h, c);
                foreach (var p in (ReadOnlySpan<UIVertex>)[a, b, d])
                {
                    h.Add(p.position.X);
                    h.Add(p.position.Y);
                    h.Add(p.uv.X);
                    h.Add(p.uv.Y);
                    h.Add((p.r << 24) | (p.g << 16) | (p.b << 8) | p.a);
                }
            }
        }
    }

    // Blows spread over the crowd, so that many bars pop in, drop, and go with their dead.
    private static void Strike(int frame)
    {
        if (frame % 2 != 0 || EnemyController.Instance is not { } enemies)
        {
            return;
        }

        var alive = enemies.GetAliveEnemies();
        for (int k = 0; k < 10 && alive.Count > 0; k++)
        {
            var target = alive[((frame * 13) + (k * 37)) % alive.Count].GetComponent<IDamagable>();
            if (target is { IsAlive: true })
            {
                target.TakeDamage(new DamageInfo { damage = target.MaxHealth * 0.15f }, Vector3.UnitZ, isGetColorImpact: true);
            }
        }
    }

    private static void Dump(UIDrawList list)
    {
        var v = list.vertices;
        foreach (var c in list.commands)
        {
            if (c.kind == UIDrawKind.Text)
            {
                var t = list.texts[c.textIndex];
                Console.WriteLine($"T {t.text} {t.position.X:R} {t.position.Y:R} {t.pixelSize:R} {t.rotation:R} {t.color.r:R} {t.color.a:R} {t.outlinePixels:R} {t.animated} {c.clipped} {c.clip}");
                continue;
            }

            for (int i = c.start; i < c.start + c.count; i += 3)
            {
                var a = v[i];
                var b = v[i + 1];
                var d = v[i + 2];
                if (Covers(a, b, d))
                {
                    Console.WriteLine($"V {c.texture!.width} {c.texture.filePath} {c.clipped} {c.clip} {a.position.X:R} {a.position.Y:R} {a.uv.X:R} {a.uv.Y:R} {a.r} {a.g} {a.b} {a.a} {b.position.X:R} {b.position.Y:R} {b.uv.X:R} {d.position.X:R} {d.position.Y:R} {d.uv.Y:R}");
                }
            }
        }
    }

    // A triangle of no area covers no pixel (older builds drew such ones for hidden bars).
    private static bool Covers(in UIVertex a, in UIVertex b, in UIVertex d) =>
        ((b.position.X - a.position.X) * (d.position.Y - a.position.Y)) - ((b.position.Y - a.position.Y) * (d.position.X - a.position.X)) != 0f;

    private static bool InCollapsed(Transform t, Canvas canvas)
    {
        for (var x = t; x is not null && x != canvas.transform; x = x.parent)
        {
            if (x.localScale.Y == 0f)
            {
                return true;
            }
        }

        return false;
    }

    private static void AddClip(ref Fnv h, in UIDrawCommand c)
    {
        h.Add(c.clipped ? 1 : 0);
        if (c.clipped)
        {
            h.Add(c.clip.x);
            h.Add(c.clip.y);
            h.Add(c.clip.width);
            h.Add(c.clip.height);
        }
    }

    private struct Fnv
    {
        public ulong value = 14695981039346656037UL;

        public Fnv()
        {
        }

        public void Add(int v)
        {
            unchecked
            {
                value = (value ^ (uint)v) * 1099511628211UL;
            }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(string s)
        {
            Add(s.Length);
            foreach (char c in s)
            {
                Add(c);
            }
        }
    }
}
