using Velmora.Platform.Hosting;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Hosting;

/// <summary>Last run's renderer and Graphics choice, read before the window opens to decide multisampling.</summary>
public sealed class RendererCacheTests : IDisposable
{
    private readonly string path = Path.Combine(Directory.CreateTempSubdirectory("velmora-renderer-").FullName, "renderer.txt");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)\nHigh\n", "llvmpipe (LLVM 15.0.6, 256 bits)", QualityChoice.High)]
    // a file from before the choice was kept: the renderer alone
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2\n", "NVIDIA GeForce RTX 3060/PCIe/SSE2", null)]
    [InlineData("  Mesa Intel(R) UHD Graphics  \r\nLow\r\n", "Mesa Intel(R) UHD Graphics", QualityChoice.Low)]
    // the renderer could not be read last time, the choice was saved
    [InlineData("\nMedium\n", null, QualityChoice.Medium)]
    // a choice that is no choice is unknown, not the first one
    [InlineData("softpipe\n7\n", "softpipe", null)]
    [InlineData("softpipe\nUltra\n", "softpipe", null)]
    [InlineData("", null, null)]
    public void Reads_what_the_file_says_and_nothing_it_does_not(string text, string? renderer, QualityChoice? choice)
    {
        File.WriteAllText(path, text);

        Assert.Equal(new RendererCache(renderer, choice), RendererCache.Read(path));
    }

    [Fact]
    public void What_is_written_reads_back_and_a_missing_file_is_unknown()
    {
        Assert.Equal(default, RendererCache.Read(path));
        Assert.Equal(default, RendererCache.Read(null));

        new RendererCache("llvmpipe (LLVM 15.0.6, 256 bits)", QualityChoice.Auto).Write(path);
        Assert.Equal(new RendererCache("llvmpipe (LLVM 15.0.6, 256 bits)", QualityChoice.Auto), RendererCache.Read(path));

        new RendererCache("AMD Radeon RX 6600", null).Write(path);
        Assert.Equal(new RendererCache("AMD Radeon RX 6600", null), RendererCache.Read(path));
    }
}
