/*
 * Paints the interface's images in code and hands them out as sprites. The first read of a sprite
 * property, the atlas or the name list runs Build, which draws the whole set and packs it into one
 * atlas; later reads return the same objects. Each shape is a distance function, negative inside,
 * passed to a fill, and later fills land on top of earlier ones, so the order of the calls is part
 * of the picture. Drawing coordinates run downwards, as the crown's tips at small y show.
 */
using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>The game's built-in UI images, drawn at load time into one shared atlas page.</summary>
public static class UISprites
{
    public static readonly Color Parchment = Color.FromHex("#F4E4C1");
    public static readonly Color DarkBrown = Color.FromHex("#5A3A1E");
    public static readonly Color Gold = Color.FromHex("#E8B339");
    public static readonly Color DarkGold = Color.FromHex("#A8761C");

    /// <summary>
    /// One thread runs Build while others wait for its result. An exception thrown by Build is kept
    /// and thrown again on each later read, so a failed build is not retried.
    /// </summary>
    private static readonly Lazy<Set> set = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Atlas => set.Value.atlas;

    /// <summary>A small white square: untinted quads and tinted solid shapes.</summary>
    public static Sprite White => set.Value.white;

    /// <summary>A parchment panel with a brown outline and a gold inner line, 9-sliced.</summary>
    public static Sprite Panel => set.Value.panel;

    /// <summary>A white rounded bar with a soft rim, 9-sliced; tint it for fills and plain buttons.</summary>
    public static Sprite RoundedBar => set.Value.bar;

    /// <summary>A white disc with a dark rim and a highlight: a round button, tinted by colour.</summary>
    public static Sprite RoundButton => set.Value.roundButton;

    public static Sprite Circle => set.Value.circle;

    /// <summary>A white ring, for radial dials.</summary>
    public static Sprite Ring => set.Value.ring;

    public static Sprite Coin => set.Value.coin;

    public static Sprite Crown => set.Value.crown;

    public static Sprite Scroll => set.Value.scroll;

    /// <summary>An arrow pointing right (rotate the rect for other directions).</summary>
    public static Sprite Arrow => set.Value.arrow;

    /// <summary>The names content uses for the built-in images ("ui/panel").</summary>
    public static IEnumerable<string> Names => All.Select(s => s.assetPath);

