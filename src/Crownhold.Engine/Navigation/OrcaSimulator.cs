using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// Optimal reciprocal collision avoidance in the ground plane. Each step, every agent takes the
/// velocity nearest to its preferred one that keeps it clear of its nearest neighbours for the time
/// horizon, each pair sharing the effort half and half. A locked agent stands still and the others
/// take the whole effort of passing it. Optional wall segments (walkable side on their left) bound
/// how fast an agent may close in on them. Neighbours come from a uniform grid rebuilt each step.
/// Deterministic for a given order of agents; allocates only when the agent count grows.
/// </summary>
public sealed class OrcaSimulator
{
    private Vector2[] position = new Vector2[16];
    private Vector2[] velocity = new Vector2[16];
    private Vector2[] newVelocity = new Vector2[16];
    private Vector2[] prefVelocity = new Vector2[16];
    private OrcaAgentSettings[] settings = new OrcaAgentSettings[16];
    private bool[] locked = new bool[16];

    private int[] agentCell = new int[16];

    // Agents at exactly the same distance from one another are taken in this order: row by row over
    // cells of half the neighbour distance, then by agent. It is the order the neighbour search met them
    // in before it went ring by ring, kept so that recorded nights play out the same.
    private int[] tieOrder = new int[16];
    private int[] cellAgents = new int[16];
    private int[] cellStart = new int[2];
    private float gridMinX;
    private float gridMinY;
    private float gridCell = 1f;
    private int gridColumns = 1;
    private int gridRows = 1;

    private Vector2[] wallA = [];
    private Vector2[] wallB = [];
    private int[] wallCellStart = [0, 0];
    private int[] wallCells = [];
    private float wallMinX;
    private float wallMinY;
    private float wallCell = 1f;
    private int wallColumns = 1;
    private int wallRows = 1;

    // Scratch memory per worker thread (the first is the calling thread's).
    private readonly Workspace[] workspaces = new Workspace[ParallelJobs.WorkerSlots];
    private readonly VelocityJob velocityJob;
    private int maxNeighboursSeen = 16;
    private float stepDt;

    public OrcaSimulator() => velocityJob = new VelocityJob(this);

    public int Count { get; private set; }

    /// <summary>Agents per chunk of work handed to a thread: big enough to pay for the hand-over.</summary>
    internal int parallelChunk { get; set; } = 128;

    /// <summary>Crowds smaller than this are worked out on the calling thread alone.</summary>
    internal int parallelFrom { get; set; } = 256;

    public int WallCount => wallA.Length;

    public int AddAgent(Vector2 at, in OrcaAgentSettings agent)
    {
        if (Count == position.Length)
        {
            int n = Count * 2;
            Array.Resize(ref position, n);
            Array.Resize(ref velocity, n);
            Array.Resize(ref newVelocity, n);
            Array.Resize(ref prefVelocity, n);
            Array.Resize(ref settings, n);
            Array.Resize(ref locked, n);
            Array.Resize(ref agentCell, n);
            Array.Resize(ref tieOrder, n);
            Array.Resize(ref cellAgents, n);
        }

        int i = Count++;
        position[i] = at;
        velocity[i] = Vector2.Zero;
        prefVelocity[i] = Vector2.Zero;
        settings[i] = agent;
        locked[i] = false;
        EnsureNeighbourBuffers(agent.maxNeighbours);
        return i;
    }

    /// <summary>Keeps the agents' memory; the count drops to zero.</summary>
    public void Clear() => Count = 0;

    public Vector2 GetPosition(int agent) => position[agent];

    public void SetPosition(int agent, Vector2 at) => position[agent] = at;

    public Vector2 GetVelocity(int agent) => velocity[agent];

    public void SetVelocity(int agent, Vector2 v) => velocity[agent] = v;

    public Vector2 GetPreferredVelocity(int agent) => prefVelocity[agent];

    public void SetPreferredVelocity(int agent, Vector2 v) => prefVelocity[agent] = v;

    public OrcaAgentSettings GetSettings(int agent) => settings[agent];

    public void SetSettings(int agent, in OrcaAgentSettings agentSettings)
    {
        settings[agent] = agentSettings;
        EnsureNeighbourBuffers(agentSettings.maxNeighbours);
    }

    public bool IsLocked(int agent) => locked[agent];

    public void SetLocked(int agent, bool value) => locked[agent] = value;

