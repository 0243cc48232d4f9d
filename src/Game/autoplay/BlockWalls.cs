using Game.Ending;
using Spindle;

namespace Game.Autoplay;

/// <summary>
/// The rows of end blocks that close the lane from side to side, where a runner has to shoot one block down to get
/// through. A person picks one block of the wall and keeps shooting it (the one already worn lowest, else the one in
/// front), then runs through the gap it leaves; drifting over to another block half-way throws the work away and
/// the runner stops at the wall. Gathered once per layout; aiming allocates nothing.
/// </summary>
internal sealed class BlockWalls
{
    // How far ahead a wall draws the player's aim: the stream's reach with some to spare.
    private const float Sight = 40f;

    // Two blocks count as worn alike when their heights are this close.
    private const float AlikeHeight = 0.05f;

    // The runner's width; a row that leaves no opening this wide closes the lane.
    private const float BodyWidth = 1.4f;

    private readonly List<NewEndBlock> found = new(32);
    private readonly List<NewEndBlock> blocks = new(32);
    private readonly List<(float Z, int Start, int Count)> rows = new(8);
    private GameObject? gatheredFor;

    public int Rows => rows.Count;

    public void Gather(GameObject layout, float laneHalfWidth)
    {
        if (gatheredFor == layout) return;
        gatheredFor = layout;
        found.Clear();
        blocks.Clear();
        rows.Clear();
        layout.GetComponentsInChildren(found, includeInactive: true);
        found.Sort((a, b) => a.Transform.Position.Z != b.Transform.Position.Z
            ? a.Transform.Position.Z.CompareTo(b.Transform.Position.Z)
            : a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        for (var i = 0; i < found.Count;)
        {
            var z = found[i].Transform.Position.Z;
            var n = 1;
            while (i + n < found.Count && MathF.Abs(found[i + n].Transform.Position.Z - z) < 1f) n++;
            if (ClosesLane(i, n, laneHalfWidth))
            {
                rows.Add((z, blocks.Count, n));
                for (var k = 0; k < n; k++) blocks.Add(found[i + k]);
            }
            i += n;
        }
    }

    // The row's blocks (sorted across the lane) leave no opening a runner fits through.
    private bool ClosesLane(int start, int count, float laneHalfWidth)
    {
        var open = -laneHalfWidth;
        for (var k = start; k < start + count; k++)
        {
            if (found[k].GetComponent<TriggerVolume>() is not { } volume) return false;
            var bounds = volume.WorldBounds;
            if (bounds.Min.X - open >= BodyWidth) return false;
            open = MathF.Max(open, bounds.Max.X);
        }
        return laneHalfWidth - open < BodyWidth;
    }

    /// <summary>Where across the lane to run for the nearest wall ahead, or null when none is in sight.</summary>
    public float? Aim(float x, float z)
    {
        foreach (var (rowZ, start, count) in rows)
        {
            if (rowZ + 1.5f < z) continue;
            if (rowZ - z > Sight) return null;
            // Through a gap already made, else at the block worn lowest (the nearest of those worn alike).
            var best = -1;
            var gap = false;
            for (var k = start; k < start + count; k++)
            {
                var b = blocks[k];
                if (best < 0) { best = k; gap = b.blasted; continue; }
                var bx = MathF.Abs(b.Transform.Position.X - x);
                var nearer = bx < MathF.Abs(blocks[best].Transform.Position.X - x);
                if (b.blasted != gap)
                {
                    if (b.blasted) { best = k; gap = true; }
                    continue;
                }
                if (gap)
                {
                    if (nearer) best = k;
                    continue;
                }
                var lower = b.BlockHeight < blocks[best].BlockHeight - AlikeHeight;
                var alike = MathF.Abs(b.BlockHeight - blocks[best].BlockHeight) <= AlikeHeight;
                if (lower || (alike && nearer)) best = k;
            }
            return blocks[best].Transform.Position.X;
        }
        return null;
    }
}
