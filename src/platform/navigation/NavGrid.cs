using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// The baked walkability map: square cells over the floors' footprint, each with the floor height and
/// whether an agent's centre may stand there (floor present, not within the agent radius of a solid
/// obstacle or of the floor's edge). Paths are found with A* over 8 neighbours (no corner cutting) and
/// pulled straight wherever a straight line stays on walkable cells.
/// </summary>
sealed class NavGrid
{
    public readonly float cell;
    public readonly float originX, originZ;
    public readonly int w, h;
    readonly float[] height;        // NaN: no floor
    readonly bool[] staticOpen;     // walkable as baked
    readonly bool[] dynBlocked;     // covered by a carving obstacle now
    readonly int[] region;          // connected area of statically open cells (0: none)
    readonly List<int> stamped = new();

    // A* scratch, reused between searches.
    float[]? g;
    int[]? parent, seen, done;
    int searchId;

    public NavGrid(float cell, float originX, float originZ, int w, int h)
    {
        this.cell = cell; this.originX = originX; this.originZ = originZ; this.w = w; this.h = h;
        int n = w * h;
        height = new float[n];
        Array.Fill(height, float.NaN);
        staticOpen = new bool[n];
        dynBlocked = new bool[n];
        region = new int[n];
    }

    /// <summary>
    /// The baked grid (not what carving obstacles cover now) for the disk cache, with the floors'
    /// own open cells, which a re-bake around changed solids starts again from.
    /// </summary>
    internal void Write(BinaryWriter o)
    {
        o.Write(cell); o.Write(originX); o.Write(originZ); o.Write(w); o.Write(h);
        o.Write(floorOpen != null);
        o.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(height.AsSpan()));
        o.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(staticOpen.AsSpan()));
        o.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(region.AsSpan()));
        if (floorOpen != null) o.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(floorOpen.AsSpan()));
    }

    /// <summary>A grid written by <see cref="Write"/>; throws <see cref="InvalidDataException"/> on a damaged one.</summary>
    internal static NavGrid Read(BinaryReader r)
    {
        float cell = r.ReadSingle(), originX = r.ReadSingle(), originZ = r.ReadSingle();
        int w = r.ReadInt32(), h = r.ReadInt32();
        bool floors = r.ReadBoolean();
        if (w < 0 || h < 0 || (long)w * h * 9 > r.BaseStream.Length) throw new InvalidDataException($"bad grid size {w} x {h}");
        var g = new NavGrid(cell, originX, originZ, w, h);
        Fill(r, System.Runtime.InteropServices.MemoryMarshal.AsBytes(g.height.AsSpan()));
        Fill(r, System.Runtime.InteropServices.MemoryMarshal.AsBytes(g.staticOpen.AsSpan()));
        Fill(r, System.Runtime.InteropServices.MemoryMarshal.AsBytes(g.region.AsSpan()));
        if (floors)
        {
            g.floorOpen = new bool[w * h];
            Fill(r, System.Runtime.InteropServices.MemoryMarshal.AsBytes(g.floorOpen.AsSpan()));
            Check(g.floorOpen);
        }
        Check(g.staticOpen);
        return g;

        // A bool is one byte of 0 or 1; anything else came from a damaged file.
        static void Check(bool[] cells)
        {
            foreach (var b in System.Runtime.InteropServices.MemoryMarshal.AsBytes(cells.AsSpan()))
                if (b > 1) throw new InvalidDataException("bad cell");
        }

        static void Fill(BinaryReader r, Span<byte> into)
        {
            while (into.Length > 0)
            {
                int n = r.Read(into);
                if (n <= 0) throw new InvalidDataException("cut short");
                into = into[n..];
            }
        }
    }

    public int Count => w * h;
    public bool Empty => w == 0 || h == 0;

    public int Index(int x, int z) => z * w + x;
    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < w && z < h;
    public (int x, int z) CellOf(Vector3 p) => ((int)MathF.Floor((p.X - originX) / cell), (int)MathF.Floor((p.Z - originZ) / cell));
    public Vector3 Center(int x, int z) => new(originX + (x + 0.5f) * cell, height[Index(x, z)], originZ + (z + 0.5f) * cell);
    public Vector3 Center(int i) => Center(i % w, i / w);

    public bool HasFloor(int i) => !float.IsNaN(height[i]);
    public float Height(int i) => height[i];
    public bool Open(int i) => staticOpen[i] && !dynBlocked[i];
    public bool Open(int x, int z) => InGrid(x, z) && Open(Index(x, z));
    public int Region(int i) => region[i];

    public bool OpenAt(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return Open(x, z);
    }

    /// <summary>Floor height under a point, or NaN off the floor.</summary>
    public float HeightAt(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return InGrid(x, z) ? height[Index(x, z)] : float.NaN;
    }

    // ---------------------------------------------------------------- baking

    public void AddFloor(float minX, float minZ, float maxX, float maxZ, float top)
    {
        var (x0, z0) = CellOf(new Vector3(minX, 0, minZ));
        var (x1, z1) = CellOf(new Vector3(maxX, 0, maxZ));
        for (int z = Math.Max(z0, 0); z <= Math.Min(z1, h - 1); z++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, w - 1); x++)
            {
                float cx = originX + (x + 0.5f) * cell, cz = originZ + (z + 0.5f) * cell;
                if (cx < minX || cx > maxX || cz < minZ || cz > maxZ) continue;
                int i = Index(x, z);
                if (float.IsNaN(height[i]) || top > height[i]) height[i] = top;
            }
    }

    bool[]? floorOpen;          // open as far as the floors go, before obstacles

    /// <summary>
    /// Opens every floor cell at least <paramref name="radius"/> from the floor's edge (a missing cell, or
    /// a height step of more than half a unit). The clearance is a square of whole cells, done row then column.
    /// </summary>
    public void OpenFloors(float radius)
    {
        int n = Count;
        var ok = new bool[n];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int i = Index(x, z);
                float hi = height[i];
                if (float.IsNaN(hi)) continue;
                ok[i] = Level(x + 1, z, hi) && Level(x - 1, z, hi) && Level(x, z + 1, hi) && Level(x, z - 1, hi);
            }
        // The edge lies half a cell beyond an edge cell's centre, so cells within radius minus half a cell of it close.
        int k = Math.Max(0, (int)MathF.Ceiling(radius / cell - 0.5f));
        var open = ErodeColumns(ErodeRows(ok, k), k);
        Array.Copy(open, staticOpen, n);
        floorOpen = open;
    }

    /// <summary>No height step of more than half a unit to a neighbouring floor cell.</summary>
    bool Level(int x, int z, float hi)
    {
        if (!InGrid(x, z)) return true;
        float o = height[Index(x, z)];
        return float.IsNaN(o) || MathF.Abs(o - hi) <= 0.5f;
    }

    /// <summary>Keeps a cell only when the k cells on either side along x are kept too.</summary>
    bool[] ErodeRows(bool[] src, int k)
    {
        if (k == 0) return src;
        var dst = new bool[src.Length];
        for (int z = 0; z < h; z++)
        {
            int run = 0, row = z * w;
            for (int x = 0; x < w; x++)
            {
                run = src[row + x] ? run + 1 : 0;
                if (run >= 2 * k + 1) dst[row + x - k] = true;
            }
        }
        return dst;
    }

    bool[] ErodeColumns(bool[] src, int k)
    {
        if (k == 0) return src;
        var dst = new bool[src.Length];
        for (int x = 0; x < w; x++)
        {
            int run = 0;
            for (int z = 0; z < h; z++)
            {
                run = src[z * w + x] ? run + 1 : 0;
                if (run >= 2 * k + 1) dst[(z - k) * w + x] = true;
            }
        }
        return dst;
    }

    /// <summary>Puts the cells of a box (in the ground plane) back to their floor-only state.</summary>
    public void ResetRect(float minX, float minZ, float maxX, float maxZ)
    {
        if (floorOpen == null) return;
        var (x0, z0) = CellOf(new Vector3(minX, 0, minZ));
        var (x1, z1) = CellOf(new Vector3(maxX, 0, maxZ));
        for (int z = Math.Max(z0, 0); z <= Math.Min(z1, h - 1); z++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, w - 1); x++)
            {
                int i = Index(x, z);
                staticOpen[i] = floorOpen[i];
            }
    }

    /// <summary>Closes the cells where an agent's upright body (between climb and height above the floor) would come within radius of the shape.</summary>
    public void Block(in Shape s, float radius, float climb, float agentHeight, bool dynamic = false)
    {
        var (x0, z0) = CellOf(new Vector3(s.min.X - radius, 0, s.min.Z - radius));
        var (x1, z1) = CellOf(new Vector3(s.max.X + radius, 0, s.max.Z + radius));
        float r2 = radius * radius;
        bool upright = s.kind == ShapeKind.Box && MathF.Abs(s.ay.Y) > 0.9999f;
        for (int z = Math.Max(z0, 0); z <= Math.Min(z1, h - 1); z++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, w - 1); x++)
            {
                int i = Index(x, z);
                if (float.IsNaN(height[i])) continue;
                if (dynamic ? dynBlocked[i] || !staticOpen[i] : !staticOpen[i]) continue;
                float lo = height[i] + climb, hi = height[i] + agentHeight;
                if (s.max.Y < lo || s.min.Y > hi) continue;
                float cx = originX + (x + 0.5f) * cell, cz = originZ + (z + 0.5f) * cell;
                float d2;
                if (upright)
                {
                    var l = s.ToLocal(new Vector3(cx, s.center.Y, cz));
                    float dx = MathF.Max(MathF.Abs(l.X) - s.half.X, 0), dz = MathF.Max(MathF.Abs(l.Z) - s.half.Z, 0);
                    d2 = dx * dx + dz * dz;
                }
                else if (s.kind == ShapeKind.Box)
                    d2 = Geometry.SegmentBox(new Vector3(cx, lo, cz), new Vector3(cx, hi, cz), s, out _, out _);
                else
                {
                    float d = MathF.Sqrt(Geometry.SegmentSegment(new Vector3(cx, lo, cz), new Vector3(cx, hi, cz), s.a, s.b, out _, out _)) - s.radius;
                    d2 = d <= 0 ? 0 : d * d;
                }
                if (d2 >= r2) continue;
                if (dynamic) { dynBlocked[i] = true; stamped.Add(i); }
                else staticOpen[i] = false;
            }
    }

    public void ClearDynamic()
    {
        foreach (var i in stamped) dynBlocked[i] = false;
        stamped.Clear();
    }

    public bool HasDynamic => stamped.Count > 0;

    readonly Stack<int> labelStack = new();

    /// <summary>Labels the connected areas of open cells.</summary>
    public void LabelRegions()
    {
        Array.Clear(region);
        int next = 0;
        var stack = labelStack;
        stack.Clear();
        for (int s = 0; s < Count; s++)
        {
            if (!staticOpen[s] || region[s] != 0) continue;
            next++;
            region[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int x = i % w, z = i / w;
                Visit(x + 1, z); Visit(x - 1, z); Visit(x, z + 1); Visit(x, z - 1);
            }
        }

        void Visit(int x, int z)
        {
            if (!InGrid(x, z)) return;
            int j = Index(x, z);
            if (!staticOpen[j] || region[j] != 0) return;
            region[j] = next;
            stack.Push(j);
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The open cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, optionally in one region.</summary>
    public int Nearest(Vector3 p, float maxDistance, int inRegion = 0)
    {
        var (cx, cz) = CellOf(p);
        if (InGrid(cx, cz) && Open(Index(cx, cz)) && (inRegion == 0 || region[Index(cx, cz)] == inRegion)) return Index(cx, cz);
        int maxRing = (int)MathF.Ceiling(maxDistance / cell) + 1;
        int best = -1;
        float bestD = float.MaxValue;
        // Rings outwards; stop once a ring cannot hold anything closer than the best so far.
        int outside = Math.Max(Math.Max(-cx, cx - (w - 1)), Math.Max(-cz, cz - (h - 1)));
        for (int ring = Math.Max(1, outside); ring <= maxRing; ring++)
        {
            if ((ring - 1) * cell > bestD) break;
            if (ring > w + h + outside) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int step = (dz == -ring || dz == ring) ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += step)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!InGrid(x, z)) continue;
                    int i = Index(x, z);
                    if (!Open(i) || (inRegion != 0 && region[i] != inRegion)) continue;
                    var c = Center(x, z);
                    float d = MathF.Sqrt((c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z));
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return bestD <= maxDistance + cell ? best : -1;
    }

    /// <summary>The open cell of a region nearest to <paramref name="p"/>, searching the whole region.</summary>
    public int NearestInRegion(Vector3 p, int inRegion)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            if (region[i] != inRegion || !Open(i)) continue;
            float x = originX + (i % w + 0.5f) * cell - p.X, z = originZ + (i / w + 0.5f) * cell - p.Z;
            float d = x * x + z * z;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Whether the straight line between two points stays on open cells (every cell it touches).</summary>
    public bool LineOpen(Vector3 a, Vector3 b)
    {
        float ax = (a.X - originX) / cell, az = (a.Z - originZ) / cell;
        float bx = (b.X - originX) / cell, bz = (b.Z - originZ) / cell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Open(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = MathF.Abs(dx) < 1e-9f ? float.MaxValue : MathF.Abs(1f / dx);
        float tdz = MathF.Abs(dz) < 1e-9f ? float.MaxValue : MathF.Abs(1f / dz);
        float tx = MathF.Abs(dx) < 1e-9f ? float.MaxValue : (dx > 0 ? (x + 1 - ax) : (ax - x)) * tdx;
        float tz = MathF.Abs(dz) < 1e-9f ? float.MaxValue : (dz > 0 ? (z + 1 - az) : (az - z)) * tdz;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 4;
        while (guard-- > 0)
        {
            if (MathF.Min(tx, tz) > 1f) break;
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner: both side cells must be open, so the line never squeezes between two blocks.
                if (!Open(x + sx, z) || !Open(x, z + sz)) return false;
                x += sx; z += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
            if (!Open(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// A* from one open cell towards another. When the goal cannot be reached, the path ends at the
    /// explored cell nearest to it. Returns the cells from start to end, in a list the next search
    /// fills again (agents plan paths often: the search's lists are kept).
    /// </summary>
    readonly CellQueue openCells = new();
    readonly List<int> foundCells = new();

    public List<int> FindCells(int start, int goal, out bool reached)
    {
        int n = Count;
        if (g == null || g.Length != n) { g = new float[n]; parent = new int[n]; seen = new int[n]; done = new int[n]; searchId = 0; }
        searchId++;
        if (searchId == int.MaxValue) { Array.Clear(seen!); Array.Clear(done!); searchId = 1; }
        var open = openCells;
        open.Clear();
        int w = this.w, gx = goal % w, gz = goal / w;
        static float Heuristic(int i, int w, int gx, int gz)
        {
            int dx = Math.Abs(i % w - gx), dz = Math.Abs(i / w - gz);
            return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
        }
        float H(int i) => Heuristic(i, w, gx, gz);
        g[start] = 0; parent![start] = -1; seen![start] = searchId;
        open.Enqueue(start, H(start));
        int best = start; float bestH = H(start);
        reached = false;
        while (open.TryDequeue(out int cur, out _))
        {
            if (done![cur] == searchId) continue;
            done[cur] = searchId;
            if (cur == goal) { reached = true; best = cur; break; }
            float hc = H(cur);
            if (hc < bestH) { bestH = hc; best = cur; }
            int x = cur % w, z = cur / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!Open(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!Open(x + dx, z) || !Open(x, z + dz))) continue;
                    int j = Index(nx, nz);
                    float cost = g[cur] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (seen[j] == searchId && cost >= g[j]) continue;
                    seen[j] = searchId; g[j] = cost; parent[j] = cur;
                    open.Enqueue(j, cost + H(j));
                }
        }
        var cells = foundCells;
        cells.Clear();
        for (int c = best; c != -1; c = parent[c]) cells.Add(c);
        cells.Reverse();
        return cells;
    }
}