    /// <summary>Sets the walls agents keep clear of; each runs with the walkable side on its left.</summary>
    public void SetWalls(IReadOnlyList<(Vector2 a, Vector2 b)> walls)
    {
        int n = walls.Count;
        wallA = new Vector2[n];
        wallB = new Vector2[n];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            wallA[i] = walls[i].a;
            wallB[i] = walls[i].b;
            minX = MathF.Min(minX, MathF.Min(walls[i].a.X, walls[i].b.X));
            minY = MathF.Min(minY, MathF.Min(walls[i].a.Y, walls[i].b.Y));
            maxX = MathF.Max(maxX, MathF.Max(walls[i].a.X, walls[i].b.X));
            maxY = MathF.Max(maxY, MathF.Max(walls[i].a.Y, walls[i].b.Y));
        }

        if (n == 0)
        {
            wallCellStart = [0, 0];
            wallCells = [];
            wallColumns = wallRows = 1;
            return;
        }

        float w = MathF.Max(maxX - minX, 1e-3f);
        float h = MathF.Max(maxY - minY, 1e-3f);
        wallCell = MathF.Max(MathF.Sqrt(w * h / n) * 2f, 1f);
        wallColumns = Math.Clamp((int)MathF.Ceiling(w / wallCell), 1, 512);
        wallRows = Math.Clamp((int)MathF.Ceiling(h / wallCell), 1, 512);
        wallCell = MathF.Max(w / wallColumns, h / wallRows) * 1.0001f;
        wallMinX = minX;
        wallMinY = minY;
        wallCellStart = new int[(wallColumns * wallRows) + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? fill = pass == 1 ? (int[])wallCellStart.Clone() : null;
            for (int i = 0; i < n; i++)
            {
                WallCellRange(wallA[i], wallB[i], 0f, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = (y * wallColumns) + x;
                        if (fill is null)
                        {
                            wallCellStart[cell + 1]++;
                        }
                        else
                        {
                            wallCells[fill[cell]++] = i;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (int c = 1; c < wallCellStart.Length; c++)
                {
                    wallCellStart[c] += wallCellStart[c - 1];
                }

                wallCells = new int[wallCellStart[^1]];
            }
        }
    }

    /// <summary>Computes every agent's new velocity from the current positions and velocities,
    /// then takes them as the current velocities. Positions do not move.</summary>
    public void ComputeVelocities(float dt)
    {
        if (dt <= 0f || Count == 0)
        {
            return;
        }

        BuildGrid();
        stepDt = dt;

        // Each agent's new velocity reads only the step's inputs, so agents can be worked out on several
        // threads at once with the same result.
        ParallelJobs.For(Count, parallelChunk, parallelFrom, velocityJob);
        (velocity, newVelocity) = (newVelocity, velocity);
    }

    /// <summary>Computes the new velocities and moves every agent by them.</summary>
    public void Step(float dt)
    {
        ComputeVelocities(dt);
        for (int i = 0; i < Count; i++)
        {
            position[i] += velocity[i] * dt;
        }
    }

    /// <summary>Whether agent a comes before agent b among neighbours at the same distance.</summary>
    private bool TiesBefore(int a, int b) => tieOrder[a] != tieOrder[b] ? tieOrder[a] < tieOrder[b] : a < b;

    private void Insert(int[] index, float[] distSq, ref int count, int max, int agent, float d)
    {
        // Keeps the nearest ones, sorted by distance and then by the tie order, so that the order the
        // cells are visited in never shows.
        int at = count < max ? count++ : max - 1;
        while (at > 0 && (distSq[at - 1] > d || (distSq[at - 1] == d && TiesBefore(agent, index[at - 1]))))
        {
            index[at] = index[at - 1];
            distSq[at] = distSq[at - 1];
            at--;
        }

        index[at] = agent;
        distSq[at] = d;
    }

    private void EnsureNeighbourBuffers(int maxNeighbours) => maxNeighboursSeen = Math.Max(maxNeighboursSeen, maxNeighbours);

    private Workspace WorkspaceOf(int worker)
    {
        var w = workspaces[worker] ??= new Workspace();
        w.Fit(maxNeighboursSeen, wallA.Length);
        return w;
    }

    private void BuildGrid()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float range = 0f;
        for (int i = 0; i < Count; i++)
        {
            var p = position[i];
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
            range = MathF.Max(range, settings[i].neighbourDist);
        }

        float w = MathF.Max(maxX - minX, 1e-3f);
        float h = MathF.Max(maxY - minY, 1e-3f);

        // Cells of a quarter of the neighbour distance, so that a crowd's nearest ones are found in the
        // first rings, but never many more cells than agents.
        float cell = MathF.Max(MathF.Max(range * 0.25f, 0.5f), MathF.Sqrt(w * h / (4f * Count)));
        gridColumns = Math.Max((int)(w / cell) + 1, 1);
        gridRows = Math.Max((int)(h / cell) + 1, 1);
        gridCell = cell;
        gridMinX = minX;
        gridMinY = minY;
        int cells = gridColumns * gridRows;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        }

