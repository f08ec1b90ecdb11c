using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>The day screen. Its widgets come with the day screen itself.</summary>
[ContentType]
public sealed class UIMainScreen : UIScreen
{
}
