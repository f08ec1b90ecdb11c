using System.Numerics;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

public sealed partial class UIDamageInfoNode
{
    /// <summary>One number in flight.</summary>
    public sealed class DamageInstance
    {
        /// <summary>Where the blow landed, before the node's world offset.</summary>
        public Vector3 worldPoint;

        /// <summary>Kept at zero.</summary>
        public Vector3 offset;

        public UIText? text;

        /// <summary>Animation time: 0 at the hit, 1 when the number is gone.</summary>
        public float t;

        /// <summary>Sideways drift, canvas units per unit of animation time.</summary>
        public float xSpeed;
    }
}
