/*
 * Checks the physics settings file in three ways: the shipped file gives the expected layers and
 * collision pairs, applying it to a world makes the names known to LayerMask and Layers, and
 * faulty text is refused with precise messages. The shipped file is found by walking up to the
 * repository root; faulty text is passed straight to Parse with a made-up file name.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Tests.Physics;

public sealed class PhysicsSettingsFileTests
{
    [Fact]
    public void The_shipped_settings_give_the_fixed_layers_their_meaning()
    {
        var settings = PhysicsSettingsFile.Load(Path.Combine(RepoRoot(), "content", "physics.yaml"));
        Assert.Equal("Gear", settings.layerNames[10]);
        Assert.Equal("Flying", settings.layerNames[11]);
        Assert.Equal("Player", settings.layerNames[12]);
        Assert.Equal(8, settings.LayerOf("Ground"));
        // Asked in both orders, because an ignored pair has to hold whichever layer comes first.
        Assert.False(settings.Collides(10, 12));
        Assert.False(settings.Collides(12, 10));
        Assert.True(settings.Collides(10, 8), "dropped gear lands on the ground");
        Assert.True(settings.Collides(12, 8));
    }

    [Fact]
    public void Applying_settings_names_the_layers_for_masks()
    {
        // Layer names are process-wide; apply the shipped ones (never a partial set) so that tests
        // running beside this one keep every name they use.
        using var f = new PhysicsFixture();
        f.world.ApplySettings(PhysicsSettingsFile.Load(Path.Combine(RepoRoot(), "content", "physics.yaml")));
        // GetMask gives a bit mask (1 << 8 = 256), whereas NameToLayer gives the plain layer
        // number.
        Assert.Equal(1 << 8, LayerMask.GetMask("Ground").value);
        Assert.Equal(12, Layers.NameToLayer("Player"));
        Assert.Equal(4, Layers.NameToLayer("Water"));
    }

    [Theory]
    [InlineData("layers:\n  40: Far\n", "test.yaml(2,3): error: '40' is not a layer number from 0 to 31.")]
    [InlineData("layers:\n  8: Ground\nignoreCollisions:\n  - [Ground, Lava]\n", "test.yaml(4,14): error: there is no layer named 'Lava'.")]
    [InlineData("layers:\n  8: Ground\n  9: Ground\n", "test.yaml(3,6): error: layer name 'Ground' is already used by layer 8.")]
    [InlineData("layer:\n  8: Ground\n", "test.yaml(1,1): error: the physics settings have no field 'layer'.")]
    [InlineData("layers: [1, 2\n", "test.yaml(")]
    public void Broken_settings_fail_with_file_line_and_column(string text, string expected)
    {
        var e = Assert.Throws<PhysicsSettingsException>(() => PhysicsSettingsFile.Parse(text, "test.yaml"));
        // Matching by prefix lets the last row, an unclosed bracket, check only that the error
        // starts with the file name and a position.
        Assert.Contains(e.errors, line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void All_errors_are_collected_before_failing()
    {
        var e = Assert.Throws<PhysicsSettingsException>(() => PhysicsSettingsFile.Parse("layers:\n  99: A\n  8: \nbogus: 1\n", "t.yaml"));
        // One error each for layer 99 being out of range, layer 8 having an empty name and the
        // unknown field bogus.
        Assert.Equal(3, e.errors.Count);
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries until the solution file is found; Parent is null above the
        // drive root, which ends the loop and leads to the exception below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Crownhold.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("Crownhold.slnx not found above the test folder.");
    }
}
