/*
 * Collects UI geometry and text as flat lists, plus commands that refer to them in draw order.
 * Each added item carries the clip from the latest SetClip, and EnsureBatch extends the last
 * command when texture and clip still match, so the order of calls decides both layering and batch
 * count. The Add methods only append, so call Clear before building a new frame.
 */
using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>What the canvases draw this frame, in order; a backend turns it into GPU calls.</summary>
public sealed class UIDrawList
{
    public readonly List<UIVertex> vertices = new(4096);
    public readonly List<UIDrawCommand> commands = new(256);
    public readonly List<UITextRun> texts = new(128);

    private bool clipActive;
    private UIRectArea clipRect;

    public void Clear()
    {
        vertices.Clear();
        commands.Clear();
        texts.Clear();
        clipActive = false;
    }

    /// <summary>Sets the clip of the geometry that follows (screen pixels), or none.</summary>
    public void SetClip(bool active, UIRectArea rect)
    {
        // Affects later additions only; commands already recorded keep their own copy of the clip.
        clipActive = active;
        clipRect = rect;
    }

    /// <summary>
    /// How many GPU batches this list costs: a backend batch ends when the texture (a font size counts
    /// as a texture) or the clip changes.
    /// </summary>
    public int EstimatedDrawCalls
    {
        get
        {
            int calls = 0;
            object? lastTexture = null;
            bool lastClipped = false;
            UIRectArea lastClip = default;
            for (int i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                // The text key is a boxed tuple, so Equals below compares it by value. The size is
                // cut to an integer: 14.2 and 14.9 in one font share a key.
                object? tex = c.kind == UIDrawKind.Text ? (texts[c.textIndex].font, (int)texts[c.textIndex].pixelSize) : c.texture;
                // Clip rectangles count only when clipping is on, since unclipped commands may
                // still carry an old one.
                if (i == 0 || !Equals(tex, lastTexture) || c.clipped != lastClipped || (c.clipped && c.clip != lastClip))
                {
                    calls++;
                }

                lastTexture = tex;
                lastClipped = c.clipped;
                lastClip = c.clip;
            }

            return calls;
        }
    }

    public void AddTriangle(UITexture texture, in UIVertex a, in UIVertex b, in UIVertex c)
    {
        // Must run before the vertices are added, because a new command takes its start from the
        // current vertex count.
        EnsureBatch(texture, 3);
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
    }

    /// <summary>A quad of corners in order lower-left, upper-left, upper-right, lower-right.</summary>
    public void AddQuad(UITexture texture, in UIVertex p0, in UIVertex p1, in UIVertex p2, in UIVertex p3)
    {
        // The quad becomes two triangles sharing the p0 to p2 diagonal, hence six vertices from
        // four corners.
        EnsureBatch(texture, 6);
        vertices.Add(p0);
        vertices.Add(p1);
        vertices.Add(p2);
        vertices.Add(p0);
        vertices.Add(p2);
        vertices.Add(p3);
    }

    public void AddText(in UITextRun run)
    {
        texts.Add(run);
        // A text command also ends the current triangle run, so geometry added afterwards starts a
        // new command and stays above the text.
        commands.Add(new UIDrawCommand { kind = UIDrawKind.Text, textIndex = texts.Count - 1, clipped = clipActive, clip = clipRect });
    }

    public static UIVertex Vertex(Vector2 position, Vector2 uv, Color color)
    {
        return new UIVertex
        {
            position = position,
            uv = uv,
            r = ToByte(color.r),
            g = ToByte(color.g),
            b = ToByte(color.b),
            a = ToByte(color.a),
        };
    }

    /// <summary>
    /// Clamping first stops out-of-range colours from wrapping: 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);

    private void EnsureBatch(UITexture texture, int count)
    {
        int n = commands.Count;
        if (n > 0)
        {
            var last = commands[n - 1];
            // Only the last command is tried; joining an earlier one would change the draw order
            // and break its contiguous vertex range.
            if (last.kind == UIDrawKind.Triangles && last.texture == texture && last.clipped == clipActive && (!clipActive || last.clip == clipRect))
            {
                last.count += count;
                // The command is a struct, so the changed copy has to be written back.
                commands[n - 1] = last;
                return;
            }
        }

        commands.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Triangles,
            texture = texture,
            start = vertices.Count,
            count = count,
            clipped = clipActive,
            clip = clipRect,
        });
    }
}
