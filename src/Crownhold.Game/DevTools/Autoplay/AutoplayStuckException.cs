using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>Why the autoplayer could not go on (a screen that never came, a king who cannot move).</summary>
public sealed class AutoplayStuckException(string message) : Exception(message);
