using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>The start-up scene's one job: open the tutorial kingdom or, once it is passed, the main one.</summary>
[ContentType]
public sealed class Loader : Component
{
    public const int TutorialSceneIndex = 1;
    public const int MainSceneIndex = 2;

    protected override void Start()
    {
        var player = PlayerInfo.Instance;
        bool passed = player is not null && player.TutorialPassed.Value != 0;
        SceneManager.Load(passed ? MainSceneIndex : TutorialSceneIndex);
    }
}
