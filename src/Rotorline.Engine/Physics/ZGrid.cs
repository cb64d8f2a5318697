namespace Rotorline.Engine;

/// <summary>
/// The broad phase: colliders filed in slices of the z axis, because the game is a long corridor along +z
/// with little width or height. A collider sits in every slice its bounds touch; one longer than
/// <see cref="MaxSpan"/> slices goes to a short list that every query visits (the world never files a collider
/// whose bounds are not finite; should one come, it goes there too). Empty slices go back to a pool, so a corridor that is recycled ahead of the player reuses them;
/// every slice made or reused is given room for as many colliders as the fullest slice has ever held, so
/// once the densest stretch has been seen, filing the recycled corridor allocates nothing.
/// </summary>
internal sealed class ZGrid
{
    public const int MaxSpan = 64;

    private readonly Dictionary<int, Cell> _cells = new();
    private readonly Stack<Cell> _free = new();
    private readonly List<Collider> _oversize = new();
    private float _cellSize;
    private float _inverse;
    private int _capacity = Cell.InitialCapacity;
    private int _minCell = int.MaxValue;
    private int _maxCell = int.MinValue;

    public ZGrid(float cellSize)
    {
        SetCellSize(cellSize);
    }

    public float CellSize => _cellSize;
    public int CellCount => _cells.Count;

    public void SetCellSize(float size)
    {
        if (!(size > 0f) || float.IsInfinity(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "The slice size must be a positive number.");
        _cellSize = size;
        _inverse = 1f / size;
    }

    /// <summary>
    /// Makes room ahead of time for <paramref name="slices"/> slices of <paramref name="collidersPerSlice"/>
    /// colliders each (filed or kept in the pool), so that filing a stretch that long allocates nothing.
    /// </summary>
    public void Reserve(int slices, int collidersPerSlice)
    {
        if (collidersPerSlice > _capacity) _capacity = collidersPerSlice;
        foreach (var cell in _free) cell.Reserve(_capacity);
        while (_cells.Count + _free.Count < slices)
        {
            var cell = new Cell();
            cell.Reserve(_capacity);
            _free.Push(cell);
        }
        _cells.EnsureCapacity(slices);
    }

    /// <summary>Slices filed or waiting in the pool.</summary>
    public int ReservedSlices => _cells.Count + _free.Count;

    public void Insert(Collider c)
    {
        if (!TryCells(c.Shape.Min.Z, c.Shape.Max.Z, out int c0, out int c1))
        {
            c.Oversize = true;
            _oversize.Add(c);
        }
        else
        {
            c.Oversize = false;
            for (int i = c0; i <= c1; i++)
            {
                var cell = CellAt(i);
                cell.Add(c);
                if (cell.Items.Length > _capacity) _capacity = cell.Items.Length;
            }
        }
        c.CellMin = c0;
        c.CellMax = c1;
        c.InGrid = true;
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Oversize)
        {
            int at = _oversize.IndexOf(c);
            if (at >= 0)
            {
                _oversize[at] = _oversize[^1];
                _oversize.RemoveAt(_oversize.Count - 1);
            }
            return;
        }
        for (int i = c.CellMin; i <= c.CellMax; i++)
        {
            if (!_cells.TryGetValue(i, out var cell)) continue;
            cell.Remove(c);
            if (cell.Count == 0)
            {
                _cells.Remove(i);
                _free.Push(cell);
            }
        }
    }

    /// <summary>Files a collider again after its bounds changed; nothing moves while it stays in the same slices.</summary>
    public void Update(Collider c)
    {
        if (c.InGrid)
        {
            bool fits = TryCells(c.Shape.Min.Z, c.Shape.Max.Z, out int c0, out int c1);
            if (fits && !c.Oversize && c0 == c.CellMin && c1 == c.CellMax) return;
            if (!fits && c.Oversize) return;
            Remove(c);
        }
        Insert(c);
    }

    /// <summary>Adds to <paramref name="results"/> every collider filed between the two z values, once each (by stamp).</summary>
    public void Collect(float minZ, float maxZ, int stamp, List<Collider> results)
    {
        for (int i = 0; i < _oversize.Count; i++) Take(_oversize[i], stamp, results);
        if (_cells.Count == 0) return;
        if (float.IsNaN(minZ) || float.IsNaN(maxZ)) return;
        long lo = minZ <= float.MinValue ? long.MinValue : (long)MathF.Floor(Math.Clamp(minZ * _inverse, -4e9f, 4e9f));
        long hi = maxZ >= float.MaxValue ? long.MaxValue : (long)MathF.Floor(Math.Clamp(maxZ * _inverse, -4e9f, 4e9f));
        lo = Math.Max(lo, _minCell);
        hi = Math.Min(hi, _maxCell);
        if (hi < lo) return;
        if (hi - lo + 1 > _cells.Count * 2L)
        {
            // A long range over a sparse grid: visiting the filed slices is cheaper than walking the range.
            foreach (var pair in _cells)
            {
                if (pair.Key < lo || pair.Key > hi) continue;
                var cell = pair.Value;
                for (int j = 0; j < cell.Count; j++) Take(cell.Items[j], stamp, results);
            }
            return;
        }
        for (long i = lo; i <= hi; i++)
        {
            if (!_cells.TryGetValue((int)i, out var cell)) continue;
            for (int j = 0; j < cell.Count; j++) Take(cell.Items[j], stamp, results);
        }
    }

    private static void Take(Collider c, int stamp, List<Collider> results)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        results.Add(c);
    }

    private bool TryCells(float minZ, float maxZ, out int c0, out int c1)
    {
        c0 = c1 = 0;
        if (!float.IsFinite(minZ) || !float.IsFinite(maxZ)) return false;
        float a = MathF.Floor(minZ * _inverse), b = MathF.Floor(maxZ * _inverse);
        if (a < -1e9f || b > 1e9f || b - a + 1f > MaxSpan) return false;
        c0 = (int)a;
        c1 = (int)b;
        return true;
    }

    private Cell CellAt(int index)
    {
        if (_cells.TryGetValue(index, out var cell)) return cell;
        cell = _free.Count > 0 ? _free.Pop() : new Cell();
        cell.Reserve(_capacity);
        _cells.Add(index, cell);
        if (index < _minCell) _minCell = index;
        if (index > _maxCell) _maxCell = index;
        return cell;
    }

    /// <summary>Room per slice that the slices have been given so far (for tests).</summary>
    public int SliceCapacity => _capacity;

    private sealed class Cell
    {
        public const int InitialCapacity = 8;
        public Collider[] Items = new Collider[InitialCapacity];
        public int Count;

        public void Reserve(int capacity)
        {
            if (Items.Length < capacity) Array.Resize(ref Items, capacity);
        }

        public void Add(Collider c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = c;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < Count; i++)
            {
                if (!ReferenceEquals(Items[i], c)) continue;
                Items[i] = Items[--Count];
                Items[Count] = null!;
                return;
            }
        }
    }
}
