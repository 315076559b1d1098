namespace Bellarune.Platform;

/// <summary>
/// Still colliders filed under the cells of a grid over the ground (x and z) that their boxes
/// cover, so a query near her (the follow camera's lines, a character's step) looks at the few in
/// the cells it crosses instead of every collider in a strip across the whole world. Cells are
/// clamped at the grid's edges for boxes and queries alike, so a box outside the grid is still
/// found by every query whose box meets it.
/// </summary>
sealed class ColliderGrid
{
    /// <summary>Cells along each side at most; a larger world gets larger cells.</summary>
    const int MaxSide = 128;
    const float Cell = 2f;

    float x0, z0, inv = 1f;
    int w, h;
    List<Collider>?[] cells = [];
    int stamp;

    /// <summary>Empties the grid and spans it over the given ground.</summary>
    public void Reset(float minX, float minZ, float maxX, float maxZ)
    {
        foreach (var list in cells) list?.Clear();
        if (!(maxX >= minX && maxZ >= minZ)) { minX = minZ = 0; maxX = maxZ = 0; }
        float size = MathF.Max(Cell, MathF.Max(maxX - minX, maxZ - minZ) / MaxSide);
        int nw = Math.Clamp((int)MathF.Ceiling((maxX - minX) / size) + 1, 1, MaxSide);
        int nh = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) / size) + 1, 1, MaxSide);
        x0 = minX; z0 = minZ; inv = 1f / size;
        if (nw * nh != cells.Length) cells = new List<Collider>?[nw * nh];
        w = nw; h = nh;
    }

    /// <summary>Lets go of every collider (a scene swap).</summary>
    public void Clear()
    {
        foreach (var list in cells) list?.Clear();
    }

    // Clamped before the cast, so far-off and endless values land in the edge cells.
    int Col(float x) => Clamp(MathF.Floor((x - x0) * inv), w);
    int Row(float z) => Clamp(MathF.Floor((z - z0) * inv), h);
    static int Clamp(float f, int n) => !(f > 0) ? 0 : f >= n - 1 ? n - 1 : (int)f;

    /// <summary>How many cells a box covers; int.MaxValue for a box that is not a number.</summary>
    public int CellsUnder(System.Numerics.Vector3 min, System.Numerics.Vector3 max)
    {
        if (float.IsNaN(min.X + min.Z + max.X + max.Z)) return int.MaxValue;
        return (Col(max.X) - Col(min.X) + 1) * (Row(max.Z) - Row(min.Z) + 1);
    }

    /// <summary>Files a collider under the cells of its present box.</summary>
    public void Add(Collider c)
    {
        c.gridX0 = Col(c.shape.min.X); c.gridX1 = Col(c.shape.max.X);
        c.gridZ0 = Row(c.shape.min.Z); c.gridZ1 = Row(c.shape.max.Z);
        for (int z = c.gridZ0; z <= c.gridZ1; z++)
            for (int x = c.gridX0; x <= c.gridX1; x++)
                (cells[z * w + x] ??= new List<Collider>()).Add(c);
    }

    /// <summary>Files a collider that moved under the cells of its new box, when they changed.</summary>
    public void Move(Collider c)
    {
        if (Col(c.shape.min.X) == c.gridX0 && Col(c.shape.max.X) == c.gridX1 && Row(c.shape.min.Z) == c.gridZ0 && Row(c.shape.max.Z) == c.gridZ1) return;
        for (int z = c.gridZ0; z <= c.gridZ1; z++)
            for (int x = c.gridX0; x <= c.gridX1; x++)
            {
                var list = cells[z * w + x]!;
                int i = list.IndexOf(c);
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
        Add(c);
    }

    /// <summary>Each collider filed under the cells the box covers, once, in no particular order.</summary>
    public void Gather(System.Numerics.Vector3 min, System.Numerics.Vector3 max, List<Collider> into)
    {
        int s = ++stamp;
        int xa = Col(min.X), xb = Col(max.X), za = Row(min.Z), zb = Row(max.Z);
        for (int z = za; z <= zb; z++)
            for (int x = xa; x <= xb; x++)
            {
                var list = cells[z * w + x];
                if (list == null) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.gridStamp == s) continue;
                    c.gridStamp = s;
                    into.Add(c);
                }
            }
    }
}
