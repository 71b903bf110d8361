using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Velmora.Bench;

/// <summary>
/// The floors the game's frames are measured against, each drawn in a process of its own (raylib keeps window
/// flags across windows of one process, so a second window would inherit the first one's MSAA):
/// an empty window (the floor of the present), and a content floor: a minimal scene with a level's number of draw
/// calls and triangles under one plain sun-and-ambient shader, no MSAA and no shadow map.
/// Run as <c>Velmora.Bench --floor empty|content [--msaa] [--draws N] [--tris N] [--frames N]</c>; prints one
/// line "floor: p50 X p99 Y".
/// </summary>
internal static unsafe class FloorScene
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 n;
        void main() { n = mat3(matModel) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        in vec3 n;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 l = normalize(vec3(0.4, 0.8, 0.3));
            float d = max(dot(normalize(n), l), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * d), 1.0);
        }
        """;

    public static int Run(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        string Arg(string name, string fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        var kind = Arg("--floor", "empty");
        var frames = int.Parse(Arg("--frames", "400"), CultureInfo.InvariantCulture);
        var draws = int.Parse(Arg("--draws", "27"), CultureInfo.InvariantCulture);
        var tris = long.Parse(Arg("--tris", "37000"), CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(args.Contains("--msaa") ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "floor");
        Raylib.SetTargetFPS(0);
        Action draw = kind == "content" ? Content(draws, tris) : () => { };
        var times = new List<double>();
        var cpu = new List<double>();
        var sw = new Stopwatch();
        var firstFrameMs = 0.0;
        var rasterStart = double.NaN;
        for (var i = 0; i < frames + 30; i++)
        {
            sw.Restart();
            var cpuStart = ThreadCpu.Ms();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            draw();
            Raylib.EndDrawing();
            if (i == 0) firstFrameMs = sinceStart.Elapsed.TotalMilliseconds;
            if (i == 29) rasterStart = Velmora.Platform.Hosting.FrameTrace.WorkerCpuMs();
            if (i < 30) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            cpu.Add(ThreadCpu.Ms() - cpuStart);
        }
        var raster = (Velmora.Platform.Hosting.FrameTrace.WorkerCpuMs() - rasterStart) / Math.Max(1, times.Count);
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: p50 {Stats.Median(times):F3} p99 {Stats.Percentile(times, 99):F3} cpu-p50 {Stats.Median(cpu):F3} raster-cpu {raster:F2} first-frame-ms {firstFrameMs:F1} peak-rss-mb {PeakRss():F1}"));
        return 0;
    }

    internal static double PeakRss()
    {
        var line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal)) : null;
        return line is null ? double.NaN : double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    }

    /// <summary>A lot seen from a chase camera: a ground that fills the lower screen, and boxes and spheres standing on it.</summary>
    private static Action Content(int draws, long triangles)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var perDraw = (int)Math.Max(12, triangles / Math.Max(1, draws));
        // A sphere of r rings and 2r slices has about 4r² triangles.
        var rings = Math.Max(3, (int)Math.Sqrt(perDraw / 4.0));
        var ground = Raylib.GenMeshPlane(120, 120, 1, 1);
        var thing = Raylib.GenMeshSphere(1f, rings, rings * 2);
        var random = new Random(7);
        var poses = Enumerable.Range(0, Math.Max(0, draws - 1))
            .Select(_ => Matrix4x4.Transpose(Matrix4x4.CreateScale(1.2f, 0.8f, 2.2f) * Matrix4x4.CreateTranslation(random.Next(-20, 20), 0.8f, random.Next(4, 60))))
            .ToArray();
        var colours = poses.Select(_ => new Color(random.Next(60, 230), random.Next(60, 230), random.Next(60, 230), 255)).ToArray();
        var camera = new Camera3D(new Vector3(0, 3.2f, -6), new Vector3(0, 1, 8), Vector3.UnitY, 60, CameraProjection.Perspective);
        return () =>
        {
            Raylib.BeginMode3D(camera);
            material.Maps[0].Color = new Color(90, 92, 98, 255);
            Raylib.DrawMesh(ground, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 30)));
            for (var i = 0; i < poses.Length; i++)
            {
                material.Maps[0].Color = colours[i];
                Raylib.DrawMesh(thing, material, poses[i]);
            }
            Raylib.EndMode3D();
        };
    }
}

/// <summary>The calling thread's CPU milliseconds (Linux), NaN elsewhere: the floor's own main-thread cost per frame.</summary>
internal static partial class ThreadCpu
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    public static double Ms() =>
        OperatingSystem.IsLinux() && ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
