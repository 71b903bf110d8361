/*
 * Times the making and placing of the procedural cars and the drawing of stickers, in an order
 * that matters. The first pass over the cars must stay ahead of everything else, because its
 * figures include JIT and the first making of the meshes. The warm pass then rebuilds each car
 * several times, and the table joins both with triangle counts. Placement comes after that, so its
 * times don't include mesh making, and sticker pictures come last.
 */
using System.Diagnostics;
using Velmora.Game.Content.Cars;
using Velmora.Platform.Core;

namespace Velmora.Bench;

/// <summary>
/// What the procedural cars cost: making each car's meshes (the first time in the process, JIT included, then the
/// warm median), placing a model of a car whose meshes exist (what a level pays per car), drawing a sticker picture,
/// and the triangle counts a frame draws per car.
/// </summary>
internal sealed class CarBench : IBenchmark
{
    public string Name => "cars";
    public string Description => "mesh generation per car (first and warm), model placement, sticker pictures, triangles per car";

    public void Run(bool quick, TextWriter output)
    {
        var runs = quick ? 2 : 7;
        var first = new double[CarModels.Count];
        var total = Stopwatch.StartNew();
        for (var i = 0; i < CarModels.Count; i++)
        {
            var sw = Stopwatch.StartNew();
            GC.KeepAlive(CarModels.Meshes(i));
            first[i] = sw.Elapsed.TotalMilliseconds;
        }
        output.WriteLine($"all twelve cars, first pass: {total.Elapsed.TotalMilliseconds:F0} ms");

        // Calls CarBuild.Make directly instead of CarModels.Meshes, so that each run times a build
        // of the car's design.
        var warm = new List<double>[CarModels.Count];
        for (var i = 0; i < CarModels.Count; i++)
        {
            warm[i] = [];
            for (var r = 0; r < runs; r++)
            {
                var sw = Stopwatch.StartNew();
                GC.KeepAlive(CarBuild.Make(i, CarDesigns.Get(i)));
                warm[i].Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        // Adds up the per-car medians, so one slow run of a single car barely moves the total.
        output.WriteLine($"all twelve cars, warm: {warm.Sum(Stats.Median):F0} ms");
        for (var i = 0; i < CarModels.Count; i++)
        {
            var b = CarModels.Meshes(i);
            // Layers without a mesh drop out through OfType. Tyre and rim meshes count twice:
            // tyres of 500 and 600 triangles add 2 * 1100 = 2200.
            var tris = Enum.GetValues<Layer>().Select(b.Layer).OfType<Velmora.Platform.Rendering.Mesh>().Sum(m => m.TriangleCount)
                + 2 * (b.TyreFront.TriangleCount + b.TyreRear.TriangleCount) + CarModels.RimMeshes(i, RimStyle.Stock).Sum(m => 2 * m.TriangleCount);
            output.WriteLine($"  car {i,2} {b.Design.Name,-16} first {first[i],6:F0} ms   warm {Stats.Median(warm[i]),6:F1} ms   {tris,6} triangles");
        }

        using (var engine = new Engine())
        {
            var place = new List<double>();
            for (var r = 0; r < runs * 4; r++)
            {
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < CarModels.Count; i++) GC.KeepAlive(CarModels.Build(i));
                // One sample is a whole pass divided by the number of cars, so the p90 below
                // compares passes, not single cars.
                place.Add(sw.Elapsed.TotalMilliseconds / CarModels.Count);
            }
            output.WriteLine($"placing a model (meshes made): median {Stats.Median(place):F3} ms, p90 {Stats.Percentile(place, 90):F3} ms");
        }

        var stickers = new List<double>();
        // Starts at 1, leaving index 0 out, and draws each picture once because the first draw is
        // what is reported.
        for (var s = 1; s < Stickers.Count; s++)
        {
            var sw = Stopwatch.StartNew();
            GC.KeepAlive(Stickers.Picture(s));
            stickers.Add(sw.Elapsed.TotalMilliseconds);
        }
        output.WriteLine($"sticker picture {Stickers.Size}x{Stickers.Size}, first draw: median {Stats.Median(stickers):F0} ms, max {stickers.Max():F0} ms");
    }
}