    /// <summary>A built-in image by its name ("ui/coin"), or null.</summary>
    public static Sprite? Find(string name)
    {
        // Names match exactly, including case, and the search itself triggers the build if nothing
        // has yet.
        foreach (var s in All)
        {
            if (s.assetPath == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Find and Names see only what is listed here, so a new sprite needs an entry as well as its
    /// field, property and drawing code. Each read makes a new array holding the same sprites.
    /// </summary>
    private static Sprite[] All => [White, Panel, RoundedBar, RoundButton, Circle, Ring, Coin, Crown, Scroll, Arrow];

    private static Set Build()
    {
        var atlas = new SpriteAtlas(1024);
        var s = new Set { atlas = atlas };

        var white = new ProceduralImage(8, 8);
        // A constant negative distance puts every pixel inside the shape, so the whole cell is
        // filled.
        white.Fill(_ => -10f, Color.white);
        var whiteCell = atlas.Add("ui/white", 8, 8, white.pixels);

        // Sample only the middle so filtering never reaches the transparent gutter around it.
        var wr = whiteCell.pixelRect;
        // Keeps the middle 4 x 4 of the 8 x 8 cell, two pixels in from each side. This sprite is
        // constructed directly rather than returned by the atlas, so its name is set here for Find
        // to match.
        s.white = new Sprite(whiteCell.texture, new UIRectArea(wr.x + 2, wr.y + 2, 4, 4)) { assetPath = "ui/white" };

        var panel = new ProceduralImage(96, 96);
        var pc = new Vector2(48, 48);
        panel.FillOutlined(p => ProceduralImage.RoundedBox(p, pc, new Vector2(47, 47), 26), Parchment, DarkBrown, 5f);
        panel.Fill(p => MathF.Abs(ProceduralImage.RoundedBox(p, pc, new Vector2(37, 37), 17)) - 1.2f, Gold.WithAlpha(0.9f));
        // The 34-pixel borders must contain the rounded corners, or stretching would distort them:
        // the outer curve ends at 1 + 26 = 27 and the inner one at 11 + 17 = 28.
        s.panel = atlas.Add("ui/panel", 96, 96, panel.pixels, new Vector4(34, 34, 34, 34));

        var bar = new ProceduralImage(48, 48);
        var bc = new Vector2(24, 24);
        bar.FillOutlined(p => ProceduralImage.RoundedBox(p, bc, new Vector2(23, 23), 16), Color.white, new Color(0.62f, 0.62f, 0.62f), 3f);
        // The corner curve ends at 1 + 16 = 17, within the 20-pixel border, which leaves an
        // 8-pixel middle to stretch.
        s.bar = atlas.Add("ui/bar", 48, 48, bar.pixels, new Vector4(20, 20, 20, 20));

        var round = new ProceduralImage(128, 128);
        var rc = new Vector2(64, 64);
        // The shadow goes first, four pixels lower than the disc. It reaches y = 128 and the disc
        // y = 123, so a thin crescent stays visible below.
        round.Fill(p => ProceduralImage.Circle(p, rc + new Vector2(0, 4), 60), new Color(0, 0, 0, 0.35f));
        round.FillOutlined(p => ProceduralImage.Circle(p, rc, 59), Color.white, new Color(0.45f, 0.45f, 0.45f), 6f);
        round.Fill(p => ProceduralImage.RoundedBox(p, new Vector2(64, 36), new Vector2(34, 12), 12), new Color(1, 1, 1, 0.35f));
        s.roundButton = atlas.Add("ui/round-button", 128, 128, round.pixels);

        var circle = new ProceduralImage(128, 128);
        circle.Fill(p => ProceduralImage.Circle(p, rc, 62), Color.white);
        s.circle = atlas.Add("ui/circle", 128, 128, circle.pixels);

        var ring = new ProceduralImage(128, 128);
        // A band ten pixels to either side of radius 52, so from 42 to 62; its outer edge matches
        // the plain circle's radius.
        ring.Fill(p => MathF.Abs(ProceduralImage.Circle(p, rc, 52)) - 10, Color.white);
        s.ring = atlas.Add("ui/ring", 128, 128, ring.pixels);

        var coin = new ProceduralImage(96, 96);
        var cc = new Vector2(48, 48);
        coin.FillOutlined(p => ProceduralImage.Circle(p, cc, 44), Gold, DarkBrown, 4f);
        // An engraved ring between radii 28.5 and 33.5, drawn over the gold face.
        coin.Fill(p => MathF.Abs(ProceduralImage.Circle(p, cc, 31)) - 2.5f, DarkGold);
        coin.Fill(p => ProceduralImage.RoundedBox(p, cc, new Vector2(5, 15), 4), DarkGold);
        coin.Fill(p => ProceduralImage.RoundedBox(p, new Vector2(36, 28), new Vector2(9, 4), 4), new Color(1, 1, 1, 0.45f));
        s.coin = atlas.Add("ui/coin", 96, 96, coin.pixels);

        var crown = new ProceduralImage(112, 96);
        Vector2[] crownShape =
        [
            new(14, 82), new(98, 82), new(104, 26), new(78, 48), new(56, 14), new(34, 48), new(8, 26),
        ];
        // Subtracting 1 from the distance grows the polygon by a pixel all round.
        crown.FillOutlined(p => ProceduralImage.Polygon(p, crownShape) - 1f, Gold, DarkBrown, 4.5f);
        crown.Fill(p => ProceduralImage.RoundedBox(p, new Vector2(56, 70), new Vector2(36, 5), 3), DarkGold);
        crown.FillOutlined(p => ProceduralImage.Circle(p, new Vector2(56, 52), 7), new Color(0.85f, 0.2f, 0.25f), DarkBrown, 2f);
        // The three balls are centred two pixels above the crown's tips and drawn after the body,
        // so they cover the points.
        crown.FillOutlined(p => ProceduralImage.Circle(p, new Vector2(8, 24), 6), Gold, DarkBrown, 2f);
        crown.FillOutlined(p => ProceduralImage.Circle(p, new Vector2(56, 12), 6), Gold, DarkBrown, 2f);
        crown.FillOutlined(p => ProceduralImage.Circle(p, new Vector2(104, 24), 6), Gold, DarkBrown, 2f);
        s.crown = atlas.Add("ui/crown", 112, 96, crown.pixels);

        var scroll = new ProceduralImage(96, 96);
        scroll.FillOutlined(p => ProceduralImage.RoundedBox(p, new Vector2(48, 48), new Vector2(30, 34), 4), Parchment, DarkBrown, 4f);
        // The rollers are drawn after the sheet to hide its ends at y = 14 and y = 82, and reach
        // ten pixels past it on each side.
        scroll.FillOutlined(p => ProceduralImage.RoundedBox(p, new Vector2(48, 15), new Vector2(40, 9), 9), new Color(0.9f, 0.78f, 0.55f), DarkBrown, 4f);
        scroll.FillOutlined(p => ProceduralImage.RoundedBox(p, new Vector2(48, 81), new Vector2(40, 9), 9), new Color(0.9f, 0.78f, 0.55f), DarkBrown, 4f);
        for (int i = 0; i < 3; i++)
        {
            float y = 36 + (i * 12);
            // Gives lines at y = 36, 48 and 60 with half-widths 18, 14 and 10. The lambda captures
            // the loop's single i, so the widths depend on the fill evaluating it before the next
            // turn.
            scroll.Fill(p => ProceduralImage.RoundedBox(p, new Vector2(48, y), new Vector2(18 - (i * 4), 2), 2), DarkBrown.WithAlpha(0.7f));
        }

        s.scroll = atlas.Add("ui/scroll", 96, 96, scroll.pixels);

        var arrow = new ProceduralImage(96, 96);
        // The outline mirrors about y = 48, the cell's middle: the shaft spans 36 to 60, the head
        // 14 to 82, and the tip lies at x = 86.
        Vector2[] arrowShape = [new(12, 36), new(50, 36), new(50, 14), new(86, 48), new(50, 82), new(50, 60), new(12, 60)];
        arrow.FillOutlined(p => ProceduralImage.Polygon(p, arrowShape), Color.white, new Color(0.25f, 0.2f, 0.15f), 5f);
        s.arrow = atlas.Add("ui/arrow", 96, 96, arrow.pixels);
        return s;
    }

    /// <summary>
    /// The fields start as null despite their types, so Build has to assign each one before it
    /// returns the set.
    /// </summary>
    private sealed class Set
    {
        public SpriteAtlas atlas = null!;
        public Sprite white = null!;
        public Sprite panel = null!;
        public Sprite bar = null!;
        public Sprite roundButton = null!;
        public Sprite circle = null!;
        public Sprite ring = null!;
        public Sprite coin = null!;
        public Sprite crown = null!;
        public Sprite scroll = null!;
        public Sprite arrow = null!;
    }
}
