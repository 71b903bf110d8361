using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Platform.Tests.Vehicle;

/// <summary>A flat lot with the standard car at the origin facing +Z, driven one fixed step per frame.</summary>
internal static class VehicleFixture
{
    public const float Frame = 0.02f;

    public static VehicleController Lot(Action? furnish = null)
    {
        var ground = new GameObject("Ground") { Tag = "ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(800, 1, 800);
        furnish?.Invoke();
        return VehicleBuilder.Build("Car", new Vector3(0, 0.05f, 0), Quaternion.Identity);
    }

    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames; <paramref name="each"/> gets the time since the call before each frame.</summary>
    public static void Run(Engine engine, float seconds, Action<float>? each = null)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            each?.Invoke(i * Frame);
            engine.Frame(Frame);
        }
    }

    /// <summary>Lets the springs settle, then holds <paramref name="kmh"/> with the accelerator for <paramref name="seconds"/>.</summary>
    public static void Cruise(Engine engine, VehicleController car, float kmh, float seconds)
    {
        Run(engine, seconds, _ => car.Throttle = car.Speed < kmh ? 0.8f : 0f);
        car.Throttle = 0f;
    }

    /// <summary>Heading about the vertical axis, degrees: 0 along +Z, positive turning right (towards +X).</summary>
    public static float Heading(VehicleController car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>Angle between the car's up axis and the world's, degrees.</summary>
    public static float Tilt(VehicleController car) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(car.Transform.Up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>Radius of the circle that best fits points on the ground plane (algebraic least squares), metres.</summary>
    public static float CircleRadius(IReadOnlyList<Vector3> points)
    {
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0, sxxx = 0, szzz = 0, sxzz = 0, sxxz = 0;
        foreach (var p in points)
        {
            double x = p.X, z = p.Z;
            sx += x; sz += z; sxx += x * x; szz += z * z; sxz += x * z;
            sxxx += x * x * x; szzz += z * z * z; sxzz += x * z * z; sxxz += x * x * z;
        }
        // x² + z² + a·x + b·z + c = 0 in the least-squares sense.
        var m = new double[,] { { sxx, sxz, sx }, { sxz, szz, sz }, { sx, sz, points.Count } };
        var r = new[] { -(sxxx + sxzz), -(sxxz + szzz), -(sxx + szz) };
        var s = Solve3(m, r);
        double cx = -s[0] / 2, cz = -s[1] / 2;
        return (float)Math.Sqrt(cx * cx + cz * cz - s[2]);
    }

    private static double[] Solve3(double[,] a, double[] b)
    {
        for (var i = 0; i < 3; i++)
        {
            var pivot = i;
            for (var k = i + 1; k < 3; k++) if (Math.Abs(a[k, i]) > Math.Abs(a[pivot, i])) pivot = k;
            for (var j = 0; j < 3; j++) (a[i, j], a[pivot, j]) = (a[pivot, j], a[i, j]);
            (b[i], b[pivot]) = (b[pivot], b[i]);
            for (var k = i + 1; k < 3; k++)
            {
                var f = a[k, i] / a[i, i];
                for (var j = i; j < 3; j++) a[k, j] -= f * a[i, j];
                b[k] -= f * b[i];
            }
        }
        var x = new double[3];
        for (var i = 2; i >= 0; i--)
        {
            var v = b[i];
            for (var j = i + 1; j < 3; j++) v -= a[i, j] * x[j];
            x[i] = v / a[i, i];
        }
        return x;
    }
}
