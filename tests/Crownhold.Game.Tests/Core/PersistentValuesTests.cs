/*
 * Checks how the values of PlayerInfo, wrappers that pair a key with a default, pass through the
 * settings store to the durable backend. Each test builds a KingdomFixture first, since the
 * wrappers read and write its store, and then looks at two levels: what a read returns now, and
 * what backend.durable would keep after a crash. Integer writes wait in the store until a float
 * write, a string write or a flush commits them.
 */
using System.Reflection;
using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Fixtures;

namespace Crownhold.Game.Tests.Core;

public sealed class PersistentValuesTests
{
    [Fact]
    public void Fresh_install_reads_the_fourteen_defaults_in_order_under_their_own_names()
    {
        using var game = new KingdomFixture();
        var player = new SceneObject("P").AddComponent<PlayerInfo>();
        var fields = typeof(PlayerInfo).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        // Pairs each field's name with its key and current value; a field of another type throws.
        // The comparison below is ordered, so it also depends on the order in which reflection
        // returns the fields.
        var read = fields.Select(f => f.GetValue(player) switch
        {
            IntInfo i => (f.Name, i.id, (object)i.Value),
            FloatInfo x => (f.Name, x.id, (object)x.Value),
            _ => throw new InvalidOperationException(f.Name),
        }).ToArray();

        (string, object)[] expected =
        [
            ("GlobalWave", 0), ("Wave", 0), ("Coins", 10), ("CoinsGiven", 0), ("Crowns", 0), ("TutorialStage", -1),
            ("TutorialPassed", 0), ("NextWeaponProgress", 0f), ("WeaponCountGiven", 0), ("WavesPlayed", 0),
            ("ItemGradeMisses", 0), ("IsNightStarted", 0), ("NightPlayTime", 0), ("NightProgress", 0f),
        ];
        Assert.Equal(expected, read.Select(r => (r.Name, r.Item3)));
        Assert.All(read, r => Assert.Equal(r.Name, r.id));
    }

    [Fact]
    public void Reads_always_go_to_the_store_so_two_values_with_one_key_agree()
    {
        using var game = new KingdomFixture();
        var a = new IntInfo("Coins", 10);
        var b = new IntInfo("Coins", 99);
        a.Value = 42;
        Assert.Equal(42, b.Value);
        game.store.SetInt("Coins", 7);
        Assert.Equal(7, a.Value);
        // The value field keeps 42, the last number written through a: reading Value returned the
        // store's 7 without refreshing the field.
        Assert.Equal(42, a.value);
    }

    [Fact]
    public void An_integer_write_becomes_durable_only_with_the_next_float_write()
    {
        using var game = new KingdomFixture();
        var player = new SceneObject("P").AddComponent<PlayerInfo>();
        player.Coins.Value = 55;
        player.Wave.Value = 3;
        Assert.Equal(0, game.backend.commits);
        Assert.False(game.backend.durable.ContainsKey("Coins"));

        player.NextWeaponProgress.Value = 0.5f;
        // One commit carries all three values, because the float write also takes the two integers
        // that were waiting.
        Assert.Equal(1, game.backend.commits);
        Assert.Equal(55, game.backend.durable["Coins"]);
        Assert.Equal(3, game.backend.durable["Wave"]);
        Assert.Equal(0.5f, game.backend.durable["NextWeaponProgress"]);
    }

    [Fact]
    public void String_writes_and_explicit_flushes_also_make_earlier_integer_writes_durable()
    {
        using var game = new KingdomFixture();
        new IntInfo("Crowns", 0).Value = 4;
        new StringInfo("Note", "").Value = "hello";
        Assert.Equal(4, game.backend.durable["Crowns"]);
        Assert.Equal("hello", game.backend.durable["Note"]);

        new IntInfo("Crowns", 0).Value = 9;
        Assert.Equal(4, game.backend.durable["Crowns"]);
        game.store.Flush();
        Assert.Equal(9, game.backend.durable["Crowns"]);
    }

    [Fact]
    public void Values_written_in_one_run_are_read_in_the_next()
    {
        // Filled before the fixture is built, because the fixture creates its store over this
        // backend. Coins is left out, so it must fall back to its default of 10.
        var backend = new CountingBackend();
        backend.durable["TutorialPassed"] = 1;
        backend.durable["NightProgress"] = 0.25f;
        using var game = new KingdomFixture(backend: backend);
        var player = new SceneObject("P").AddComponent<PlayerInfo>();
        Assert.Equal(1, player.TutorialPassed.Value);
        Assert.Equal(0.25f, player.NightProgress.Value);
        Assert.Equal(10, player.Coins.Value);
    }
}
