/*
 * Checks that Awake is held back while an object is inactive, runs when the object is switched on,
 * and is not repeated when it is switched off and on again.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Core;

public class LifecycleRegressionTests
{
    private sealed class Probe : Component
    {
        public int awakes;

        protected override void Awake() => awakes++;
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_switched_on()
    {
        using var host = new GameHost();
        host.NewScene();
        var obj = new SceneObject("Late");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        Assert.Equal(0, probe.awakes);
        obj.SetActive(true);
        Assert.Equal(1, probe.awakes);
        // The count stays at 1 through this second round.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(1, probe.awakes);
    }
}
