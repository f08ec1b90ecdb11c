using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Raylib_cs;
using EngineBlend = Crownhold.Engine.Rendering.BlendMode;
using RlBlend = Raylib_cs.BlendMode;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Item icons: a template's model drawn with the lit shader into an off-screen target at twice the
/// icon's size, read back, shrunk by averaging (smooth edges) and packed into a shared icon atlas.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IIconRenderer
{
    private const int MaxIconSize = 512;
    private readonly SpriteAtlas iconAtlas = new(1024);
    private bool inRender;

    public Sprite? RenderIcon(Template template, int size)
    {
        if (size is < 8 or > MaxIconSize)
        {
            Log.Error($"Render: icon size {size} for '{template.name}' is outside 8 to {MaxIconSize}.");
            return null;
        }

        if (inRender)
        {
            // The 3D pass holds the matrices and the target; an icon must be asked for outside it.
            Log.Warning($"Render: the icon of '{template.name}' was asked for while the scene is drawn; it is skipped.");
            return null;
        }

        var shot = IconShot.Frame(template);
        if (shot is null)
        {
            return null;
        }

        int big = size * 2;
        Rlgl.DrawRenderBatchActive();
        var target = Raylib_cs.Raylib.LoadRenderTexture(big, big);
        if (target.Id == 0)
        {
            Log.Error($"Render: could not make a target for the icon of '{template.name}'.");
            return null;
        }

        try
        {
            DrawIcon(shot, target);
            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null)
                {
                    Log.Error($"Render: the icon of '{template.name}' read back in an unexpected format.");
                    return null;
                }

                var rgba = Shrink(new ReadOnlySpan<byte>(image.Data, big * big * 4), big);
                return iconAtlas.Add("icon/" + template.name, size, size, rgba);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }

    private void DrawIcon(IconShot shot, RenderTexture2D target)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new Color(0, 0, 0, 0));
        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Orthographic);
        Raylib_cs.Raylib.BeginMode3D(dummy);
        var c = shot.center;
        float h = shot.halfSize;
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(c.X - h, c.X + h, c.Y - h, c.Y + h, shot.near, shot.far));
        Rlgl.SetMatrixModelView(GlSpace.View(shot.worldToCamera));

        var light = shot.lightDirection;
        // A studio light of its own: no shadows, fog, night or king to see past.
        frameValues = new FrameValues
        {
            lightDir = GlSpace.Direction(light),
            lightColor = new Vector3(0.82f, 0.79f, 0.74f),
            ambient = new Vector3(0.36f, 0.36f, 0.4f),
            viewPos = GlSpace.Point(shot.cameraPosition),
            lightVP = Matrix4x4.Identity,
        };
        shadowsOn = false;
        frameStamp++;

        Rlgl.EnableBackfaceCulling();
        foreach (bool seeThrough in (ReadOnlySpan<bool>)[false, true])
        {
            if (seeThrough)
            {
                Rlgl.DisableDepthMask();
            }

            foreach (var part in shot.parts)
            {
                if (part.material.isTransparent != seeThrough)
                {
                    continue;
                }

                if (seeThrough)
                {
                    Rlgl.SetBlendMode(part.material.blend == EngineBlend.Additive ? RlBlend.Additive : RlBlend.Alpha);
                }

                var instance = InstanceTint.Pack(part.localToRoot, part.tint * part.material.baseColor);
                DrawBatch(part.mesh, MaterialLook.Of(part.material), new ReadOnlySpan<Matrix4x4>(in instance), litMaterial, true);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Halves a square picture read from the GPU (row 0 at the bottom) into rows from the top, each
    /// pixel the alpha-weighted mean of four, so edges fade instead of stepping.
    /// </summary>
    internal static byte[] Shrink(ReadOnlySpan<byte> source, int big)
    {
        int size = big / 2;
        var result = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            // Output row y (from the top) comes from source rows counted from the bottom.
            int sy = big - 2 - (2 * y);
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int k = 0; k < 4; k++)
                {
                    int i = ((((sy + (k >> 1)) * big) + (2 * x) + (k & 1)) * 4);
                    float pa = source[i + 3];
                    r += source[i] * pa;
                    g += source[i + 1] * pa;
                    b += source[i + 2] * pa;
                    a += pa;
                }

                int o = ((y * size) + x) * 4;
                if (a > 0f)
                {
                    result[o] = (byte)MathF.Round(r / a);
                    result[o + 1] = (byte)MathF.Round(g / a);
                    result[o + 2] = (byte)MathF.Round(b / a);
                    result[o + 3] = (byte)MathF.Round(a / 4f);
                }
            }
        }

        return result;
    }
}
