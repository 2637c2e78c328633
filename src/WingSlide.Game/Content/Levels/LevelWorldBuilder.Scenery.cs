/*
 * Covers the terrain with props in the theme's style and closes the view with a ring of mountains
 * and a layer of clouds. BuildScenery walks the ground grid, lets a seeded LevelRandom decide
 * where props stand, and hands each spot to Prop, which draws one shape into the near, far and
 * farther builders of its ground square. Prop, BuildHorizon and BuildClouds carry on one random
 * sequence by ref, so adding, dropping or reordering a draw changes everything that follows it. If
 * batches from an earlier build can be replayed, they are used instead and nothing is drawn at
 * random.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

public sealed partial class LevelWorldBuilder
{
    /// <summary>No prop stands nearer the centre line than this (the slide and its supports).</summary>
    private const float PropClearance = 22f;
    /// <summary>Side of the squares of ground whose props share a mesh: small squares are left out of the narrow upright view
    /// more often, and more of them lie wholly beyond <see cref="PropFarDistance"/>.</summary>
    private const float PropTile = 120f;
    /// <summary>Squares of props wholly this far away are drawn from a copy with fewer sides to every round shape: there the outlines
    /// differ by a pixel at most (compared in screenshots at 540×960), and far props are most of the scenery in view.</summary>
    private const float PropFarDistance = 220f;
    private const float PropFarDetail = 0.6f;
    /// <summary>Squares wholly this far away get a copy with fewer sides still: at this distance a prop is a few pixels across and
    /// mostly fog, and far squares are most of the props' triangles where the fog ends late.</summary>
    private const float PropFartherDistance = 450f;
    private const float PropFartherDetail = 0.4f;

    /// <summary>Rows of the ground grid whose props are made per slice of a sliced load.</summary>
    private const int SceneryRowsPerSlice = 50;
    /// <summary>The same for a load that packs its slices to a time budget (the window's): 50 rows of a long level are 30 ms or more,
    /// a whole frame's budget three times over, where a few rows let the packing stop near the budget.</summary>
    private const int SceneryRowsPerTimedSlice = 6;

    // An iterator so that a sliced load spreads the props over a few frames; the objects come out in the same order either way.
    private System.Collections.IEnumerator BuildScenery()
    {
        var root = new GameObject("Scenery");
        // A load with a time budget takes fewer rows per slice and also pauses between the closing
        // steps below.
        bool timed = Runtime.Current is { } rt && rt.Scenes.sliceBudget > 0;
        int rowsPerSlice = timed ? SceneryRowsPerTimedSlice : SceneryRowsPerSlice;
        // On true, record holds the pieces of the earlier build, and this loop replays them
        // itself. On false, the same list is handed to the new batches to be filled.
        if (ReplayBatches(root.transform, out var record, now: false))
        {
            // The props, the horizon and the clouds as they came out last time, spread over as many slices.
            int slices = 0;
            // Counts the pauses the row loop further down would make: 302 rows at 50 per slice
            // give 6, so the replay runs in 7 portions.
            for (int r = 1; r < _terrain.rows - 1; r++)
                if (r % rowsPerSlice == 0) slices++;
            // The + 1 makes the portions cover the whole record despite the rounding down: 100
            // pieces in 7 portions gives 15 each, and the last takes the 10 left over.
            int per = record.Count / (slices + 1) + 1, next = 0;
            for (int k = 0; k <= slices; k++)
            {
                for (int end = Math.Min(record.Count, next + per); next < end; next++) MeshBatch.Replay(record[next], root.transform);
                if (k < slices) yield return null;
            }
            yield break;
        }
        var propMaterial = Lit("Props", Color.White, 0.2f);
        var glowMaterial = Glow("PropGlow", Color.White);
        // Props are merged per square of ground, so whole squares out of view are skipped when drawing.
        var tiles = new Dictionary<long, (MeshBatch props, MeshBatch glow)>();
        // Seeded from the level, so one level gets the same scenery each time it is built.
        var rng = new LevelRandom(_seed);
        var t = _terrain;
        // The outermost rows and columns are left out, so that shifting a prop by up to 0.45 of a
        // cell cannot carry it off the grid.
        for (int r = 1; r < t.rows - 1; r++)
        {
            if (r % rowsPerSlice == 0) yield return null;
            for (int c = 1; c < t.columns - 1; c++)
            {
                float near = t.NearDistance(c, r);
                // The prop may be shifted by 0.45 of a cell on both axes, about 0.64 diagonally.
                // The margin of 0.75 covers that, so the shifted prop still keeps PropClearance.
                if (near < PropClearance + t.cell * 0.75f) continue;
                // 18% of the points within 60 units get a prop. Beyond that the chance falls in a
                // straight line from 14.5% at 60 to 1.5% at 420, where it stays; at 240 it is 8%.
                float chance = near < 60f ? 0.18f : 0.13f * MathX.Clamp01(1f - (near - 60f) / 360f) + 0.015f;
                if (rng.Next() >= chance) continue;
                var p = t.Vertex(c, r);
                p.X += rng.Range(-0.45f, 0.45f) * t.cell;
                p.Z += rng.Range(-0.45f, 0.45f) * t.cell;
                // Read again after the shift, and from the ground as drawn, which is coarser in
                // places than the grid. The height of the grid point would leave the prop floating
                // or sunk.
                p.Y = t.DrawnHeight(p.X, p.Z);
                // The square's X index fills the upper 32 bits and its Z index the lower. Going
                // through uint keeps a negative Z from spreading its sign into the upper half.
                // Floor, unlike a plain cast, separates -50 from 50: they fall in squares -1 and
                // 0.
                long key = ((long)(int)MathF.Floor(p.X / PropTile) << 32) ^ (uint)(int)MathF.Floor(p.Z / PropTile);
                if (!tiles.TryGetValue(key, out var batch))
                {
                    // Squares are numbered in the order they receive their first prop, and the lit
                    // and glowing batches of one square share the number.
                    string n = Two(tiles.Count);
                    batch = (new MeshBatch(root.transform, "Props" + n + "_", propMaterial, true, PropFarDetail, PropFarDistance,
                            PropFartherDetail, PropFartherDistance) { record = record },
                        new MeshBatch(root.transform, "Glow" + n + "_", glowMaterial, false, PropFarDetail, PropFarDistance,
                            PropFartherDetail, PropFartherDistance) { record = record });
                    tiles[key] = batch;
                }
                // The far copies draw the same sizes and pick from the same point of the random sequence.
                var again = rng;
                // Both copies must be taken before the first Prop call, which moves rng on. Only
                // rng carries over to the next prop; the copies end here, having made the same
                // draws.
                var thrice = rng;
                Prop(batch.props.builder, batch.glow.builder, p, near, ref rng);
                Prop(batch.props.far!, batch.glow.far!, p, near, ref again);
                Prop(batch.props.farther!, batch.glow.farther!, p, near, ref thrice);
                // Comes after all three levels of detail have received the prop, so they hold the
                // same props whenever a batch is checked.
                batch.props.Check();
                batch.glow.Check();
            }
        }
        if (timed) yield return null;
        // A square spans many rows, so no batch can be finished before the whole grid has been
        // walked.
        foreach (var batch in tiles.Values)
        {
            batch.props.Done();
            batch.glow.Done();
        }
        if (timed) yield return null;
        // The horizon and then the clouds continue the sequence where the props left it, so
        // changing their order would alter both.
        BuildHorizon(root.transform, ref rng, record);
        if (timed) yield return null;
        BuildClouds(root.transform, ref rng, record);
    }

    /// <summary>
    /// Draws one prop at p, lit parts into b and glowing parts into g. Size, pick and turn are
    /// drawn first, in that order, before the shape makes its own draws. Both builders get the same
    /// pose even if the shape leaves g alone, so the two Pops at the end match. `near` is the
    /// distance from the course and limits where large shapes may stand.
    /// </summary>
    private void Prop(MeshBuilder b, MeshBuilder g, Vector3 p, float near, ref LevelRandom rng)
    {
        float s = rng.Range(0.8f, 1.35f);
        float pick = rng.Next();
        var yaw = MathX.Euler(0f, rng.Range(0f, 360f), 0f);
        b.Push(p, yaw, new Vector3(s));
        g.Push(p, yaw, new Vector3(s));
        switch (_theme.scenery)
        {
            case SceneryKind.Pines:
                // The limits on pick add up: here 60% of the props are pines, the next 25% bushes
                // and the last 15% rocks. The other themes divide it in the same way.
                if (pick < 0.6f) Pine(b, false, ref rng);
                else if (pick < 0.85f) Bush(b, ref rng);
                else Rock(b, Color.Hex(0x8C8F94), ref rng);
                break;
            case SceneryKind.Desert:
                // A mesa can be 34 wide before scaling and about 46 after it, so it needs 120
                // units of distance. Nearer than that, its quarter of the picks becomes rocks.
                if (pick < 0.5f) Cactus(b, ref rng);
                else if (pick < 0.75f || near < 120f) Rock(b, Color.Hex(0xC7794A), ref rng);
                else Mesa(b, ref rng);
                break;
            case SceneryKind.Snow:
                if (pick < 0.6f) Pine(b, true, ref rng);
                else if (pick < 0.8f) Snowman(b);
                else IceBlock(b, ref rng);
                break;
            case SceneryKind.Autumn:
                if (pick < 0.7f) RoundTree(b, ref rng);
                else if (pick < 0.85f) HayBale(b);
                else Rock(b, Color.Hex(0x8A7A6A), ref rng);
                break;
            case SceneryKind.Neon:
                // Tall towers only away from the slide, where they frame the course instead of crowding it.
                if (pick < 0.55f && near > 70f) Tower(b, g, ref rng);
                else Pylon(b, g, ref rng);
                break;
            case SceneryKind.Volcanic:
                if (pick < 0.5f) Rock(b, Color.Hex(0x2A2522), ref rng);
                else if (pick < 0.75f) LavaPool(b, g, ref rng);
                else SmokingCone(b, g, ref rng);
                break;
            case SceneryKind.Ocean:
                if (pick < 0.55f) Palm(b, ref rng);
                else if (pick < 0.8f) Island(b, ref rng);
                else Buoy(b);
                break;
            case SceneryKind.Candy:
                if (pick < 0.4f) Lollipop(b, ref rng);
                else if (pick < 0.7f) CandyCane(b, ref rng);
                else Gumdrop(b, ref rng);
                break;
            case SceneryKind.Jungle:
                if (pick < 0.5f) JungleTree(b, ref rng);
                else if (pick < 0.8f) Fern(b, ref rng);
                else VineStump(b, ref rng);
                break;
            case SceneryKind.Crystal:
                if (pick < 0.55f) CrystalCluster(b, g, ref rng);
                else if (pick < 0.8f) Geode(b, g, ref rng);
                else Spire(b, ref rng);
                break;
            case SceneryKind.Mushroom:
                if (pick < 0.55f) Toadstool(b, ref rng);
                else if (pick < 0.8f) Puffball(b, ref rng);
                else FallenLog(b, ref rng);
                break;
            // Themes without a case of their own, Moon among them, get craters, masts and domes.
            default:
                if (pick < 0.5f) Crater(b, ref rng);
                else if (pick < 0.75f) Mast(b, g, ref rng);
                else Dome(b, g, ref rng);
                break;
        }
        b.Pop();
        g.Pop();
    }

    // ---- props (at the origin, standing on y = 0) -------------------------------------------------

    private static void Pine(MeshBuilder b, bool snowy, ref LevelRandom rng)
    {
        float h = rng.Range(7f, 12f);
        var trunk = Color.Hex(0x6B4A2E);
        // A snowy pine has a fixed colour and skips this draw, so it uses one random number fewer
        // than a green one.
        var green = snowy ? Color.Hex(0x2F5D46) : Color.Lerp(Color.Hex(0x2E7D32), Color.Hex(0x1B5E20), rng.Next());
        b.Cylinder(Vector3.Zero, new Vector3(0f, h * 0.3f, 0f), 0.35f, trunk, 6, false);
        for (int k = 0; k < 3; k++)
        {
            // Three overlapping tiers start at 20%, 42% and 64% of h, each 42% tall and narrower
            // than the one below. With h = 10 they start at 2, 4.2 and 6.4, and the tip ends at
            // 10.6.
            float y0 = h * (0.2f + 0.22f * k), r = h * (0.3f - 0.07f * k);
            b.Cone(new Vector3(0f, y0, 0f), new Vector3(0f, y0 + h * 0.42f, 0f), r, green, 8);
            // At this height the green cone has narrowed to about 0.38r. The snow starts at 0.42r
            // and ends slightly above the tip, so it covers the green without sharing its surface.
            if (snowy) b.Cone(new Vector3(0f, y0 + h * 0.26f, 0f), new Vector3(0f, y0 + h * 0.43f, 0f), r * 0.42f, Color.Hex(0xF6FAFF), 8);
        }
    }

    private static void Bush(MeshBuilder b, ref LevelRandom rng)
    {
        var c = Color.Lerp(Color.Hex(0x5DA34F), Color.Hex(0x3F8B3A), rng.Next());
        b.Ellipsoid(new Vector3(0f, 1f, 0f), new Vector3(2.2f, 1.5f, 2f), c, 4, 7);
        b.Ellipsoid(new Vector3(1.4f, 0.8f, 0.6f), new Vector3(1.3f, 1.1f, 1.2f), c * 0.9f, 4, 6);
    }

    private static void Rock(MeshBuilder b, Color c, ref LevelRandom rng)
    {
        // The three radii are drawn in the order X, Y, Z. The centre is lower than the smallest
        // height radius, so the rock always reaches below ground and shows no gap on a slope.
        b.Ellipsoid(new Vector3(0f, 0.8f, 0f), new Vector3(rng.Range(2f, 3.5f), rng.Range(1.4f, 2.6f), rng.Range(1.8f, 3f)), c, 3, 6);
        b.Ellipsoid(new Vector3(1.6f, 0.4f, 1f), new Vector3(1.2f, 0.9f, 1.1f), c * 0.85f, 3, 5);
    }

    private static void Cactus(MeshBuilder b, ref LevelRandom rng)
    {
        var c = Color.Hex(0x4C9A4A);
        float h = rng.Range(5f, 8f);
        b.Cylinder(Vector3.Zero, new Vector3(0f, h, 0f), 0.6f, c, 8, false);
        b.Sphere(new Vector3(0f, h, 0f), 0.6f, c, 4, 8);
        // One arm on each side, each with its own height: out by 1.6, then up by 30% of h. With h
        // = 6 an arm leaves the trunk between 2.1 and 3.3 and rises 1.8. The small spheres round
        // off the open ends of the tubes.
        for (int side = -1; side <= 1; side += 2)
        {
            float y = h * rng.Range(0.35f, 0.55f), top = y + h * 0.3f;
            b.Cylinder(new Vector3(0f, y, 0f), new Vector3(side * 1.6f, y, 0f), 0.42f, c, 6, false);
            b.Cylinder(new Vector3(side * 1.6f, y, 0f), new Vector3(side * 1.6f, top, 0f), 0.42f, c, 6, false);
            b.Sphere(new Vector3(side * 1.6f, top, 0f), 0.42f, c, 3, 6);
        }
    }

    private static void Mesa(MeshBuilder b, ref LevelRandom rng)
    {
        float w = rng.Range(18f, 34f), h = rng.Range(12f, 26f);
        // The block runs from 1 below the ground to h - 1. The slab on top spans h - 1.3 to h +
        // 0.3, so it overlaps the block, and it overhangs on all sides.
        b.Box(new Vector3(0f, h * 0.5f - 1f, 0f), new Vector3(w, h, w * 0.7f), Color.Hex(0xB5603A));
        b.Box(new Vector3(0f, h - 0.5f, 0f), new Vector3(w * 1.05f, 1.6f, w * 0.75f), Color.Hex(0xD9894F));
    }

    private static void Snowman(MeshBuilder b)
    {
        var white = Color.Hex(0xFAFCFF);
        // No random draws here: snowmen differ by the size and turn that Prop gives them. Each
        // ball sinks into the one below, the lowest reaches 0.1 under the ground, and the nose
        // starts inside the head so that its flat end is hidden.
        b.Sphere(new Vector3(0f, 1.4f, 0f), 1.5f, white, 6, 10);
        b.Sphere(new Vector3(0f, 3.4f, 0f), 1.05f, white, 6, 10);
        b.Sphere(new Vector3(0f, 4.8f, 0f), 0.72f, white, 6, 10);
        b.Cone(new Vector3(0f, 4.8f, 0.65f), new Vector3(0f, 4.8f, 1.5f), 0.14f, Color.Hex(0xFF7F27), 6);
        b.Cylinder(new Vector3(0f, 5.35f, 0f), new Vector3(0f, 6.3f, 0f), 0.5f, Color.Hex(0x222222), 8);
        b.Cylinder(new Vector3(0f, 5.3f, 0f), new Vector3(0f, 5.42f, 0f), 0.8f, Color.Hex(0x222222), 8);
    }

    private static void IceBlock(MeshBuilder b, ref LevelRandom rng)
    {
        float s = rng.Range(2f, 4f);
        b.Box(new Vector3(0f, s * 0.5f, 0f), new Vector3(s, s, s * 0.8f), Color.Hex(0xBFE6FF));
        // The smaller block rests on the ground too: its centre is at half its height.
        b.Box(new Vector3(s * 0.7f, s * 0.3f, s * 0.4f), new Vector3(s * 0.6f, s * 0.6f, s * 0.6f), Color.Hex(0xA5D8FA));
    }

    private static void RoundTree(MeshBuilder b, ref LevelRandom rng)
    {
        float h = rng.Range(5f, 8f);
        float pick = rng.Next();
        // 40% of the crowns are orange, 30% red and 30% yellow.
        var crown = pick < 0.4f ? Color.Hex(0xE8731C) : pick < 0.7f ? Color.Hex(0xC2412D) : Color.Hex(0xF2B134);
        b.Cylinder(Vector3.Zero, new Vector3(0f, h * 0.55f, 0f), 0.4f, Color.Hex(0x5A3B25), 6, false);
        // The crown begins at 38% of h while the trunk goes up to 55%, so the trunk's open top is
        // hidden inside it.
        b.Ellipsoid(new Vector3(0f, h * 0.72f, 0f), new Vector3(h * 0.38f, h * 0.34f, h * 0.38f), crown, 5, 8);
    }

    private static void HayBale(MeshBuilder b)
    {
        b.Cylinder(new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f), 1f, Color.Hex(0xE0B654), 10);
    }

    private static void Tower(MeshBuilder b, MeshBuilder g, ref LevelRandom rng)
    {
        float w = rng.Range(6f, 11f), h = rng.Range(14f, 40f);
        b.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, w), Color.Hex(0x16122E));
        // Drawn once, so the bands and the roof edge of a tower share a colour. The bands start at
        // 3 and repeat every 4 up to a unit below the roof: a tower 14 high gets them at 3, 7 and
        // 11.
        var neon = rng.Next() < 0.5f ? Color.Hex(0x00F0FF) : Color.Hex(0xFF2BD6);
        // Glowing bands round the tower: one ring box each, just proud of the walls.
        for (float y = 3f; y < h - 1f; y += 4f) g.Box(new Vector3(0f, y, 0f), new Vector3(w + 0.1f, 0.35f, w + 0.1f), neon);
        g.Box(new Vector3(0f, h + 0.2f, 0f), new Vector3(w * 1.02f, 0.4f, w * 1.02f), neon);
    }

    private static void Pylon(MeshBuilder b, MeshBuilder g, ref LevelRandom rng)
    {
        float h = rng.Range(10f, 18f);
        b.Cylinder(Vector3.Zero, new Vector3(0f, h, 0f), 0.35f, Color.Hex(0x2B2450), 6, false);
        g.Sphere(new Vector3(0f, h + 0.5f, 0f), 0.8f, rng.Next() < 0.5f ? Color.Hex(0xFFEA00) : Color.Hex(0x39FF14), 4, 8);
        g.Cylinder(new Vector3(0f, h * 0.6f, 0f), new Vector3(0f, h * 0.6f + 0.3f, 0f), 1.2f, Color.Hex(0xFF2BD6), 10);
    }

    private static void LavaPool(MeshBuilder b, MeshBuilder g, ref LevelRandom rng)
    {
        float r = rng.Range(3f, 6f);
        b.Cylinder(new Vector3(0f, -0.2f, 0f), new Vector3(0f, 0.35f, 0f), r + 0.8f, Color.Hex(0x1E1A18), 10);
        // The lava's top at 0.45 lies 0.1 above the crust, and it is 0.8 narrower, which leaves a
        // dark border round the glow.
        g.Cylinder(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0.45f, 0f), r, Color.Hex(0xFF5A1F), 10);
    }

    private static void SmokingCone(MeshBuilder b, MeshBuilder g, ref LevelRandom rng)
    {
        float h = rng.Range(8f, 16f);
        b.Cone(Vector3.Zero, new Vector3(0f, h, 0f), h * 0.8f, Color.Hex(0x3A2F2A), 8);
        // The dark cone is 0.144h wide at this height. The glowing tip starts at 0.16h and ends 2%
        // higher than the dark one, so it encloses the peak instead of being buried in it.
        g.Cone(new Vector3(0f, h * 0.82f, 0f), new Vector3(0f, h * 1.02f, 0f), h * 0.16f, Color.Hex(0xFF7A1A), 8);
    }

    private static void Palm(MeshBuilder b, ref LevelRandom rng)
    {
        var trunk = Color.Hex(0x9C7A4F);
        float h = rng.Range(7f, 11f), lean = rng.Range(0.8f, 2.2f);
        // Each trunk piece starts where the last one ended. The sideways shift grows with the
        // square of the height, so the trunk leaves the ground nearly upright and bends more
        // toward the top: with h = 8 and lean = 2 it passes (0.5, 4) and ends at (2, 8). Its
        // radius shrinks from 0.33 to 0.18.
        var prev = Vector3.Zero;
        for (int k = 1; k <= 4; k++)
        {
            float f = k / 4f;
            var next = new Vector3(lean * f * f, h * f, 0f);
            b.Cylinder(prev, next, 0.38f - 0.05f * k, trunk, 6, false);
            prev = next;
        }
        var leaf = Color.Hex(0x2FA84F);
        for (int k = 0; k < 6; k++)
        {
            var q = MathX.Euler(25f, k * 60f, 0f);
            // prev is the leaning trunk's top by now, so the six leaves, 60 degrees apart, spread
            // from there and not from above the foot.
            b.Push(prev, q);
            b.Ellipsoid(new Vector3(0f, -0.4f, 2.2f), new Vector3(0.9f, 0.25f, 2.6f), leaf, 3, 6);
            b.Pop();
        }
    }

    private static void Island(MeshBuilder b, ref LevelRandom rng)
    {
        float r = rng.Range(6f, 12f);
        // A very flat ellipsoid with its centre just above the ground: the island shows as a low
        // mound 1.8 high.
        b.Ellipsoid(new Vector3(0f, 0.2f, 0f), new Vector3(r, 1.6f, r * 0.8f), Color.Hex(0xF2D89A), 3, 10);
        b.Ellipsoid(new Vector3(r * 0.2f, 1.1f, 0f), new Vector3(r * 0.35f, 1.2f, r * 0.3f), Color.Hex(0x5DB35A), 3, 8);
    }

    private static void Buoy(MeshBuilder b)
    {
        b.Cylinder(Vector3.Zero, new Vector3(0f, 1.4f, 0f), 0.9f, Color.Hex(0xE53935), 10);
        b.Cylinder(new Vector3(0f, 1.4f, 0f), new Vector3(0f, 2.2f, 0f), 0.7f, Color.Hex(0xFAFAFA), 10);
        b.Cone(new Vector3(0f, 2.2f, 0f), new Vector3(0f, 3.2f, 0f), 0.5f, Color.Hex(0xE53935), 8);
    }

    private static void Lollipop(MeshBuilder b, ref LevelRandom rng)
    {
        float h = rng.Range(5f, 9f);
        b.Cylinder(Vector3.Zero, new Vector3(0f, h, 0f), 0.22f, Color.Hex(0xFFFFFF), 6, false);
        var c = Candy(rng.Next());
        b.Cylinder(new Vector3(0f, h + 1.6f, -0.3f), new Vector3(0f, h + 1.6f, 0.3f), 2f, c, 14);
        // Each smaller disc reaches 0.02 further out on both faces than the one around it, so the
        // rings show from either side without lying in the same plane.
        b.Cylinder(new Vector3(0f, h + 1.6f, -0.32f), new Vector3(0f, h + 1.6f, 0.32f), 1.2f, Color.Hex(0xFFFFFF), 14);
        b.Cylinder(new Vector3(0f, h + 1.6f, -0.34f), new Vector3(0f, h + 1.6f, 0.34f), 0.6f, c, 12);
    }

    private static void CandyCane(MeshBuilder b, ref LevelRandom rng)
    {
        float h = rng.Range(6f, 10f);
        int bands = 6;
        for (int k = 0; k < bands; k++)
        {
            float y0 = h * k / bands, y1 = h * (k + 1) / bands;
            b.Cylinder(new Vector3(0f, y0, 0f), new Vector3(0f, y1, 0f), 0.45f, k % 2 == 0 ? Color.Hex(0xE53950) : Color.Hex(0xFFFFFF), 6, false);
        }
        // The hook: a few short pieces around a half circle.
        var prev = new Vector3(0f, h, 0f);
        for (int k = 1; k <= 4; k++)
        {
            float a = MathF.PI * k / 4f;
            // Points on a half circle of radius 1.2 around (1.2, h): it starts at the shaft's top,
            // peaks at (1.2, h + 1.2) and comes down to (2.4, h).
            var next = new Vector3(1.2f - 1.2f * MathF.Cos(a), h + 1.2f * MathF.Sin(a), 0f);
            // The joints between pieces are left open; the last argument is true just for the
            // final piece, whose end is in view.
            b.Cylinder(prev, next, 0.45f, k % 2 == 0 ? Color.Hex(0xE53950) : Color.Hex(0xFFFFFF), 6, k == 4);
            prev = next;
        }
    }

    private static void Gumdrop(MeshBuilder b, ref LevelRandom rng)
    {
        float r = rng.Range(1.6f, 3f);
        // The centre is low and the height radius is 1.1r, so 0.8r lies below the ground and a
        // rounded hump of 1.4r shows.
        b.Ellipsoid(new Vector3(0f, r * 0.3f, 0f), new Vector3(r, r * 1.1f, r), Candy(rng.Next()), 5, 10);
    }

    private static void JungleTree(MeshBuilder b, ref LevelRandom rng)
    {
        float h = rng.Range(9f, 15f);
        b.Cylinder(Vector3.Zero, new Vector3(0f, h, 0f), 0.55f, Color.Hex(0x5D4030), 7, false);
        // Buttress roots round the foot.
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.Tau / 3f + 0.4f;
            // Each root slopes from the trunk's axis at height 1.6 to the ground 1.8 out, so its
            // upper end is hidden in the trunk.
            b.Cylinder(new Vector3(0f, 1.6f, 0f), new Vector3(MathF.Cos(a) * 1.8f, 0f, MathF.Sin(a) * 1.8f), 0.3f, Color.Hex(0x4E3526), 5, false);
        }
        var leaf = Color.Lerp(Color.Hex(0x1F8A3B), Color.Hex(0x3DAA45), rng.Next());
        b.Ellipsoid(new Vector3(0f, h, 0f), new Vector3(h * 0.42f, h * 0.16f, h * 0.42f), leaf, 4, 9);
        // A second, darker crown, off to one side and slightly lower, breaks the outline of the
        // first.
        b.Ellipsoid(new Vector3(h * 0.18f, h * 0.9f, -h * 0.1f), new Vector3(h * 0.3f, h * 0.13f, h * 0.28f), leaf * 0.85f, 4, 8);
    }

    private static void Fern(MeshBuilder b, ref LevelRandom rng)
    {
        var c = Color.Lerp(Color.Hex(0x2E9E4F), Color.Hex(0x6CC04A), rng.Next());
        int fronds = 6;
        for (int k = 0; k < fronds; k++)
        {
            // The fronds stand 60 degrees apart. Each one's inner end reaches 0.1 past the stem,
            // so they all join in the middle.
            b.Push(Vector3.Zero, MathX.Euler(-35f, k * 360f / fronds, 0f));
            b.Ellipsoid(new Vector3(0f, 0.2f, 1.8f), new Vector3(0.45f, 0.12f, 1.9f), c, 3, 6);
            b.Pop();
        }
    }

    private static void VineStump(MeshBuilder b, ref LevelRandom rng)
    {
        float h = rng.Range(2.5f, 4.5f);
        b.Cylinder(Vector3.Zero, new Vector3(0f, h, 0f), 1.2f, Color.Hex(0x6B4B34), 9);
        var vine = Color.Hex(0x3C8D2F);
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.Tau / 4f;
            // The vines hang at 1.25, just outside the stump's radius of 1.2, so they lie on the
            // bark. They end at a quarter of the height, a little further out.
            var top = new Vector3(MathF.Cos(a) * 1.25f, h, MathF.Sin(a) * 1.25f);
            b.Cylinder(top, new Vector3(top.X * 1.05f, h * 0.25f, top.Z * 1.05f), 0.12f, vine, 4, false);
        }
        b.Ellipsoid(new Vector3(0f, h + 0.2f, 0f), new Vector3(1.3f, 0.4f, 1.3f), vine, 3, 7);
    }

    private static void CrystalCluster(MeshBuilder b, MeshBuilder g, ref LevelRandom rng)
    {
        var c = rng.Next() < 0.5f ? Color.Hex(0x9B7BFF) : Color.Hex(0x5CE1E6);
        int n = rng.Range(3, 6);
        // Each crystal makes six draws, so the count drawn above decides how far the sequence
        // moves on.
        for (int k = 0; k < n; k++)
        {
            float h = rng.Range(3f, 8f), lean = rng.Range(-25f, 25f);
            b.Push(new Vector3(rng.Range(-1.5f, 1.5f), 0f, rng.Range(-1.5f, 1.5f)), MathX.Euler(lean, rng.Range(0f, 360f), rng.Range(-20f, 20f)));
            b.Cylinder(Vector3.Zero, new Vector3(0f, h * 0.7f, 0f), 0.6f, c, 6, false);
            // The point has the radius and the six sides of the shaft below it, so the faces run
            // on without a step.
            b.Cone(new Vector3(0f, h * 0.7f, 0f), new Vector3(0f, h, 0f), 0.6f, c, 6);
            b.Pop();
        }
        g.Sphere(new Vector3(0f, 0.4f, 0f), 0.9f, c, 3, 6);
    }

    private static void Geode(MeshBuilder b, MeshBuilder g, ref LevelRandom rng)
    {
        float r = rng.Range(1.8f, 3f);
        b.Ellipsoid(new Vector3(0f, r * 0.5f, 0f), new Vector3(r, r * 0.8f, r), Color.Hex(0x6E6287), 4, 8);
        g.Ellipsoid(new Vector3(0f, r * 0.9f, r * 0.55f), new Vector3(r * 0.55f, r * 0.45f, r * 0.5f), Color.Hex(0xFF8AD8), 3, 7);
    }

    private static void Spire(MeshBuilder b, ref LevelRandom rng)
    {
        float h = rng.Range(14f, 26f);
        b.Cone(Vector3.Zero, new Vector3(0f, h, 0f), h * 0.14f, Color.Hex(0xE6DDFF), 6);
        // The second spike is set off to the side and reaches 55% of the first one's height.
        b.Cone(new Vector3(1.2f, 0f, 0.4f), new Vector3(1.2f, h * 0.55f, 0.4f), h * 0.08f, Color.Hex(0xCBBBF5), 6);
    }

    private static void Toadstool(MeshBuilder b, ref LevelRandom rng)
    {
        float h = rng.Range(4f, 9f), r = h * rng.Range(0.45f, 0.6f);
        b.Cylinder(Vector3.Zero, new Vector3(0f, h, 0f), h * 0.09f, Color.Hex(0xF5EBDD), 8, false);
        var cap = rng.Next() < 0.6f ? Color.Hex(0xD9322B) : Color.Hex(0xE88A1E);
        b.Ellipsoid(new Vector3(0f, h, 0f), new Vector3(r, r * 0.45f, r), cap, 4, 10);
        // White spots on the cap.
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5f + 0.3f;
            // At 0.55r from the middle the cap's surface is about 0.38r above h. A spot centred at
            // 0.33r with radius 0.12r is therefore more than half sunk in, and shows as a flat
            // dot.
            b.Sphere(new Vector3(MathF.Cos(a) * r * 0.55f, h + r * 0.33f, MathF.Sin(a) * r * 0.55f), r * 0.12f, Color.Hex(0xFFFFFF), 3, 5);
        }
    }

    private static void Puffball(MeshBuilder b, ref LevelRandom rng)
    {
        float r = rng.Range(0.8f, 1.6f);
        // The centre's height equals the radius, so the ball just touches the ground; the smaller
        // one beside it does the same.
        b.Sphere(new Vector3(0f, r, 0f), r, Color.Hex(0xEFE6D2), 4, 8);
        b.Sphere(new Vector3(r * 1.4f, r * 0.6f, 0.3f), r * 0.6f, Color.Hex(0xE3D8BF), 3, 7);
    }

    private static void FallenLog(MeshBuilder b, ref LevelRandom rng)
    {
        float len = rng.Range(5f, 9f);
        b.Cylinder(new Vector3(-len * 0.5f, 0.8f, 0f), new Vector3(len * 0.5f, 0.8f, 0f), 0.8f, Color.Hex(0x7A5534), 9);
        // The log's upper side is at 1.6, so this mushroom cap sits half in the wood.
        b.Ellipsoid(new Vector3(len * 0.2f, 1.6f, 0f), new Vector3(0.7f, 0.3f, 0.7f), Color.Hex(0xE88A1E), 3, 6);
    }

    private static void Crater(MeshBuilder b, ref LevelRandom rng)
    {
        float r = rng.Range(4f, 9f);
        var rim = Color.Hex(0x9A9AA3);
        int n = 10;
        for (int k = 0; k < n; k++)
        {
            float a = k * MathF.Tau / n;
            // The ten lumps of the rim are placed round the circle but not turned with it: each
            // keeps its longer side along X.
            b.Ellipsoid(new Vector3(MathF.Cos(a) * r, 0.2f, MathF.Sin(a) * r), new Vector3(r * 0.42f, r * 0.14f, r * 0.3f), rim, 3, 5);
        }
        b.Cylinder(new Vector3(0f, -0.3f, 0f), new Vector3(0f, 0.05f, 0f), r * 0.9f, Color.Hex(0x6A6A72), 10);
    }

    private static void Mast(MeshBuilder b, MeshBuilder g, ref LevelRandom rng)
    {
        float h = rng.Range(8f, 14f);
        b.Cylinder(Vector3.Zero, new Vector3(0f, h, 0f), 0.25f, Color.Hex(0xC9CCD6), 6, false);
        // This pose is applied within the one Prop has pushed, so the dish keeps its tilt relative
        // to the mast whichever way the mast is turned. It needs its own Pop.
        b.Push(new Vector3(0f, h * 0.8f, 0f), MathX.Euler(-35f, 0f, 0f));
        b.Cone(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.8f, 0f), 2f, Color.Hex(0xE6E9F2), 10);
        b.Pop();
        g.Sphere(new Vector3(0f, h + 0.3f, 0f), 0.45f, Color.Hex(0xFF3B30), 3, 6);
    }

    private static void Dome(MeshBuilder b, MeshBuilder g, ref LevelRandom rng)
    {
        float r = rng.Range(4f, 7f);
        // Centred on the ground, so the upper half forms the dome.
        b.Ellipsoid(Vector3.Zero, new Vector3(r, r * 0.75f, r), Color.Hex(0xDCE2EE), 5, 10);
        // The entrance tube starts inside the dome at 0.9r, which hides the join. Its axis lies on
        // the ground, so half of it shows as an arch 1.1 high.
        b.Cylinder(new Vector3(0f, 0f, r * 0.9f), new Vector3(0f, 0f, r * 1.6f), 1.1f, Color.Hex(0xB8BFCF), 8);
        g.Box(new Vector3(0f, r * 0.35f, r * 0.72f), new Vector3(r * 0.7f, 0.35f, 0.3f), Color.Hex(0x7CF7FF));
    }

    /// <summary>
    /// Four colours with a quarter of the range each; pick is expected between 0 and 1.
    /// </summary>
    private static Color Candy(float pick) => pick < 0.25f ? Color.Hex(0xFF4F9A) : pick < 0.5f ? Color.Hex(0x7CD6FF)
        : pick < 0.75f ? Color.Hex(0xFFE066) : Color.Hex(0x9B6BFF);

    // ---- horizon and sky ---------------------------------------------------------------------------

    // A ring of unlit mountains past the edge of the ground, so the world has no visible end.
    private void BuildHorizon(Transform parent, ref LevelRandom rng, List<MeshBatch.Piece> record)
    {
        var t = _terrain;
        var a = t.Vertex(0, 0);
        var b = t.Vertex(t.columns - 1, t.rows - 1);
        var centre = new Vector2((a.X + b.X) * 0.5f, (a.Z + b.Z) * 0.5f);
        // Half the ground's diagonal reaches its corners, and 120 more puts the centre of every
        // mountain outside them: a ground of 600 × 800 gives 500 + 120 = 620.
        float radius = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) * 0.5f + 120f;
        // The feet lie 60 below the lowest target height of the terrain, which keeps their flat
        // bases out of sight under the ground's level.
        float baseY = t.LowestTarget() - 60f;
        float top = _data.startPosition.Y;
        var batch = new MeshBatch(parent, "Horizon", Glow("Horizon", Color.White), false) { record = record };
        var far = Color.Lerp(_theme.groundAlt, _theme.skyHorizon, 0.55f);
        var near = Color.Lerp(_theme.groundAlt, _theme.skyHorizon, 0.35f);
        bool caps = _theme.scenery is SceneryKind.Pines or SceneryKind.Snow or SceneryKind.Autumn or SceneryKind.Candy or SceneryKind.Mushroom;
        bool lava = _theme.scenery == SceneryKind.Volcanic;
        int count = 44;
        for (int i = 0; i < count; i++)
        {
            // Mountains stand about 8.2 degrees apart, and each may move by 0.3 of that step, so
            // neighbours never change places.
            float ang = MathF.Tau * (i + rng.Range(-0.3f, 0.3f)) / count;
            float dist = radius + rng.Range(0f, 260f);
            var p = new Vector3(centre.X + MathF.Cos(ang) * dist, baseY, centre.Y + MathF.Sin(ang) * dist);
            // Heights scale with the drop from the start to the feet, so that a tall course does
            // not dwarf the ring. A drop of 300 gives mountains of 215 to 395, some of them higher
            // than the start.
            float h = (top - baseY) * rng.Range(0.45f, 1.05f) + 80f;
            float r = rng.Range(220f, 420f);
            var col = i % 2 == 0 ? far : near;
            batch.builder.Cone(p, p + new Vector3(0f, h, 0f), r, col, 7);
            // At 72% of the height the mountain is 0.28r wide. The cap's 0.285r and slightly
            // higher tip make it a thin shell just outside the slope, where equal sizes would
            // leave both surfaces in one place.
            if (caps) batch.builder.Cone(p + new Vector3(0f, h * 0.72f, 0f), p + new Vector3(0f, h * 1.002f, 0f), r * 0.285f, Color.Lerp(Color.White, _theme.skyHorizon, 0.3f), 7);
            // Every fifth mountain of a volcanic level gets a glowing peak, which ends 0.3% above
            // the rock so that it stays visible.
            if (lava && i % 5 == 0) batch.builder.Cone(p + new Vector3(0f, h * 0.9f, 0f), p + new Vector3(0f, h * 1.003f, 0f), r * 0.1f, Color.Hex(0xFF5A1F), 7);
        }
        batch.Done();
    }

    /// <summary>
    /// Scatters 34 clouds over the ground's rectangle and merges them into one batch. The random
    /// draws come after those of the props and the horizon, so the clouds shift whenever either of
    /// these draws more or fewer numbers.
    /// </summary>
    private void BuildClouds(Transform parent, ref LevelRandom rng, List<MeshBatch.Piece> record)
    {
        var t = _terrain;
        var a = t.Vertex(0, 0);
        var b = t.Vertex(t.columns - 1, t.rows - 1);
        // Dark or tinted skies get a cloud colour of their own; elsewhere white is mixed with a
        // quarter of the horizon's colour.
        var tint = _theme.scenery switch
        {
            SceneryKind.Neon => Color.Hex(0x2A1A55),
            SceneryKind.Volcanic => Color.Hex(0x5A4A46),
            SceneryKind.Crystal => Color.Hex(0xD8CCFF),
            SceneryKind.Moon => Color.Hex(0x262B40),
            _ => Color.Lerp(Color.White, _theme.skyHorizon, 0.25f),
        };
        var batch = new MeshBatch(parent, "Clouds", Glow("Clouds", Color.White), false) { record = record };
        float top = _data.startPosition.Y;
        for (int i = 0; i < 34; i++)
        {
            // Measured from the start's height, so the middle of each cloud is at least 40 above
            // the point where the course begins.
            var c = new Vector3(rng.Range(a.X, b.X), top + rng.Range(40f, 170f), rng.Range(a.Z, b.Z));
            int puffs = rng.Range(3, 6);
            for (int k = 0; k < puffs; k++)
            {
                var o = new Vector3(rng.Range(-30f, 30f), rng.Range(-4f, 6f), rng.Range(-14f, 14f));
                float s = rng.Range(12f, 24f);
                // Puffs are wide and flat: s = 20 gives radii of 28, 11 and 20. They are offset
                // furthest along X, which stretches the cloud in that direction.
                batch.builder.Ellipsoid(c + o, new Vector3(s * 1.4f, s * 0.55f, s), tint, 4, 8);
            }
        }
        batch.Done();
    }
}
