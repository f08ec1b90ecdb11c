/*
 * These tests cover moving between scenes: which kingdom the loader scene opens, and that the
 * static Instance references follow the change. Both load scenes through the fixture and then
 * inspect the host's active scene or the managers themselves.
 */
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Core;

public sealed class LoaderAndSingletonTests
{
    /// <summary>
    /// Null leaves the key unset, which counts the same as 0. The other values, -1 included, open
    /// the main kingdom at index 2, so the flag is tested against zero and not against 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(5, 2)]
    [InlineData(1000, 2)]
    [InlineData(-1, 2)]
    public void Loader_opens_the_tutorial_until_the_tutorial_flag_is_set(int? tutorialPassed, int expectedIndex)
    {
        using var game = new KingdomFixture(store =>
        {
            if (tutorialPassed is int v)
            {
                store.SetInt("TutorialPassed", v);
            }
        });
        game.host.LoadScene(KingdomFixture.LoaderScene);
        game.host.Step();
        Assert.Equal(expectedIndex, game.host.activeScene.buildIndex);
    }

    [Fact]
    public void After_a_scene_change_every_manager_is_the_new_scenes_own()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        // Captured before the change, because the Instance properties point to the new managers
        // afterwards.
        var before = new object[] { PlayerInfo.Instance!, Level.Instance!, GameFlow.Instance!, UIController.Instance!, EnemyController.Instance! };

        game.Open(KingdomFixture.MainScene);
        var after = new object[] { PlayerInfo.Instance!, Level.Instance!, GameFlow.Instance!, UIController.Instance!, EnemyController.Instance! };

        Assert.All(after, Assert.NotNull);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.NotSame(before[i], after[i]);
            // A stale reference can outlive its scene, so being a different object is not enough:
            // the old manager must also be destroyed.
            Assert.True(((Engine.Core.EngineObject)before[i]).IsDestroyed);
            Assert.False(((Engine.Core.EngineObject)after[i]).IsDestroyed);
        }

        Assert.Same(game.host.activeScene, Level.Instance!.sceneObject.scene);
    }
}
