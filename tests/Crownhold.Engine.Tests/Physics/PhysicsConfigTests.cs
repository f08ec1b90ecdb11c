/*
 * Tests loading of the physics settings, both the shipped file and deliberately broken ones.
 * ContentDatabase reads the YAML and collects problems in its errors list, so a bad file shows up
 * there and not as an exception. Layer names are held for the whole process by Layers, which is
 * why the broken cases also check that a failed load leaves them as they were.
 */
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Tests.Content;

namespace Crownhold.Engine.Tests.Physics;

public sealed class PhysicsConfigTests
{
    [Fact]
    public void The_shipped_settings_give_the_fixed_layers_their_meaning()
    {
        var db = new ContentDatabase(ContentFolder.Find()!);
        var settings = db.Get<PhysicsConfig>("physics").settings!;
        Assert.Empty(db.errors);
        Assert.Equal("Gear", settings.layerNames[10]);
        Assert.Equal("Flying", settings.layerNames[11]);
        Assert.Equal("Player", settings.layerNames[12]);
        Assert.Equal(8, settings.LayerOf("Ground"));
        Assert.False(settings.Collides(10, 12));
        // The ignored pair is asked for in both orders, since the answer must not depend on which
        // layer comes first.
        Assert.False(settings.Collides(12, 10));
        Assert.True(settings.Collides(10, 8), "dropped gear lands on the ground");
        Assert.True(settings.Collides(12, 8));
        // A mask holds one bit per layer, so layer 8 gives 1 << 8 = 256, not 8.
        Assert.Equal(1 << 8, LayerMask.GetMask("Ground").value);
        Assert.Equal(4, Layers.NameToLayer("Water"));
    }

    /// <summary>Each broken settings file gives its compiler-format line (and leaves the process-wide layer names alone).</summary>
    [Theory]
    [InlineData("layers:\n  40: Far\n", "(3,3): error: Layer 40 is not between 0 and 31")]
    [InlineData("layers:\n  8: Ground\nignoreCollisions:\n  - [Ground, Lava]\n", "(5,14): error: There is no layer named 'Lava'")]
    [InlineData("layers:\n  8: Ground\nignoreCollisions:\n  - [Ground]\n", "(5,5): error: Each entry of ignoreCollisions names two layers")]
    [InlineData("layers:\n  8: Ground\n  9: Ground\n", "(4,6): error: Layer name 'Ground' is already used by layer 8")]
    [InlineData("layers:\n  8: \n", "(3,5): error: Layer 8 needs a name")]
    [InlineData("layers:\n  8: Ground\n  x: Water\n", "(4,3): error: PhysicsConfig.layers key expects a whole number, not 'x'")]
    [InlineData("layers: {}\n", "(2,9): error: The physics settings name no layers")]
    [InlineData("layers: {8: Ground}\nlayer: 9\n", "(3,1): error: PhysicsConfig has no field 'layer'")]
    [InlineData("layers: {8: Ground}\ngravity: [0, -9.81]\n", "(3,10): error: PhysicsConfig.gravity expects a list of 3 numbers [x, y, z], not a list")]
    [InlineData("layers: {8: Ground}\nqueriesHitTriggers: maybe\n", "(3,21): error: PhysicsConfig.queriesHitTriggers expects true or false, not 'maybe'")]
    [InlineData("layers: [1, 2\n", "(3,1): error: While parsing a flow sequence")]
    public void A_broken_settings_file_names_its_line_and_column(string text, string expected)
    {
        // Other tests name the layers from the shipped file too; start from those names so the check cannot race them.
        _ = new ContentDatabase(ContentFolder.Find()!).Get<PhysicsConfig>("physics");
        // Remembered before the broken file is loaded and compared at the end; several cases call
        // layer 8 Ground themselves, and others do not name it at all.
        string ground = Layers.LayerToName(8);
        using var content = new TempContent().With("physics.yaml", "type: PhysicsConfig\n" + text);
        var db = content.LoadAll();
        // Single demands exactly one error, so a mistake must not set off follow-up messages. Only
        // the start is compared, which leaves room for further detail after it, as in the flow
        // sequence case.
        Assert.StartsWith("content/physics.yaml" + expected, Assert.Single(db.errors).ToString(), StringComparison.Ordinal);
        Assert.Equal(ground, Layers.LayerToName(8));
    }
}
