using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Something drawn with materials. <see cref="sharedMaterials"/> are the authored, shared assets;
/// reading or writing through <see cref="material"/> or <see cref="materials"/> first gives this
/// renderer its own copies, so a colour change stays on this object.
/// </summary>
public abstract class Renderer : Component
{
    public Material[] sharedMaterials = [];

    /// <summary>Multiplies the base colour of this object only, without copying materials (drawn in the same batch).</summary>
    public Color tint = Color.white;

    public bool castShadows = true;

    private bool[] owned = [];

    internal int registryIndex = -1;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                sharedMaterials = [];
            }
            else if (sharedMaterials.Length == 0)
            {
                sharedMaterials = [value];
            }
            else
            {
                sharedMaterials[0] = value;
            }

            if (owned.Length > 0)
            {
                owned[0] = false;
            }
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterials.Length == 0)
            {
                return null;
            }

            MakeOwn(0);
            return sharedMaterials[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>Copies of every material, made on first use; setting takes the given list as this renderer's own.</summary>
    public Material[] materials
    {
        get
        {
            for (int i = 0; i < sharedMaterials.Length; i++)
            {
                MakeOwn(i);
            }

            return [.. sharedMaterials];
        }
        set
        {
            sharedMaterials = [.. value];
            owned = new bool[sharedMaterials.Length];
            Array.Fill(owned, true);
        }
    }

    /// <summary>Whether the material at that slot is already this renderer's own copy.</summary>
    public bool HasOwnMaterial(int index) => index < owned.Length && owned[index];

    protected override void OnEnable() => RenderWorld.Of()?.Add(this);

    protected override void OnDisable() => RenderWorld.Of()?.Remove(this);

    private void MakeOwn(int index)
    {
        if (owned.Length != sharedMaterials.Length)
        {
            Array.Resize(ref owned, sharedMaterials.Length);
        }

        if (!owned[index])
        {
            sharedMaterials[index] = new Material(sharedMaterials[index]);
            owned[index] = true;
        }
    }
}
