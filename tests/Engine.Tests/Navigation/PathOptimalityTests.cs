/*
 * Scatters walls from a seeded random source and compares each path found with the length from an
 * independent search. ReferenceDistance walks the mesh's Links directly and shares no code with
 * CalculatePath. An infinite result must go with a partial path; otherwise the path must be
 * complete, no longer than the reference, and clear on every leg by Raycast.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Navigation;

/// <summary>
/// The fast search against a plain Dijkstra over the same cells, on levels of scattered walls: it must find a way
/// whenever one exists, and its path (after pulling) must never be longer than the best eight-way walk.
/// </summary>
[Collection("World")]
public class PathOptimalityTests
{
    static float ReferenceDistance(NavMeshData m, int from, int to)
    {
        var dist = new float[m.CellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        dist[from] = 0;
        open.Enqueue(from, 0);
        while (open.TryDequeue(out int c, out float d))
        {
            // A cell is queued again whenever its distance improves, so older, longer entries turn
            // up later and are skipped.
            if (d > dist[c]) continue;
            if (c == to) return d;
            for (int dir = 0; dir < 4; dir++)
            {
                // Each cell has four consecutive links, and a negative one means no neighbour that
                // way.
                int n = m.Links[c * 4 + dir];
                if (n < 0) continue;
                Relax(n, d + m.CellSize);
                // The next direction round, with 3 wrapping to 0; pairing each direction with its
                // next covers all four diagonals.
                int d2 = (dir + 1) & 3;
                int a = m.Links[n * 4 + d2], b = m.Links[c * 4 + d2];
                // A diagonal counts only if both side cells exist and both ways round meet in the
                // same cell, so the walk neither cuts a wall's corner nor jumps between levels.
                if (a >= 0 && b >= 0 && m.Links[b * 4 + dir] == a) Relax(a, d + m.CellSize * MathF.Sqrt(2));
            }
        }
        return float.PositiveInfinity;

        void Relax(int n, float nd)
        {
            if (nd >= dist[n]) return;
            dist[n] = nd;
            open.Enqueue(n, nd);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Paths_are_found_whenever_they_exist_and_are_never_longer_than_the_best_grid_walk(int seed)
    {
        var f = new NavFixture();
        f.Ground(24, 24);
        // The fixed seed repeats both the level and the trials, so a failure message is enough to
        // reproduce it.
        var random = new System.Random(seed);
        for (int i = 0; i < 25; i++)
        {
            float x = (float)random.NextDouble() * 20 - 10, z = (float)random.NextDouble() * 20 - 10;
            if (random.Next(2) == 0) f.Wall(x, z, x + 1 + (float)random.NextDouble() * 6, z + 0.4f);
            else f.Wall(x, z, x + 0.4f, z + 1 + (float)random.NextDouble() * 6);
        }
        var mesh = f.Bake();
        var path = new NavPath();

        for (int trial = 0; trial < 40; trial++)
        {
            int a = random.Next(mesh.CellCount), b = random.Next(mesh.CellCount);
            var from = mesh.CentrePoint(a);
            var to = mesh.CentrePoint(b);
            float best = ReferenceDistance(mesh, a, b);

            Assert.True(mesh.CalculatePath(from, to, path));

            if (float.IsPositiveInfinity(best))
            {
                Assert.Equal(NavPathStatus.Partial, path.status);
                continue;
            }
            Assert.Equal(NavPathStatus.Complete, path.status);
            // The slack, 0.1 % plus a millimetre, covers float rounding only.
            Assert.True(path.Length() <= best * 1.001f + 1e-3f, $"seed {seed} trial {trial}: {path.Length()} m against {best} m");
            for (int i = 1; i < path.corners.Count; i++)
                Assert.False(mesh.Raycast(path.corners[i - 1], path.corners[i], out _), $"seed {seed} trial {trial}: leg {i} is blocked");
        }
    }
}
