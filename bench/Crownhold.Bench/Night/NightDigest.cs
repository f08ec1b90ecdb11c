using System.Globalization;
using Crownhold.Game.Core;

namespace Crownhold.Bench.Night;

/// <summary>
/// A fingerprint of a night after a number of frames: every enemy's position and health, the buildings' health
/// and the king's position, bit for bit.
/// Two builds that play the same night print the same lines, so a speed change can be checked for a
/// change of behaviour. Usage: <c>night-digest [enemies=500] [frames=600]</c>.
/// </summary>
internal static class NightDigest
{
    public static void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        using var run = NightRun.Start(count);
        for (int step = 0; step <= frames; step += 100)
        {
            ulong hash = 14695981039346656037UL;
            var enemies = EnemyController.Instance!.GetAliveEnemies();
            foreach (var e in enemies)
            {
                var p = e.transform.position;
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Z));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(e.Health?.CurrentHealth ?? -1f));
            }

            foreach (var b in Crownhold.Engine.Core.SceneQuery.FindAll<Crownhold.Game.Buildings.BuildingHealth>())
            {
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(b.CurrentHealth));
            }

            foreach (var king in Crownhold.Engine.Core.SceneQuery.FindAll<Crownhold.Game.Units.UnitPlayer>())
            {
                var p = king.transform.position;
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
                hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Z));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {step}: {enemies.Count} enemies, digest {hash:x16}"));
            run.host.Step(Math.Min(100, frames - step));
        }
    }

    private static ulong Mix(ulong hash, uint value) => (hash ^ value) * 1099511628211UL;
}
