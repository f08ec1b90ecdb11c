using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.UI;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Player;

/// <summary>A king that can be killed in tests.</summary>
public sealed class TestHealth : Component, IDamagable
{
    public bool alive = true;

    public event Action<DamageInfo>? OnDamage;

    public event Action<HealthInfo>? OnHealthUpdated;

    public event Action<DamageInfo>? OnDeath;

    public float MaxHealth => 100f;

    public float CurrentHealth => alive ? 100f : 0f;

    public bool IsAlive => alive;

    public void TakeDamage(DamageInfo damage, System.Numerics.Vector3 direction, bool isGetColorImpact)
    {
        // Tests switch the king's life directly; damage is not modelled here.
        _ = (OnDamage, OnHealthUpdated, OnDeath);
    }
}

/// <summary>
/// The tutorial kingdom with a king of known speeds (4 by night, 7 by day), a health, a collider and
/// an avoidance agent, and optionally the scene's on-screen stick. Opening it runs the first frame.
/// </summary>
public sealed class KingFixture : IDisposable
{
    public const float NightSpeed = 4f;
    public const float DaySpeed = 7f;

    public readonly KingdomFixture game;

    public KingFixture(bool withJoystick = false)
    {
        game = new KingdomFixture
        {
            configureLevel = level =>
            {
                level.playerPrefab = new Template("King", BuildKing);
                if (withJoystick)
                {
                    var stick = new SceneObject("Joystick", level.sceneObject.transform.parent!.sceneObject).AddComponent<Joystick>();
                    stick.deadZone = 0f;
                }
            },
        };
        game.Open(KingdomFixture.TutorialScene);
    }

    public PlayerMovement king => game.level.PlayerMovement!;

    public TestHealth health => king.GetComponent<TestHealth>()!;

    public float frameTime => game.host.frameTime;

    public void Dispose() => game.Dispose();

    private static void BuildKing(SceneObject king)
    {
        var movement = king.AddComponent<PlayerMovement>();
        movement.speed = NightSpeed;
        movement.daySpeed = DaySpeed;
        movement.col = king.AddComponent<CapsuleCollider>();
        movement.avoidanceAgent = king.AddComponent<AvoidanceAgent>();
        king.AddComponent<TestHealth>();
    }
}
