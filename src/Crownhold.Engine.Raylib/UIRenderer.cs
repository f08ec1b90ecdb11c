using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Raylib_cs;
using UIColor = Crownhold.Engine.Mathematics.Color;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Draws the runtime's canvases with raylib after the 3D pass: triangles through rlgl batches (one per
/// texture and clip), texts with fonts loaded at the pixel size they are drawn at.
/// </summary>
public static class UIRenderer
{
    private static readonly Dictionary<UITexture, (Texture2D texture, int version)> textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Batches drawn in the last call (triangle runs and text lines that changed texture or clip).</summary>
    public static int LastBatchCount { get; private set; }

    /// <summary>Builds and draws the UI of the runtime; call inside BeginDrawing/EndDrawing after 3D.</summary>
    public static void DrawCanvases(EngineRuntime runtime)
    {
        var ui = runtime.GetSystem<UISystem>();
        ui.screenSize = WindowHost.DrawableSize();
        Draw(ui.BuildDrawList());
    }

    /// <summary>Draws a prepared draw list.</summary>
    public static void Draw(UIDrawList list)
    {
        LastBatchCount = list.EstimatedDrawCalls;
        bool scissor = false;
        UIRectArea clip = default;

        // Mirrored or counter-clockwise fills would be culled; UI triangles are two-sided.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var verts = list.vertices;
        foreach (var cmd in list.commands)
        {
            if (cmd.clipped != scissor || (cmd.clipped && cmd.clip != clip))
            {
                Rlgl.DrawRenderBatchActive();
                if (scissor)
                {
                    Raylib_cs.Raylib.EndScissorMode();
                }

                scissor = cmd.clipped;
                clip = cmd.clip;
                if (scissor)
                {
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
                }
            }

            if (cmd.kind == UIDrawKind.Text)
            {
                DrawText(list.texts[cmd.textIndex]);
                continue;
            }

            var tex = TextureOf(cmd.texture!);
            if (tex.Id == 0)
            {
                // An image that could not be loaded draws blank.
                continue;
            }

            RlglBatch.Begin(DrawMode.Triangles, tex.Id);
            for (int i = cmd.start; i < cmd.start + cmd.count; i += 3)
            {
                // A full batch is flushed here and resumes with the same texture.
                Rlgl.CheckRenderBatchLimit(3);
                Emit(verts[i]);
                Emit(verts[i + 2]);
                Emit(verts[i + 1]);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        if (scissor)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the GPU textures and fonts made so far.</summary>
    public static void Unload()
    {
        foreach (var (tex, _) in textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(tex);
        }

        textures.Clear();
        CanvasFonts.Unload();
    }

    private static void Emit(in UIVertex v)
    {
        Rlgl.Color4ub(v.r, v.g, v.b, v.a);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    private static unsafe Texture2D TextureOf(UITexture source)
    {
        if (textures.TryGetValue(source, out var known) && known.version == source.version)
        {
            return known.texture;
        }

        Texture2D tex;
        if (source.pixels is { } px)
        {
            if (textures.TryGetValue(source, out known))
            {
                fixed (byte* p = px)
                {
                    Raylib_cs.Raylib.UpdateTexture(known.texture, p);
                }

                tex = known.texture;
            }
            else
            {
                fixed (byte* p = px)
                {
                    var image = new Image { Data = p, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
                }
            }
        }
        else
        {
            tex = Raylib_cs.Raylib.LoadTexture(source.filePath ?? string.Empty);
            if (tex.Id == 0)
            {
                Log.Error($"UI image {source.filePath} could not be loaded; it draws blank.");
            }
        }

        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[source] = (tex, source.version);
        return tex;
    }

    private static void DrawText(in UITextRun run)
    {
        var font = CanvasFonts.Get(run.font, run.pixelSize, run.animated);
        float size = run.pixelSize;
        if (run.shadow)
        {
            Text(font, run, run.position + run.shadowOffsetPixels, size, run.shadowColor);
        }

        float o = run.outlinePixels;
        if (o > 0)
        {
            // Eight offset copies under the face make an even outline at these small widths.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var offset = new Vector2(MathF.Round(MathF.Cos(a) * o), MathF.Round(MathF.Sin(a) * o));
                Text(font, run, run.position + offset, size, run.outlineColor);
            }
        }

        Text(font, run, run.position, size, run.color);
    }

    private static void Text(Font font, in UITextRun run, Vector2 at, float size, UIColor c)
    {
        var color = new Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        if (run.rotation == 0f)
        {
            Raylib_cs.Raylib.DrawTextEx(font, run.text, at, size, run.spacingPixels, color);
        }
        else
        {
            Raylib_cs.Raylib.DrawTextPro(font, run.text, at, Vector2.Zero, run.rotation, size, run.spacingPixels, color);
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
