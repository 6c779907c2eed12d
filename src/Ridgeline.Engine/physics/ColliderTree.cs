using System.Numerics;

namespace Ridgeline.Engine;

// Bounding-volume tree over the colliders that stay put, so a cast in a large level
// visits only the few boxes along its way. Rebuilt when colliders join or leave, refitted
// when one of them moves.
internal sealed class ColliderTree
{
    private const int LeafSize = 4;
    private Node[] nodes = new Node[16];
    private Collider[] items = Array.Empty<Collider>();
    private Vector3[] centers = Array.Empty<Vector3>();
    private int nodeCount;

    internal struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Start; // first item of a leaf, or the right child of an inner node
        public int Count; // items in a leaf; 0 for an inner node (left child is the next node)
    }

    public int Count { get; private set; }

    public ReadOnlySpan<Node> Nodes => nodes.AsSpan(0, nodeCount);

    public Collider[] Items => items;

    public void Build(List<Collider> source)
    {
        Count = source.Count;
        if (items.Length < Count)
        {
            items = new Collider[Math.Max(Count, items.Length * 2)];
            centers = new Vector3[items.Length];
        }
        for (var i = 0; i < Count; i++)
        {
            items[i] = source[i];
            centers[i] = source[i].shape.Bounds.Center;
        }
        for (var i = Count; i < items.Length && items[i] != null; i++) items[i] = null!;
        nodeCount = 0;
        if (Count == 0) return;
        var needed = 2 * Count;
        if (nodes.Length < needed) nodes = new Node[needed];
        BuildRange(0, Count);
    }

    // Recomputes every box bottom-up after static colliders moved (children follow parents in the array).
    public void Refit()
    {
        for (var i = nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref nodes[i];
            if (n.Count > 0)
            {
                LeafBounds(n.Start, n.Count, out n.Min, out n.Max);
            }
            else
            {
                ref var l = ref nodes[i + 1];
                ref var r = ref nodes[n.Start];
                n.Min = Vector3.Min(l.Min, r.Min);
                n.Max = Vector3.Max(l.Max, r.Max);
            }
        }
    }

    private int BuildRange(int start, int count)
    {
        var index = nodeCount++;
        LeafBounds(start, count, out var min, out var max);
        nodes[index].Min = min;
        nodes[index].Max = max;
        if (count <= LeafSize)
        {
            nodes[index].Start = start;
            nodes[index].Count = count;
            return index;
        }
        // Split at the median of the centres along the longest spread.
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (var i = start; i < start + count; i++)
        {
            cmin = Vector3.Min(cmin, centers[i]);
            cmax = Vector3.Max(cmax, centers[i]);
        }
        var spread = cmax - cmin;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        var mid = start + count / 2;
        Select(start, start + count - 1, mid, axis);
        nodes[index].Count = 0;
        BuildRange(start, mid - start);
        nodes[index].Start = BuildRange(mid, start + count - mid);
        return index;
    }

    private void LeafBounds(int start, int count, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = start; i < start + count; i++)
        {
            var b = items[i].shape.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
    }

    // Quickselect on the centre coordinate, so the split needs no full sort.
    private void Select(int lo, int hi, int k, int axis)
    {
        while (lo < hi)
        {
            var pivot = Coord(centers[(lo + hi) >> 1], axis);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Coord(centers[i], axis) < pivot) i++;
                while (Coord(centers[j], axis) > pivot) j--;
                if (i <= j)
                {
                    (centers[i], centers[j]) = (centers[j], centers[i]);
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    private static float Coord(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
