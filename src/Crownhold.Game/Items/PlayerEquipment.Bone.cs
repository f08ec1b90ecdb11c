namespace Crownhold.Game.Items;

public sealed partial class PlayerEquipment
{
    /// <summary>Where an equipped item's object hangs on the king.</summary>
    public enum Bone
    {
        /// <summary>The king's own transform.</summary>
        None = 0,

        /// <summary>The descendant "mixamorig:RightHand".</summary>
        RightHand = 1,

        /// <summary>The descendant "mixamorig:LeftHand".</summary>
        LeftHand = 2,

        /// <summary>The descendant "BowPivot".</summary>
        BowPivot = 3,
    }
}
