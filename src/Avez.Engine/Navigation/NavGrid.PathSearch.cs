using System.Numerics;

namespace Avez.Engine.Navigation;

// NavGrid: planning paths (A* over the cells, then straightening) and testing lines across the grid.
public sealed partial class NavGrid
{
    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>, keeping
    /// <paramref name="radius"/> clear of blocked cells where the path is straightened. A start or destination on a
    /// blocked cell or just off the grid moves to the nearest walkable cell within <see cref="SnapCells"/>. When there
    /// is no way to the destination, <paramref name="allowPartial"/> gives a <see cref="NavPathStatus.Partial"/> path
    /// to the reachable cell nearest it (what a walker heading there should do); otherwise, and whenever the start has
    /// no walkable cell near it, the path is left invalid. Returns whether the path can be followed: complete, or
    /// partial when that was allowed.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path, float radius = 0f, bool allowPartial = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        EnsureBuilt();
        LastSearchExpanded = 0;
        if (_builtWidth == 0 || _builtDepth == 0 || !(CellSize > 0f))
            return false;
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
            return false;
        from.Y = to.Y = Origin.Y;
        if (!TrySnap(ref from, out var start))
            return false;
        var reachable = TrySnap(ref to, out var goal);
        if (!reachable && !allowPartial)
            return false;
        var cells = Search(start, reachable ? goal : -1, to, out var nearest);
        if (cells == 0)
        {
            if (!allowPartial)
                return false;
            cells = CellPathTo(nearest);
            to = CenterOf(nearest, _builtWidth);
            Straighten(from, to, cells, MathF.Max(0f, radius), path);
            path.Finish(NavPathStatus.Partial);
            return true;
        }
        Straighten(from, to, cells, MathF.Max(0f, radius), path);
        path.Finish(NavPathStatus.Complete);
        return true;
    }

    /// <summary>Whether a walker of <paramref name="radius"/> can go straight from one point to another over walkable cells.</summary>
    public bool Raycast(Vector3 from, Vector3 to, float radius = 0f)
    {
        EnsureBuilt();
        return CellSize > 0f && Clear(from, to, MathF.Max(0f, radius));
    }

    /// <summary>Moves the point to the nearest walkable cell's centre when its own cell is blocked or off the grid.</summary>
    private bool TrySnap(ref Vector3 point, out int cell)
    {
        var size = CellSize;
        var u = (int)MathF.Floor((point.X - Origin.X) / size);
        var v = (int)MathF.Floor((point.Z - Origin.Z) / size);
        if (IsOpen(u, v))
        {
            cell = v * _builtWidth + u;
            return true;
        }
        var bestDistance = float.PositiveInfinity;
        var best = -1;
        for (var ring = 1; ring <= SnapCells && best < 0; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring)
                        continue;
                    var x = u + dx;
                    var z = v + dz;
                    if (!IsOpen(x, z))
                        continue;
                    var d = Vector3.DistanceSquared(CellCenter(x, z), point);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = z * _builtWidth + x;
                    }
                }
            }
        }
        cell = best;
        if (best < 0)
            return false;
        point = CellCenter(best % _builtWidth, best / _builtWidth);
        return true;
    }

    private bool IsOpen(int x, int z) => (uint)x < (uint)_builtWidth && (uint)z < (uint)_builtDepth && !_blocked[z * _builtWidth + x];

    /// <summary>
    /// A* from cell to cell; leaves the cells of the path, start first, in <see cref="_cellPath"/> and returns how many.
    /// With no way to <paramref name="goal"/> (or no goal cell, -1) it returns 0 and gives, in <paramref name="nearest"/>,
    /// the cell it reached that is nearest <paramref name="target"/>.
    /// </summary>
    private int Search(int start, int goal, Vector3 target, out int nearest)
    {
        var width = _builtWidth;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        var generation = _generation;
        // The heuristic aims at the target in cell units, so a search with no goal cell still heads its way first.
        var goalX = goal >= 0 ? goal % width : (target.X - Origin.X) / CellSize - 0.5f;
        var goalZ = goal >= 0 ? goal / width : (target.Z - Origin.Z) / CellSize - 0.5f;
        _heapCount = 0;
        Open(start, 0f, -1, Heuristic(start % width, start / width, goalX, goalZ), generation);
        var expanded = 0;
        var found = false;
        nearest = start;
        var nearestDistance = float.PositiveInfinity;
        while (_heapCount > 0)
        {
            var current = Pop();
            expanded++;
            if (current == goal)
            {
                found = true;
                break;
            }
            _closed[current] = true;
            var cx = current % width;
            var cz = current / width;
            var gap = Vector2.DistanceSquared(new Vector2(cx, cz), new Vector2(goalX, goalZ));
            if (gap < nearestDistance || (gap == nearestDistance && _cost[current] < _cost[nearest]))
                (nearest, nearestDistance) = (current, gap);
            var baseCost = _cost[current];
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!IsOpen(nx, nz))
                        continue;
                    var diagonal = dx != 0 && dz != 0;
                    // No squeezing past the corner of a blocked cell.
                    if (diagonal && (!IsOpen(cx + dx, cz) || !IsOpen(cx, cz + dz)))
                        continue;
                    var next = nz * width + nx;
                    if (_stamp[next] == generation && _closed[next])
                        continue;
                    var cost = baseCost + (diagonal ? Diagonal : 1f);
                    if (_stamp[next] == generation)
                    {
                        if (cost >= _cost[next])
                            continue;
                        _cost[next] = cost;
                        _parent[next] = current;
                        _priority[next] = cost + Heuristic(nx, nz, goalX, goalZ);
                        SiftUp(_heapIndex[next]);
                    }
                    else
                    {
                        Open(next, cost, current, cost + Heuristic(nx, nz, goalX, goalZ), generation);
                    }
                }
            }
        }
        LastSearchExpanded = expanded;
        return found ? CellPathTo(goal) : 0;
    }

    /// <summary>Follows the parents of the last search back from <paramref name="end"/>; the cells go into <see cref="_cellPath"/>, start first.</summary>
    private int CellPathTo(int end)
    {
        var count = 0;
        for (var c = end; c >= 0; c = _parent[c])
            _cellPath[count++] = c;
        Array.Reverse(_cellPath, 0, count);
        return count;
    }

    /// <summary>Octile distance, nudged up a hair so ties favour cells nearer the goal.</summary>
    private static float Heuristic(int x, int z, float goalX, float goalZ)
    {
        var dx = MathF.Abs(x - goalX);
        var dz = MathF.Abs(z - goalZ);
        var (small, large) = dx < dz ? (dx, dz) : (dz, dx);
        return (large - small + Diagonal * small) * 1.0001f;
    }

    private void Open(int cell, float cost, int parent, float priority, int generation)
    {
        _stamp[cell] = generation;
        _closed[cell] = false;
        _cost[cell] = cost;
        _parent[cell] = parent;
        _priority[cell] = priority;
        var index = _heapCount++;
        _heap[index] = cell;
        _heapIndex[cell] = index;
        SiftUp(index);
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int index)
    {
        var cell = _heap[index];
        var priority = _priority[cell];
        while (index > 0)
        {
            var parentIndex = (index - 1) >> 1;
            var parent = _heap[parentIndex];
            if (_priority[parent] <= priority)
                break;
            _heap[index] = parent;
            _heapIndex[parent] = index;
            index = parentIndex;
        }
        _heap[index] = cell;
        _heapIndex[cell] = index;
    }

    private void SiftDown(int index)
    {
        var cell = _heap[index];
        var priority = _priority[cell];
        var count = _heapCount;
        while (true)
        {
            var child = index * 2 + 1;
            if (child >= count)
                break;
            if (child + 1 < count && _priority[_heap[child + 1]] < _priority[_heap[child]])
                child++;
            var childCell = _heap[child];
            if (_priority[childCell] >= priority)
                break;
            _heap[index] = childCell;
            _heapIndex[childCell] = index;
            index = child;
        }
        _heap[index] = cell;
        _heapIndex[cell] = index;
    }

    /// <summary>String-pulls the cell path: from each corner, heads for the farthest path point it can see.</summary>
    private void Straighten(Vector3 from, Vector3 to, int cells, float radius, NavPath path)
    {
        var width = _builtWidth;
        path.Add(from);
        var anchor = from;
        var anchorIsCell = false;
        var i = 0;
        while (true)
        {
            if (Clear(anchor, to, radius))
                break;
            if (i + 1 >= cells)
                break;
            var next = CenterOf(_cellPath[i + 1], width);
            if (!anchorIsCell && !Clear(anchor, next, radius))
            {
                // The start is off its cell's centre and cannot head straight on: go by the centre first.
                anchor = CenterOf(_cellPath[i], width);
                path.Add(anchor);
                anchorIsCell = true;
                continue;
            }
            var k = i + 1;
            while (k + 1 < cells && Clear(anchor, CenterOf(_cellPath[k + 1], width), radius))
                k++;
            anchor = CenterOf(_cellPath[k], width);
            anchorIsCell = true;
            path.Add(anchor);
            i = k;
        }
        if (Vector3.DistanceSquared(anchor, to) > 1e-12f || path.CornerCount == 1)
            path.Add(to);
    }

    private Vector3 CenterOf(int cell, int width) => CellCenter(cell % width, cell / width);

    /// <summary>The centre line and, for a radius, the two lines beside it, all over walkable cells.</summary>
    private bool Clear(Vector3 from, Vector3 to, float radius)
    {
        var size = CellSize;
        var u0 = (from.X - Origin.X) / size;
        var v0 = (from.Z - Origin.Z) / size;
        var u1 = (to.X - Origin.X) / size;
        var v1 = (to.Z - Origin.Z) / size;
        if (!Traverse(u0, v0, u1, v1))
            return false;
        if (radius <= 0f)
            return true;
        var du = u1 - u0;
        var dv = v1 - v0;
        var length = MathF.Sqrt(du * du + dv * dv);
        if (length < 1e-6f)
            return true;
        var r = radius / size;
        var pu = -dv / length * r;
        var pv = du / length * r;
        return Traverse(u0 + pu, v0 + pv, u1 + pu, v1 + pv) && Traverse(u0 - pu, v0 - pv, u1 - pu, v1 - pv);
    }

    /// <summary>Walks every cell the segment crosses (in cell units); through an exact corner both side cells must be open.</summary>
    private bool Traverse(float u0, float v0, float u1, float v1)
    {
        var x = (int)MathF.Floor(u0);
        var z = (int)MathF.Floor(v0);
        var endX = (int)MathF.Floor(u1);
        var endZ = (int)MathF.Floor(v1);
        if (!IsOpen(x, z) || !IsOpen(endX, endZ))
            return false;
        var du = u1 - u0;
        var dv = v1 - v0;
        var stepX = du > 0f ? 1 : du < 0f ? -1 : 0;
        var stepZ = dv > 0f ? 1 : dv < 0f ? -1 : 0;
        var deltaX = stepX != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        var maxX = stepX > 0 ? (x + 1 - u0) * deltaX : stepX < 0 ? (u0 - x) * deltaX : float.PositiveInfinity;
        var maxZ = stepZ > 0 ? (z + 1 - v0) * deltaZ : stepZ < 0 ? (v0 - z) * deltaZ : float.PositiveInfinity;
        var steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        for (var s = 0; s < steps && (x != endX || z != endZ); s++)
        {
            if (MathF.Min(maxX, maxZ) > 1f)
                break;
            if (MathF.Abs(maxX - maxZ) <= 1e-5f)
            {
                if (!IsOpen(x + stepX, z) || !IsOpen(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
                s++;
            }
            else if (maxX < maxZ)
            {
                x += stepX;
                maxX += deltaX;
            }
            else
            {
                z += stepZ;
                maxZ += deltaZ;
            }
            if (!IsOpen(x, z))
                return false;
        }
        return true;
    }
}
