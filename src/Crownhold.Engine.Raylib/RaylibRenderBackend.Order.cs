using RenderBatch = Crownhold.Engine.Rendering.RenderBatch;

namespace Crownhold.Engine.Raylib;

/// <summary>The solid batches, in the order that lets the depth test spare the most shading (see <see cref="OpaqueOrder"/>).</summary>
public sealed partial class RaylibRenderBackend
{
    private (OpaqueOrder order, int index, LitVariant where)[] opaqueOrder = new (OpaqueOrder, int, LitVariant)[64];

    private void DrawOpaque(IReadOnlyList<RenderBatch> batches)
    {
        int count = batches.Count;
        if (opaqueOrder.Length < count)
        {
            opaqueOrder = new (OpaqueOrder, int, LitVariant)[Math.Max(count, opaqueOrder.Length * 2)];
        }

        for (int i = 0; i < count; i++)
        {
            var batch = batches[i];
            var where = Survey(batch.mesh, batch.instances, out var order);
            opaqueOrder[i] = (order, i, where);
        }

        // Sorted by index as well, so that equal keys keep the queue's order from frame to frame.
        Array.Sort(opaqueOrder, 0, count, OrderComparer.Instance);
        for (int i = 0; i < count; i++)
        {
            var (_, index, where) = opaqueOrder[i];
            var batch = batches[index];
            DrawBatch(batch.mesh, batch.look, batch.instances, litMaterial, true, where);
        }

        WarmUpOne(litMaterial);
    }

    private sealed class OrderComparer : IComparer<(OpaqueOrder order, int index, LitVariant where)>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare((OpaqueOrder order, int index, LitVariant where) x, (OpaqueOrder order, int index, LitVariant where) y)
        {
            int c = x.order.CompareTo(y.order);
            return c != 0 ? c : x.index.CompareTo(y.index);
        }
    }
}
