using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Colours and numbers that decide how a surface looks. Named properties follow the shader's names:
/// "_BaseColor" (also "_Color"), "_EmissionColor", "_RimColor" and "_RimPower" are fields the renderer
/// reads directly; any other name is kept in a table so effects can tween it all the same.
/// Shared materials are assets; a renderer's <c>material</c> gives an object its own copy.
/// </summary>
[ContentType]
public sealed class Material : Asset
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string RimColor = "_RimColor";
    public const string RimPower = "_RimPower";
    public const string NightRimColor = "_NightRimColor";

    public ShaderKind shader = ShaderKind.Lit;
    public BlendMode blend = BlendMode.Opaque;
    public Color baseColor = Color.white;
    public Color emissionColor = Color.black;

    /// <summary>Light added at grazing angles; black for none.</summary>
    public Color rimColor = Color.black;

    /// <summary>Rim light that shows only at night (as far as "_NightAmount" says), so dark shapes stand out.</summary>
    public Color nightRimColor = Color.clear;

    /// <summary>Higher values make the rim thinner.</summary>
    public float rimPower = 3f;

    /// <summary>Whether this material's solid objects cast shadows from the main light.</summary>
    public bool castShadows = true;

    private Dictionary<string, Color>? extraColors;
    private Dictionary<string, float>? extraFloats;

    public Material()
    {
    }

    public Material(string name)
    {
        assetPath = name;
    }

    /// <summary>A copy with its own values (named "(Instance)" after its source).</summary>
    public Material(Material source)
    {
        assetPath = source.assetPath.EndsWith(" (Instance)", StringComparison.Ordinal) ? source.assetPath : source.assetPath + " (Instance)";
        shader = source.shader;
        blend = source.blend;
        baseColor = source.baseColor;
        emissionColor = source.emissionColor;
        rimColor = source.rimColor;
        nightRimColor = source.nightRimColor;
        rimPower = source.rimPower;
        castShadows = source.castShadows;
        extraColors = source.extraColors is null ? null : new Dictionary<string, Color>(source.extraColors, StringComparer.Ordinal);
        extraFloats = source.extraFloats is null ? null : new Dictionary<string, float>(source.extraFloats, StringComparer.Ordinal);
    }

    /// <summary>The base colour ("_BaseColor").</summary>
    public Color color
    {
        get => baseColor;
        set => baseColor = value;
    }

    /// <summary>Whether it is drawn in the see-through pass (alpha or additive, or faded below full alpha).</summary>
    public bool isTransparent => blend != BlendMode.Opaque || baseColor.a < 0.999f;

    /// <summary>True for the built-in colour names and any name given a value.</summary>
    public bool HasProperty(string name) => name switch
    {
        BaseColor or "_Color" or EmissionColor or RimColor or NightRimColor or RimPower => true,
        _ => (extraColors?.ContainsKey(name) ?? false) || (extraFloats?.ContainsKey(name) ?? false),
    };

    public Color GetColor(string name) => name switch
    {
        BaseColor or "_Color" => baseColor,
        EmissionColor => emissionColor,
        RimColor => rimColor,
        NightRimColor => nightRimColor,
        _ => extraColors is not null && extraColors.TryGetValue(name, out var c) ? c : Color.black,
    };

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case BaseColor or "_Color":
                baseColor = value;
                break;
            case EmissionColor:
                emissionColor = value;
                break;
            case RimColor:
                rimColor = value;
                break;
            case NightRimColor:
                nightRimColor = value;
                break;
            default:
                (extraColors ??= new(StringComparer.Ordinal))[name] = value;
                break;
        }
    }

    public float GetFloat(string name) => name == RimPower ? rimPower
        : extraFloats is not null && extraFloats.TryGetValue(name, out float f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        if (name == RimPower)
        {
            rimPower = value;
            return;
        }

        (extraFloats ??= new(StringComparer.Ordinal))[name] = value;
    }
}
