using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>
/// A physics bone of a ragdoll: a body of its own that takes its bone's pose when the ragdoll goes
/// limp and then leads the bone, so the body's meshes never vanish with the inactive physics bones.
/// </summary>
[ContentType]
public sealed class RagdollBone : Component
{
    /// <summary>The animated bone this body stands for.</summary>
    public Transform? bone;

    internal int depth;
}
