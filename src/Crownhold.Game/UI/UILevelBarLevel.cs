using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>One night marker of a night strip: a tinted image and a boss icon.</summary>
[ContentType]
public sealed class UILevelBarLevel : Component
{
    public UIImage? levelImage;

    public UIImage? bossIcon;

    public void SetColor(Engine.Mathematics.Color newColor)
    {
        if (levelImage is not null)
        {
            levelImage.color = newColor;
        }
    }

    public void SetBossLevel() => bossIcon?.sceneObject.SetActive(true);
}
