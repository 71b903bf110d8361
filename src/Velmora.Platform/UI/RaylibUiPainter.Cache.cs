using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Rendering;
using static Raylib_cs.Raylib;
using CoreColor = Velmora.Platform.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Velmora.Platform.UI;

/// <summary>
/// A composed frame: the UI's calls are recorded, then drawn. Two savings, both exact to the pixel:
/// everything under the last opaque full-window cover (a backdrop picture, an opaque screen) is not drawn at all,
/// and the run of calls from that cover on that came out the same as last frame (the backdrop, panels, labels
/// that did not change) is drawn once into a window-sized texture and then copied each frame, with only the calls
/// after it drawn afresh. A software rasteriser pays per shaded pixel, so a still menu costs one copy, not its
/// layers. Comparing the calls themselves stands in for a dirty flag: any change of text, colour, rectangle,
/// picture version or order shows as a different call.
/// </summary>
public sealed partial class RaylibUiPainter
{
    private enum OpKind : byte
    {
        Fill,
        Stroke,
        Shadow,
        Picture,
        Text,
        Clip,
        Push,
        Pop,
    }

    /// <summary>One recorded call. Box is the rectangle (a point for text and turns); A and B its numbers (radius, thickness or softness, size, degrees).</summary>
    private readonly record struct Op(
        OpKind Kind, UiBox Box, float A, float B, CoreColor Color, CoreColor? Bottom = null,
        Picture? Picture = null, int Version = 0, UiBox? Source = null, string? Text = null, UiFontFace Face = default);

    /// <summary>Fewer cached calls than this (the cover and one more) save nothing over drawing them: the copy costs as much as the cover.</summary>
    private const int MinCached = 3;

    private List<Op> ops = [];
    private List<Op> previous = [];
    private int previousStart;
    private readonly List<Op> cachedOps = [];
    private RenderTexture2D cache;
    private bool cacheLoaded;
    private bool recording;

    /// <summary>When false <see cref="Compose"/> draws every call directly (the reference the cached drawing must match).</summary>
    internal bool CacheStatic { get; set; } = true;

    /// <summary>How many calls of the last composed frame came from the cached texture; for tests.</summary>
    internal int CachedCalls { get; private set; }

    /// <summary>
    /// Runs <paramref name="draw"/> (the whole UI of a frame, drawing on this painter to the window) and draws what it
    /// asked for. Call between the host's begin and end of drawing, outside any texture mode.
    /// </summary>
    public void Compose(Action draw)
    {
        CachedCalls = 0;
        if (!shaderOk || recording)
        {
            draw();
            return;
        }
        ops.Clear();
        recording = true;
        try
        {
            draw();
        }
        finally
        {
            recording = false;
        }
        previousStart = Replay();
        (ops, previous) = (previous, ops);
    }

