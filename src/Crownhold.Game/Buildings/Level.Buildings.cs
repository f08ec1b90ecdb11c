using System.Numerics;
using Crownhold.Game.Audio;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.Core;

/// <summary>The sound every building makes when a new level of it has risen.</summary>
public sealed partial class Level
{
    public SoundData? buildingAppearSound;

    public void PlayBuildingAppearSound(Vector3 position) => Sounds.Play(buildingAppearSound, position);
}
