/*
 * Walks the king into a border line's trigger and back out, checking that the line's alpha goes
 * from 0 to 1 and returns to 0. The kingdom scenario supplies the king and the driver moves him.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.Wiring;

/// <summary>The shipped king, walked by the stick, is seen by a border line's trigger.</summary>
public sealed class BorderLineKingTests
{
    [Fact]
    public void A_border_line_lights_up_while_the_king_walks_through_it_and_fades_when_he_leaves()
    {
        using var host = KingdomScenario.StartPastGuidedDays();
        var driver = new KingDriver(host);
        var start = driver.King.transform.position;
        host.runtime.MakeCurrent();
        var obj = new SceneObject("Border") { layer = 15 };
        // The box is 2 wide and centred 3 away, so it spans 2 to 4 along x and the king's starting
        // point lies outside it.
        obj.transform.position = start + new Vector3(3f, 0f, 0f);
        var area = obj.AddComponent<BoxCollider>();
        area.size = new Vector3(2f, 2f, 2f);
        area.center = new Vector3(0f, 1f, 0f);
        area.isTrigger = true;
        var border = obj.AddComponent<BorderLine>();
        border.line = obj.AddComponent<LineRenderer>();
        border.line.sharedMaterial = new Material("border");
        host.StepSeconds(0.3f);
        Assert.Equal(0f, border.Alpha);

        driver.WalkTo(obj.transform.position);
        // Alpha is compared exactly, so both the walk and the fade must be complete within 1.1 s.
        host.StepSeconds(1.1f);
        Assert.Equal(1f, border.Alpha);

        driver.WalkTo(start);
        host.StepSeconds(1.1f);
        Assert.Equal(0f, border.Alpha);
    }
}
