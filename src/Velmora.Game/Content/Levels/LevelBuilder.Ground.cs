/*
 * Turns the map's cells and painted lines into the lot's paving, paint, walls and kerbs, plus the
 * plane and physics floor beyond. The cell-based methods share one path: Blocks scans the map with
 * a test and yields rectangles, Extent turns each into lot metres, and the caller makes meshes or
 * colliders from them. Map rows count from the north while Z grows northward, so each conversion
 * flips the row. Paving and paint get no collider here; the floor under them is the box made in
 * BuildOutside. Finished objects are recorded in the shared result, built.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Levels;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// Flat layers are stacked by height so they don't fight over depth: paving at 0.005, this
    /// paint at 0.014, guide arrows at 0.020. Keep that order when changing one.
    /// </summary>
    private const float PaintLift = 0.014f;
    private const float KerbHeight = 0.15f;

    /// <summary>A block of map cells, columns and rows inclusive (row 0 at the top).</summary>
    private readonly record struct CellBlock(int Col0, int Row0, int Col1, int Row1)
    {
        public int Cols => Col1 - Col0 + 1;
        public int Rows => Row1 - Row0 + 1;
    }

    /// <summary>Paving sits this far up, clear of a scene's own world ground at 0 (no fighting over depth).</summary>
    private const float PavingLift = 0.005f;

    private void BuildOutside()
    {
        // Beyond the lot: a wide plane a little below the paving, and the physics ground for everything.
        const float Margin = 120f;
        var outside = Child("Outside");
        outside.Transform.LocalPosition = new Vector3(level.Centre.X, -0.03f, level.Centre.Y);
        float ow = level.Width + 2 * Margin, od = level.Depth + 2 * Margin;
        built.Outside = Show(outside, MeshBuilder.Plane(ow, od, ow / 12f, od / 12f, divisions: 24, name: "outside"), materials.Outside, shadows: false);
        // The object sits at -0.03, so a centre 0.03 - 0.5 up puts the top of this 1 m thick box
        // at exactly 0 in lot height, while the visible plane stays 3 cm lower.
        Box(outside, new Vector3(ow, 1f, od), new Vector3(0, 0.03f - 0.5f, 0));
    }

    private void BuildGround()
    {
        var ground = Child("Ground");
        built.GroundObject = ground;
        for (var pz = 0; pz < level.Depth; pz += GroundPiece)
            for (var px = 0; px < level.Width; px += GroundPiece)
            {
                var b = new MeshBuilder();
                int cMax = Math.Min(level.Width, px + GroundPiece) - 1;
                // Pieces count from the south but rows from the north. With Depth 40, pz 0 takes
                // rows 24 to 39, and pz 32 takes rows 0 to 7, where the clamp cuts the piece
                // short.
                int rMin = Math.Max(0, level.Depth - pz - GroundPiece), rMax = level.Depth - 1 - pz;
                // The test includes the piece's bounds, so no rectangle crosses into a neighbour
                // and each lamp-lit piece stays its own mesh.
                foreach (var block in Blocks((c, r) => c >= px && c <= cMax && r >= rMin && r <= rMax && level.TerrainAt(c, r) == Terrain.Paved))
                {
                    // With Depth 40, columns 3 to 5 and rows 0 to 1 give x 3 to 6 and z 38 to 40.
                    var (x0, z0, x1, z1) = Extent(block);
                    LotMeshes.Flat(b, Matrix4x4.Identity, [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)], PavingLift);
                }
                // A piece without paving leaves no object, so positions in built.Ground don't map
                // to grid places.
                if (b.TriangleCount == 0) continue;
                var piece = Child($"Ground {px / GroundPiece},{pz / GroundPiece}", ground.Transform);
                var r = Show(piece, b.ToMesh("ground"), materials.Ground, shadows: false);
                built.Ground.Add(r);
            }
    }

    private void BuildMarkings()
    {
        var paint = new MeshBuilder();
        foreach (var line in level.Lines) LotMeshes.AddStrip(paint, line.From, line.To, 0.12f, PaintLift);
        foreach (var a in level.Arrows.Where(a => a.Index < 0))
            LotMeshes.AddArrow(paint, PoseMatrix(a.Pose), a.Length, PaintLift);
        if (paint.TriangleCount > 0) Show(Child("Markings"), paint.ToMesh("markings"), materials.LinePaint, shadows: false);

        foreach (var a in level.Arrows.Where(a => a.Index >= 0).OrderBy(a => a.Index))
        {
            var go = Placed($"Arrow {a.Index}", a.Pose);
            Show(go, LotMeshes.Arrow(a.Length, PaintLift + 0.006f), materials.GuideArrow, shadows: false);
            while (built.Arrows.Count <= a.Index) built.Arrows.Add(null);
            // The list is padded with nulls so that an arrow's Index is its place: indices 0 and 2
            // alone leave null at 1.
            built.Arrows[a.Index] = go;
            if (a.Hidden) go.SetActive(false);
        }
    }

    private void BuildWalls()
    {
        var h = level.WallHeight;
        foreach (var block in Blocks((c, r) => level.TerrainAt(c, r) == Terrain.Wall))
        {
            var (x0, z0, x1, z1) = Extent(block);
            var size = new Vector3(x1 - x0, h, z1 - z0);
            var go = Child("Wall");
            go.Tag = LevelTags.Wall;
            go.Transform.LocalPosition = new Vector3((x0 + x1) * 0.5f, h * 0.5f, (z0 + z1) * 0.5f);
            Show(go, LotMeshes.Wall(size), materials.Wall);
            Box(go, size, Vector3.Zero);
            built.Walls.Add(go);
        }
    }

    private void BuildKerbs()
    {
        // Blocks is lazy, so the list lets the count be tested and the blocks walked with a single
        // scan of the map.
        var blocks = Blocks((c, r) => level.TerrainAt(c, r) == Terrain.Kerb).ToList();
        if (blocks.Count == 0) return;
        // Kerbs carry no rule tag: the wheels ride them, the body clears them.
        var go = Child("Kerbs");
        var b = new MeshBuilder();
        foreach (var block in blocks)
        {
            var (x0, z0, x1, z1) = Extent(block);
            var size = new Vector3(x1 - x0, KerbHeight, z1 - z0);
            var centre = new Vector3((x0 + x1) * 0.5f, KerbHeight * 0.5f, (z0 + z1) * 0.5f);
            b.Append(MeshBuilder.RoundedBox(size, 0.04f, 1, tilesPerMetre: 0.25f), Matrix4x4.CreateTranslation(centre));
            // One merged mesh, but a collider per block, offset by the same centre as its
            // vertices.
            Box(go, size, centre);
        }
        Show(go, b.ToMesh("kerbs"), materials.Kerb);
    }

    /// <summary>Lot metres of a block: west, south, east, north edges.</summary>
    private (float X0, float Z0, float X1, float Z1) Extent(CellBlock b) =>
        (b.Col0, level.Depth - 1 - b.Row1, b.Col1 + 1, level.Depth - b.Row0);

    /// <summary>Covers the picked cells with few rectangles: runs along each row, grown down while the rows below match.</summary>
    private IEnumerable<CellBlock> Blocks(Func<int, int, bool> pick)
    {
        var used = new bool[level.Depth, level.Width];
        for (var r = 0; r < level.Depth; r++)
            for (var c = 0; c < level.Width; c++)
            {
                if (used[r, c] || !pick(c, r)) continue;
                // Greedy: run right first, then down. Rows "##." over "###" give one 2 by 2 block,
                // then the single cell left at column 2, row 1.
                var c1 = c;
                while (c1 + 1 < level.Width && !used[r, c1 + 1] && pick(c1 + 1, r)) c1++;
                var r1 = r;
                while (r1 + 1 < level.Depth && RowFree(r1 + 1, c, c1)) r1++;
                for (var rr = r; rr <= r1; rr++)
                    for (var cc = c; cc <= c1; cc++) used[rr, cc] = true;
                yield return new CellBlock(c, r, c1, r1);
            }

        bool RowFree(int row, int from, int to)
        {
            for (var cc = from; cc <= to; cc++) if (used[row, cc] || !pick(cc, row)) return false;
            return true;
        }
    }

    /// <summary>
    /// Turns first, then moves; the other order would swing the shape around the lot's corner.
    /// </summary>
    private static Matrix4x4 PoseMatrix(LevelPose p) =>
        Matrix4x4.CreateRotationY(p.Yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(p.X, 0, p.Z);
}
