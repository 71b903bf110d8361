using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class RenderQualityTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "Low")]
    [InlineData("softpipe", "Low")]
    [InlineData("Google SwiftShader", "Low")]
    [InlineData("Microsoft Basic Render Driver", "Low")]
    [InlineData("GDI Generic", "Low")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "High")]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", "High")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "High")]
    [InlineData(null, "High")]
    public void Auto_picks_the_software_preset_for_a_cpu_rasteriser_and_full_quality_for_a_gpu(string? renderer, string preset)
    {
        var q = RenderQuality.For(QualityChoice.Auto, renderer);
        var expected = preset == "Low" ? RenderQuality.Low : RenderQuality.High;
        Assert.Equal(expected with { Name = q.Name }, q);
        Assert.Contains(preset, q.Name, StringComparison.Ordinal);
    }

    /// <summary>A little over budget steps down, far over jumps toward the scale that fits (at most 0.3), well under
    /// steps up (twice as far when far under), a stall changes nothing, and the limits hold.</summary>
    [Theory]
    [InlineData(0.8f, 18.0, 0.7f)]
    [InlineData(0.8f, 25.0, 0.65f)]
    [InlineData(0.85f, 60.0, 0.55f)]
    [InlineData(0.55f, 25.0, 0.5f)]
    [InlineData(0.8f, 10.0, 0.85f)]
    [InlineData(0.6f, 5.0, 0.7f)]
    [InlineData(0.98f, 8.0, 1.0f)]
    [InlineData(0.8f, 15.0, 0.8f)]
    [InlineData(0.8f, 90_000.0, 0.8f)]
    public void The_dynamic_scale_follows_the_slow_frames_against_the_budget(float scale, double p95, float next)
    {
        Assert.Equal(next, FrameScaler.Next(scale, p95, 1000.0 / 60.0, 0.5f, 1f), 3);
    }
}
