using EngineMesh = Crownhold.Engine.Rendering.Mesh;

namespace Crownhold.Engine.Raylib;

/// <summary>A mesh's triangle corners in upload winding, with corners that share a key welded into one.</summary>
internal static class MeshWeld
{
    /// <summary>
    /// The distinct keys in the order first met, and for each corner (three per triangle, in
    /// <see cref="GlSpace.Winding"/> order) the index of its key among them.
    /// </summary>
    public static (List<TKey> unique, int[] order) Corners<TKey>(EngineMesh mesh, Func<int, TKey> keyOf)
        where TKey : notnull
    {
        var tris = mesh.triangles;
        int corners = tris.Length;
        var weld = new Dictionary<TKey, int>(corners);
        var order = new int[corners];
        var unique = new List<TKey>(corners);
        for (int i = 0; i < corners; i += 3)
        {
            var (a, b, c) = GlSpace.Winding(tris[i], tris[i + 1], tris[i + 2]);
            int slot = i;
            foreach (int index in (ReadOnlySpan<int>)[a, b, c])
            {
                var key = keyOf(index);
                if (!weld.TryGetValue(key, out int at))
                {
                    at = unique.Count;
                    unique.Add(key);
                    weld[key] = at;
                }

                order[slot++] = at;
            }
        }

        return (unique, order);
    }
}
