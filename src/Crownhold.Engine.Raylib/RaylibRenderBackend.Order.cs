using System.Numerics;
using RenderBatch = Crownhold.Engine.Rendering.RenderBatch;

namespace Crownhold.Engine.Raylib;

/// <summary>The solid batches, in the order that lets the depth test spare the most shading (see <see cref="OpaqueOrder"/>).</summary>
public sealed partial class RaylibRenderBackend
{
    private (OpaqueOrder order, int index, bool mayFade)[] opaqueOrder = new (OpaqueOrder, int, bool)[64];

    private void DrawOpaque(IReadOnlyList<RenderBatch> batches)
    {
        int count = batches.Count;
        if (opaqueOrder.Length < count)
        {
            opaqueOrder = new (OpaqueOrder, int, bool)[Math.Max(count, opaqueOrder.Length * 2)];
        }

        for (int i = 0; i < count; i++)
        {
            var batch = batches[i];
            opaqueOrder[i] = (Measure(batch), i, MayFade(batch.mesh, batch.instances));
        }

        // Sorted by index as well, so that equal keys keep the queue's order from frame to frame.
        Array.Sort(opaqueOrder, 0, count, OrderComparer.Instance);
        for (int i = 0; i < count; i++)
        {
            var (_, index, mayFade) = opaqueOrder[i];
            var batch = batches[index];
            DrawBatch(batch.mesh, batch.look, batch.instances, litMaterial, true, mayFade);
        }
    }

    /// <summary>The batch's highest point and its nearest instance's distance from the camera.</summary>
    private OpaqueOrder Measure(RenderBatch batch)
    {
        var bounds = batch.mesh.bounds;
        var e = bounds.extents;
        float top = float.MinValue;
        float nearest = float.MaxValue;
        foreach (ref readonly var m in batch.instances)
        {
            var centre = Vector3.Transform(bounds.center, m);
            top = MathF.Max(top, centre.Y + (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z));
            nearest = MathF.Min(nearest, Vector3.DistanceSquared(centre, cameraPosition));
        }

        return new OpaqueOrder(top, MathF.Sqrt(nearest));
    }

    private sealed class OrderComparer : IComparer<(OpaqueOrder order, int index, bool mayFade)>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare((OpaqueOrder order, int index, bool mayFade) x, (OpaqueOrder order, int index, bool mayFade) y)
        {
            int c = x.order.CompareTo(y.order);
            return c != 0 ? c : x.index.CompareTo(y.index);
        }
    }
}
