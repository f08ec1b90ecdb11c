/*
 * Covers the path from an item's model to its icon, and the inventory cells that show it.
 * IconShot.Frame is checked on geometry alone, without a GPU. ItemManager is then run for one
 * step, once without an icon renderer and once with a fake one, to see which items get a new icon.
 * The real catalogue and grades come from the kingdom's managers template, while the smaller cases
 * build their own templates.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Crownhold.Game.Items;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.Items;

/// <summary>Item icons drawn from the items' models, their fallback headless, and the grades' inventory cells.</summary>
public sealed class ItemIconTests
{
    private static ContentDatabase Content => KingdomScenario.Content;

    /// <summary>Every item of the catalogue, as the kingdom's item manager lists them.</summary>
    private static List<Template> Catalogue()
    {
        var managers = Content.Get<Template>("templates/world/kingdom-managers");
        // Single throws unless the template holds exactly one manager, and inactive objects are
        // searched too.
        var manager = managers.root.GetComponentsInChildren<ItemManager>(includeInactive: true).Single();
        // An empty catalogue would let the loops over it pass without checking anything.
        Assert.NotEmpty(manager.items);
        return manager.items;
    }

    [Fact]
    public void Every_item_model_is_framed_whole_inside_its_icon()
    {
        foreach (var template in Catalogue())
        {
            var shot = IconShot.Frame(template);
            Assert.True(shot is not null, $"{template.name} has no model to draw");
            Assert.True(shot.halfSize > 0.01f, $"{template.name} frames to nothing");
            foreach (var part in shot.parts)
            {
                var b = part.mesh.bounds;
                // The three signs pick one of the box's eight corners; (-1, 1, 1), for example,
                // takes the low x side and the high y and z sides. If the corners lie within the
                // ranges, so does the rest of the box, because the transforms keep it convex.
                foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    foreach (var sy in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
                        {
                            // Bounds are in the mesh's own space, so a corner goes through the
                            // part's matrix to the template's root, which serves as the world
                            // here, and then to the camera.
                            var corner = Vector3.Transform(b.center + (b.extents * new Vector3(sx, sy, sz)), part.localToRoot);
                            var p = Vector3.Transform(corner, shot.worldToCamera);
                            Assert.InRange(p.X, shot.center.X - shot.halfSize, shot.center.X + shot.halfSize);
                            Assert.InRange(p.Y, shot.center.Y - shot.halfSize, shot.center.Y + shot.halfSize);
                            // Depth is compared without a change of sign, so the camera matrix has
                            // to measure it in the same direction as near and far.
                            Assert.InRange(p.Z, shot.near, shot.far);
                        }
                    }
                }
            }
        }
    }

    [Fact]
    public void A_shot_leaves_out_hidden_parts_and_a_model_without_meshes_has_none()
    {
        var material = new Material();
        var template = new Template("Trinket", root =>
        {
            root.AddComponent<MeshRenderer>().primitive = PrimitiveType.Box;
            root.GetComponent<MeshRenderer>()!.sharedMaterials = [material];
            var far = new SceneObject("FarAway", root);
            // If this hidden box counted, it would appear as a second part and, unless seen end
            // on, widen the frame far beyond the range checked below.
            far.transform.localPosition = new Vector3(50f, 0f, 0f);
            far.AddComponent<MeshRenderer>().primitive = PrimitiveType.Box;
            far.GetComponent<MeshRenderer>()!.sharedMaterials = [material];
            far.SetActive(false);
        });

        var shot = IconShot.Frame(template)!;
        Assert.Single(shot.parts);
        Assert.InRange(shot.halfSize, 0.5f, 1.5f);
        // A child without a renderer gives nothing to frame, and the result is null instead of an
        // empty shot.
        Assert.Null(IconShot.Frame(new Template("Empty", root => new SceneObject("Marker", root))));
    }

    [Fact]
    public void Headless_items_keep_their_built_in_icons()
    {
        using var host = new GameHost();
        host.NewScene();
        var items = Catalogue();
        // The icons are noted before the manager exists, because drawn icons are written onto the
        // templates' own Item components.
        var before = items.ToDictionary(t => t, t => t.root.GetComponent<Item>()!.icon);
        new SceneObject("Items").AddComponent<ItemManager>().items = items;
        // The drawn-icon test sees its new icons after one step, so one step is also enough here
        // to expose an unwanted replacement.
        host.Step();

        foreach (var template in items)
        {
            var icon = template.root.GetComponent<Item>()!.icon;
            Assert.Same(before[template], icon);
            // The comparison above would also pass if the icon had already been replaced before it
            // was noted; the prefix rules that out, as drawn icons are named "icon/".
            Assert.StartsWith("ui/", icon!.assetPath, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void With_an_icon_renderer_the_catalogue_takes_drawn_icons_once_and_keeps_its_own_where_none_is_drawn()
    {
        using var host = new GameHost();
        host.NewScene();
        var bow = Definition<WeaponItem>("bow");
        var scrolls = Definition<ConsumableItem>("scrolls");
        var authored = UISprites.Scroll;
        scrolls.root.GetComponent<Item>()!.icon = authored;
        var renderer = new FakeIcons { skip = scrolls };
        // The backend is in place before the manager is added and stepped, so the catalogue finds
        // a renderer when it looks for one.
        host.runtime.GetSystem<RenderWorld>().backend = renderer;
        new SceneObject("Items").AddComponent<ItemManager>().items = [bow, scrolls];
        host.Step();

        var icon = bow.root.GetComponent<Item>()!.icon!;
        Assert.Equal("icon/" + bow.name, icon.assetPath);
        Assert.Same(authored, scrolls.root.GetComponent<Item>()!.icon);
        // Both items are asked for in catalogue order, including the one the renderer declines.
        Assert.Equal([bow.name, scrolls.name], renderer.asked);

        // A second catalogue (a reloaded scene) draws only what is still missing.
        Assert.Equal(0, ItemIcons.RenderMissing([bow, scrolls], renderer));
        Assert.Same(icon, bow.root.GetComponent<Item>()!.icon);
        // The bow is not asked for again, as it already has a drawn icon. The scrolls are, since a
        // declined drawing leaves nothing behind to mark the attempt, and the count of 0 above
        // covers only icons that were drawn.
        Assert.Equal([bow.name, scrolls.name, scrolls.name], renderer.asked);
    }

    [Fact]
    public void Every_grade_has_an_inventory_cell_framed_in_its_colour_with_an_icon_a_type_badge_a_level_a_count_and_hidden_status_badges()
    {
        var managers = Content.Get<Template>("templates/world/kingdom-managers");
        var manager = managers.root.GetComponentsInChildren<ItemManager>(includeInactive: true).Single();
        Assert.Equal(6, manager.grades.Count);
        var cells = new HashSet<Template>();
        for (int i = 0; i < manager.grades.Count; i++)
        {
            var grade = manager.grades[i];
            var cell = grade.InventoryCell;
            Assert.True(cell is not null, $"grade {grade.label} has no inventory cell");
            // Add returns false for a template already in the set, which exposes two grades using
            // the same cell.
            Assert.True(cells.Add(cell), $"grade {grade.label} shares its cell");
            var frame = cell.root.GetComponent<UIImage>()!;
            // Comparing hex text rounds both colours to eight bits a channel, so tiny float
            // differences don't matter.
            Assert.Equal(grade.color.ToHex(), frame.color.ToHex());
            Assert.NotNull(cell.root.transform.Find("item_icon")?.sceneObject.GetComponent<UIImage>());
            Assert.NotNull(cell.root.transform.Find("type/type_icon")?.sceneObject.GetComponent<UIImage>());
            var level = cell.root.transform.Find("level")?.sceneObject.GetComponent<UIText>();
            var count = cell.root.transform.Find("count")?.sceneObject.GetComponent<UIText>();
            Assert.NotNull(level);
            Assert.NotNull(count);
            // The first five grades show a level on a fresh cell; the one at index 5 has an empty
            // text.
            Assert.Equal(i < 5 ? "LVL 1" : string.Empty, level.text);

            // The screens switch these on; a fresh cell shows none of them.
            foreach (string badge in new[] { "lock", "check", "FuseIcon", "UpgradeArrowCell/UpgradeArrow" })
            {
                var found = cell.root.transform.Find(badge);
                Assert.True(found is not null, $"grade {grade.label}'s cell has no '{badge}'");
                // This reads the badge's own switch, so for the upgrade arrow the inner object
                // must be off, whatever the state of the cell around it.
                Assert.False(found.sceneObject.activeSelf, $"grade {grade.label}'s '{badge}' shows on a fresh cell");
            }
        }

        // Fixed colours are set for five grades only; the sixth is merely required to match its
        // own frame.
        string[] colours = ["#9AA0A6FF", "#5BBF4AFF", "#3D8BFFFF", "#A35BFFFF", "#FF9A2EFF"];
        Assert.Equal(colours, manager.grades.Take(5).Select(g => g.color.ToHex()));
    }

    private static Template Definition<T>(string id)
        where T : Item, new() => new(id, root => root.AddComponent<T>().prefabId = id);

    /// <summary>
    /// It needs both interfaces: one to be accepted as the RenderWorld's backend, the other to be
    /// asked for icons.
    /// </summary>
    private sealed class FakeIcons : IRenderBackend, IIconRenderer
    {
        public readonly List<string> asked = [];
        public Template? skip;

        public void Render(RenderWorld world)
        {
        }

        public Sprite? RenderIcon(Template template, int size)
        {
            // The name is noted before the refusal, so declined requests show up in the list too.
            asked.Add(template.name);
            if (template == skip)
            {
                return null;
            }

            // A fresh atlas for each call gives each fake icon a texture of its own; the buffer
            // holds four bytes a pixel.
            var atlas = new SpriteAtlas(256);
            return atlas.Add("icon/" + template.name, size, size, new byte[size * size * 4]);
        }
    }
}