        float tieCell = MathF.Max(MathF.Max(range * 0.5f, 0.5f), MathF.Sqrt(w * h / (4f * Count)));
        int tieColumns = Math.Max((int)(w / tieCell) + 1, 1);
        Array.Clear(cellStart, 0, cells + 1);
        for (int i = 0; i < Count; i++)
        {
            tieOrder[i] = ((int)((position[i].Y - minY) / tieCell) * tieColumns) + (int)((position[i].X - minX) / tieCell);
            int cx = (int)((position[i].X - minX) / cell);
            int cy = (int)((position[i].Y - minY) / cell);
            int c = (cy * gridColumns) + cx;
            agentCell[i] = c;
            cellStart[c + 1]++;
        }

        for (int c = 1; c <= cells; c++)
        {
            cellStart[c] += cellStart[c - 1];
        }

        // Fill by walking the agents backwards into decreasing slots, so each cell lists its
        // agents in increasing order and cellStart ends up at the cells' first slots.
        for (int i = Count - 1; i >= 0; i--)
        {
            int c = agentCell[i];
            int slot = --cellStart[c + 1];
            cellAgents[slot] = i;
        }

        // After the backward fill, cellStart[c + 1] holds the start of cell c; shift back.
        for (int c = 0; c < cells; c++)
        {
            cellStart[c] = cellStart[c + 1];
        }

