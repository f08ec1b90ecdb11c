using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// A hash of what a replay must reproduce: the currencies and night index, every building's level and
/// health, the position and health of the king and of every unit, and the pose and speed of every
/// moving body (coins in flight, fallen bodies), where the physics shows a difference first. Floats go
/// in bit for bit.
/// </summary>
public static class StateChecksum
{
    public static string Compute()
    {
        ulong h = 14695981039346656037UL;
        void Add(ulong v)
        {
            for (int i = 0; i < 8; i++)
            {
                h = (h ^ ((v >> (i * 8)) & 0xff)) * 1099511628211UL;
            }
        }

        void AddFloat(float f) => Add(BitConverter.SingleToUInt32Bits(f));
        void AddVector(Vector3 v)
        {
            AddFloat(v.X);
            AddFloat(v.Y);
            AddFloat(v.Z);
        }

        if (PlayerInfo.Instance is { } player)
        {
            Add((ulong)player.Coins.Value);
            Add((ulong)player.Crowns.Value);
            Add((ulong)player.Wave.Value);
        }

        foreach (var building in SceneQuery.FindAll<Building>(includeInactive: true))
        {
            Add((ulong)building.BuildingLevel);
            Add((ulong)building.BuildingCoinsSpent);
            AddFloat(building.buildingHealth?.CurrentHealth ?? 0f);
        }

        foreach (var health in SceneQuery.FindAll<UnitHealth>())
        {
            AddVector(health.transform.position);
            AddFloat(health.CurrentHealth);
        }

        foreach (var body in SceneQuery.FindAll<Rigidbody>())
        {
            AddVector(body.position);
            AddVector(body.velocity);
        }

        Add((ulong)(EnemyController.Instance?.GetAliveEnemies().Count ?? 0));
        Add((ulong)(UIController.Instance?.GetCurrentScreen()?.GetType().Name.Length ?? 0));
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