    /// <summary>Draws the recorded calls; returns where the visible ones start.</summary>
    private int Replay()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        var start = LastCover(w, h);
        if (start < 0)
        {
            Run(0, ops.Count);
            return 0;
        }
        // Multisampled windows and scaled framebuffers would not match a plain texture pixel for pixel.
        var exact = CacheStatic && !IsWindowState(ConfigFlags.Msaa4xHint) && GetRenderWidth() == w && GetRenderHeight() == h;
        var held = exact && cacheLoaded && cache.Texture.Width == w && cache.Texture.Height == h && Matches(cachedOps, start) ? cachedOps.Count : 0;
        var stable = exact ? Boundary(start, StablePrefix(start)) : 0;
        if (stable >= Math.Max(held + 1, MinCached))
        {
            Fill(start, stable, w, h);
            held = stable;
        }
        if (held == 0)
        {
            Run(start, ops.Count);
            return start;
        }
        Blit(w, h);
        CachedCalls = held;
        Run(start + held, ops.Count);
        return start;
    }

    /// <summary>The index of the last call that paints every window pixel opaque with no clip or turn in force, or -1.</summary>
    private int LastCover(int w, int h)
    {
        var screen = new UiBox(0, 0, w, h);
        var (clipped, depth, last) = (false, 0, -1);
        for (var i = 0; i < ops.Count; i++)
        {
            if (!clipped && depth == 0 && Covers(ops[i], screen)) last = i;
            (clipped, depth) = After(ops[i], clipped, depth);
        }
        return last;
    }

    private static (bool Clipped, int Depth) After(in Op op, bool clipped, int depth) => op.Kind switch
    {
        OpKind.Clip => (op.Source is not null, depth),
        OpKind.Push => (clipped, depth + 1),
        OpKind.Pop => (clipped, depth - 1),
        _ => (clipped, depth),
    };

    private bool Covers(in Op op, UiBox screen)
    {
        if (op.Kind is not (OpKind.Fill or OpKind.Picture) || op.A > 0.5f) return false;
        var r = Snap(op.Box);
        if (r.X > 0 || r.Y > 0 || r.Right < screen.Right || r.Bottom < screen.Bottom) return false;
        if (op.Color.ToBytes().A != 255 || op.Bottom is { } b && b.ToBytes().A != 255) return false;
        if (op.Kind == OpKind.Fill) return true;
        TextureOf(op.Picture!, out var opaque);
        return opaque;
    }

    /// <summary>How many calls from <paramref name="start"/> equal last frame's from its own start.</summary>
    private int StablePrefix(int start)
    {
        var n = Math.Min(ops.Count - start, previous.Count - previousStart);
        var k = 0;
        while (k < n && ops[start + k] == previous[previousStart + k]) k++;
        return k;
    }

    /// <summary>The longest run of at most <paramref name="count"/> calls from <paramref name="start"/> that ends with no clip or turn in force.</summary>
    private int Boundary(int start, int count)
    {
        var (clipped, depth, best) = (false, 0, 0);
        for (var k = 0; k < count; k++)
        {
            (clipped, depth) = After(ops[start + k], clipped, depth);
            if (!clipped && depth == 0) best = k + 1;
        }
        return best;
    }

    private bool Matches(List<Op> cached, int start)
    {
        if (cached.Count == 0 || ops.Count - start < cached.Count) return false;
        for (var k = 0; k < cached.Count; k++)
            if (ops[start + k] != cached[k]) return false;
        return true;
    }

    /// <summary>Draws the calls [start, start + count) into the cache texture.</summary>
    private void Fill(int start, int count, int w, int h)
    {
        if (!cacheLoaded || cache.Texture.Width != w || cache.Texture.Height != h)
        {
            DropCache();
            cache = ColourTarget(w, h);
            cacheLoaded = true;
        }
        BeginTextureMode(cache);
        Run(start, start + count);
        EndTextureMode();
        cachedOps.Clear();
        cachedOps.AddRange(ops.GetRange(start, count));
    }

    /// <summary>A window-sized colour-only target: the UI draws without depth, so a depth buffer would be memory for nothing.</summary>
    private static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    /// <summary>
    /// Copies the cache over the window, replacing what is there (it starts with an opaque cover). Where the GL library
    /// can be called directly, a framebuffer blit of equal size (a plain copy); else an unblended textured quad.
    /// </summary>
    private void Blit(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (blitWorks && OperatingSystem.IsLinux())
        {
            try
            {
                Rlgl.BindFramebuffer(ReadFramebuffer, cache.Id);
                Rlgl.BindFramebuffer(DrawFramebuffer, 0);
                GlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit, Nearest);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                blitWorks = false;
            }
            finally
            {
                Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            }
        }
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        DrawTexturePro(cache.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool blitWorks = true;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    private void DropCache()
    {
        if (!cacheLoaded) return;
        UnloadRenderTexture(cache);
        cacheLoaded = false;
        cachedOps.Clear();
    }

    private void Run(int from, int to)
    {
        for (var i = from; i < to; i++) Paint(ops[i]);
    }

    private void Paint(in Op op)
    {
        switch (op.Kind)
        {
            case OpKind.Fill: PaintFill(op.Box, op.A, op.Color, op.Bottom); break;
            case OpKind.Stroke: PaintStroke(op.Box, op.A, op.B, op.Color); break;
            case OpKind.Shadow: PaintShadow(op.Box, op.A, op.B, op.Color); break;
            case OpKind.Picture: PaintPicture(op.Picture!, op.Box, op.A, op.Color, op.Source); break;
            case OpKind.Text: PaintText(op.Text!, op.Box.Min, op.Face, op.A, op.Color); break;
            case OpKind.Clip: PaintClip(op.Source); break;
            case OpKind.Push: PaintPush(op.Box.Min, op.A); break;
            case OpKind.Pop: PaintPop(); break;
        }
    }
}