        cellStart[cells] = Count;
    }

    /// <summary>
    /// The agent's nearest neighbours within its range, at most its maximum, sorted by distance (ties by
    /// agent order): cells are visited ring by ring outwards from the agent's own, and the search stops at
    /// the first ring that cannot hold anything nearer than the farthest one kept.
    /// </summary>
    internal int FindNeighbours(int self) => FindNeighbours(self, WorkspaceOf(0));

    /// <summary>The k-th neighbour the last <see cref="FindNeighbours(int)"/> found.</summary>
    internal int NeighbourAt(int k) => WorkspaceOf(0).neighbourIndex[k];

    private int FindNeighbours(int self, Workspace w)
    {
        var s = settings[self];
        int max = s.maxNeighbours;
        if (max <= 0)
        {
            return 0;
        }

        var p = position[self];
        float rangeSq = s.neighbourDist * s.neighbourDist;
        int count = 0;
        int cx = Math.Clamp((int)((p.X - gridMinX) / gridCell), 0, gridColumns - 1);
        int cy = Math.Clamp((int)((p.Y - gridMinY) / gridCell), 0, gridRows - 1);
        int rings = Math.Max(Math.Max(cx, gridColumns - 1 - cx), Math.Max(cy, gridRows - 1 - cy));
        for (int r = 0; r <= rings; r++)
        {
            // Every cell of ring r lies at least r - 1 whole cells away from the agent.
            float gap = (r - 1) * gridCell;
            if (r > 1 && gap * gap > rangeSq)
            {
                break;
            }

            int y0 = cy - r, y1 = cy + r;
            int x0 = Math.Max(cx - r, 0), x1 = Math.Min(cx + r, gridColumns - 1);
            if (y0 >= 0)
            {
                for (int x = x0; x <= x1; x++)
                {
                    ScanCell(w, self, p, x, y0, max, ref count, ref rangeSq);
                }
            }

            if (r > 0 && y1 < gridRows)
            {
                for (int x = x0; x <= x1; x++)
                {
                    ScanCell(w, self, p, x, y1, max, ref count, ref rangeSq);
                }
            }

            int sideY0 = Math.Max(y0 + 1, 0), sideY1 = Math.Min(y1 - 1, gridRows - 1);
            for (int y = sideY0; y <= sideY1 && r > 0; y++)
            {
                if (cx - r >= 0)
                {
                    ScanCell(w, self, p, cx - r, y, max, ref count, ref rangeSq);
                }

                if (cx + r < gridColumns)
                {
                    ScanCell(w, self, p, cx + r, y, max, ref count, ref rangeSq);
                }
            }
        }

        return count;
    }

    /// <summary>Offers the agents of one cell (skipped when the whole cell is out of range).</summary>
    private void ScanCell(Workspace w, int self, Vector2 p, int x, int y, int max, ref int count, ref float rangeSq)
    {
        int cell = (y * gridColumns) + x;
        int end = cellStart[cell + 1];
        int k = cellStart[cell];
        if (k == end)
        {
            return;
        }

        float cellX0 = gridMinX + (x * gridCell);
        float cellY0 = gridMinY + (y * gridCell);
        float dx = p.X < cellX0 ? cellX0 - p.X : p.X > cellX0 + gridCell ? p.X - cellX0 - gridCell : 0f;
        float dy = p.Y < cellY0 ? cellY0 - p.Y : p.Y > cellY0 + gridCell ? p.Y - cellY0 - gridCell : 0f;
        if ((dx * dx) + (dy * dy) > rangeSq)
        {
            return;
        }

        var idx = w.neighbourIndex;
        var dsq = w.neighbourDistSq;
        for (; k < end; k++)
        {
            int other = cellAgents[k];
            if (other == self)
            {
                continue;
            }

            float d = Vector2.DistanceSquared(p, position[other]);
            if (count < max ? d < rangeSq : d < rangeSq || (d == rangeSq && TiesBefore(other, idx[count - 1])))
            {
                Insert(idx, dsq, ref count, max, other, d);
                if (count == max)
                {
                    rangeSq = dsq[count - 1];
                }
            }
        }
    }

    private void WallCellRange(Vector2 a, Vector2 b, float margin, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.X, b.X) - margin - wallMinX) / wallCell), 0, wallColumns - 1);
        x1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.X, b.X) + margin - wallMinX) / wallCell), 0, wallColumns - 1);
        y0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.Y, b.Y) - margin - wallMinY) / wallCell), 0, wallRows - 1);
        y1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.Y, b.Y) + margin - wallMinY) / wallCell), 0, wallRows - 1);
    }

    private int AddWallLines(int self, float dt, Workspace ws)
    {
        var s = settings[self];
        var p = position[self];
        float range = (s.timeHorizonObst * s.maxSpeed) + s.radius;
        float invTime = s.timeHorizonObst > 0f ? 1f / s.timeHorizonObst : 1f / dt;
        WallCellRange(p, p, range, out int x0, out int y0, out int x1, out int y1);
        if (p.X + range < wallMinX || p.Y + range < wallMinY
            || p.X - range > wallMinX + (wallColumns * wallCell) || p.Y - range > wallMinY + (wallRows * wallCell))
        {
            return 0;
        }

        int stamp = ++ws.wallStampValue;
        var wallStamp = ws.wallStamp;
        int count = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = (y * wallColumns) + x;
                for (int k = wallCellStart[cell]; k < wallCellStart[cell + 1]; k++)
                {
                    int wall = wallCells[k];
                    if (wallStamp[wall] == stamp)
                    {
                        continue;
                    }

                    wallStamp[wall] = stamp;
                    var a = wallA[wall];
                    var b = wallB[wall];
                    if (NavGeometry.Cross(a, b, p) < 0f)
                    {
                        // Behind the wall (already off the walkable side): not ours to hold back.
                        continue;
                    }

                    var q = NavGeometry.ClosestOnSegment(p, a, b);
                    var away = p - q;
                    float dist = away.Length();
                    if (dist >= range)
                    {
                        continue;
                    }

                    Vector2 n;
                    if (dist > 1e-6f)
                    {
                        n = away / dist;
                    }
                    else
                    {
                        var along = Vector2.Normalize(b - a);
                        n = new Vector2(-along.Y, along.X);
                    }

                    // Closing speed towards the wall at most (gap / horizon); out of it within a step.
                    float minAway = dist > s.radius ? -(dist - s.radius) * invTime : (s.radius - dist) / dt;
                    ws.EnsureLines(count + 1 + s.maxNeighbours);
                    ws.lines[count++] = new OrcaLine { point = n * minAway, direction = new Vector2(n.Y, -n.X) };
                }
            }
        }

        return count;
    }

    private Vector2 NewVelocity(int self, float dt, Workspace ws)
    {
        var s = settings[self];
        ws.EnsureLines(s.maxNeighbours + 8);
        int lineCount = wallA.Length > 0 ? AddWallLines(self, dt, ws) : 0;
        int obstacleLines = lineCount;
        int neighbours = FindNeighbours(self, ws);
        ws.EnsureLines(lineCount + neighbours);
        var lines = ws.lines;
        var neighbourIndex = ws.neighbourIndex;

        var p = position[self];
        var v = velocity[self];
        float invHorizon = 1f / s.timeHorizon;
        float invDt = 1f / dt;
        for (int k = 0; k < neighbours; k++)
        {
            int other = neighbourIndex[k];
            var relPos = position[other] - p;
            var relVel = v - velocity[other];
            float distSq = relPos.LengthSquared();
            float combined = s.radius + settings[other].radius;
            float combinedSq = combined * combined;
            Vector2 direction;
            Vector2 u;
            if (distSq > combinedSq)
            {
                // Apart: the nearest way out of the truncated cone of colliding velocities.
                var w = relVel - (invHorizon * relPos);
                float wLenSq = w.LengthSquared();
                float dot1 = Vector2.Dot(w, relPos);
                if (dot1 < 0f && dot1 * dot1 > combinedSq * wLenSq)
                {
                    float wLen = MathF.Sqrt(wLenSq);
                    var unitW = w / wLen;
                    direction = new Vector2(unitW.Y, -unitW.X);
                    u = ((combined * invHorizon) - wLen) * unitW;
                }
                else
                {
                    float leg = MathF.Sqrt(distSq - combinedSq);
                    if (NavGeometry.Det(relPos, w) > 0f)
                    {
                        direction = new Vector2((relPos.X * leg) - (relPos.Y * combined), (relPos.X * combined) + (relPos.Y * leg)) / distSq;
                    }
                    else
                    {
                        direction = -new Vector2((relPos.X * leg) + (relPos.Y * combined), (-relPos.X * combined) + (relPos.Y * leg)) / distSq;
                    }

                    u = (Vector2.Dot(relVel, direction) * direction) - relVel;
                }
            }
            else
            {
                // Overlapping: get apart within this step.
                var w = relVel - (invDt * relPos);
                float wLen = w.Length();
                Vector2 unitW;
                if (wLen > 1e-6f)
                {
                    unitW = w / wLen;
                }
                else
                {
                    // Same place and speed: split along a fixed axis, each agent its own way.
                    unitW = self < other ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
                    wLen = 0f;
                }

                direction = new Vector2(unitW.Y, -unitW.X);
                u = ((combined * invDt) - wLen) * unitW;
            }

            float share = locked[other] ? 1f : 0.5f;
            lines[lineCount++] = new OrcaLine { point = v + (share * u), direction = direction };
        }

        var all = new ReadOnlySpan<OrcaLine>(lines, 0, lineCount);
        var result = Vector2.Zero;
        int failed = OrcaSolver.Solve(all, s.maxSpeed, prefVelocity[self], false, ref result);
        if (failed < lineCount)
        {
            OrcaSolver.SolveLeastViolation(all, obstacleLines, failed, s.maxSpeed, ws.spare, ref result);
        }

        return result;
    }

    /// <summary>One thread's scratch memory: the neighbour list, the half-planes and the walls seen.</summary>
    private sealed class Workspace
    {
        public int[] neighbourIndex = new int[16];
        public float[] neighbourDistSq = new float[16];
        public OrcaLine[] lines = new OrcaLine[32];
        public OrcaLine[] spare = new OrcaLine[32];
        public int[] wallStamp = [];
        public int wallStampValue;

        public void Fit(int maxNeighbours, int walls)
        {
            if (maxNeighbours > neighbourIndex.Length)
            {
                neighbourIndex = new int[maxNeighbours];
                neighbourDistSq = new float[maxNeighbours];
            }

            if (walls != wallStamp.Length)
            {
                wallStamp = new int[walls];
                wallStampValue = 0;
            }
        }

        public void EnsureLines(int count)
        {
            if (count > lines.Length)
            {
                Array.Resize(ref lines, count * 2);
                spare = new OrcaLine[count * 2];
            }
        }
    }

    /// <summary>Works out the new velocities of a range of agents.</summary>
    private sealed class VelocityJob(OrcaSimulator sim) : IParallelJob
    {
        public void Run(int begin, int end, int worker)
        {
            var ws = sim.WorkspaceOf(worker);
            for (int i = begin; i < end; i++)
            {
                sim.newVelocity[i] = sim.locked[i] ? Vector2.Zero : sim.NewVelocity(i, sim.stepDt, ws);
            }
        }
    }
}
