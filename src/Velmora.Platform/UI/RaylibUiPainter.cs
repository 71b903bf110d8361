using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmora.Platform.Rendering;
using static Raylib_cs.Raylib;
using CoreColor = Velmora.Platform.Core.Color;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Velmora.Platform.UI;

/// <summary>
/// Draws the UI with raylib. Rounded rectangles, outlines and shadows come from one signed-distance shader, so
/// edges are anti-aliased without multisampling and shadows are truly soft. Text uses Inter and the icon font,
/// rasterised lazily at a ladder of sizes and drawn from the nearest larger one with bilinear filtering at whole
/// pixels. Pictures are uploaded once per <see cref="Picture.Version"/>. Create it after the window exists; main
/// thread only; dispose before closing the window.
/// </summary>
public sealed partial class RaylibUiPainter : IUiPainter, IDisposable
{
    public const string RegularFile = "Inter-Regular.otf";
    public const string BoldFile = "Inter-Bold.otf";
    public const string IconsFile = "MaterialIcons-Regular.ttf";

    /// <summary>Atlas sizes in pixels; a text is drawn from the smallest one at least its size.</summary>
    private static readonly int[] Ladder = [12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 160];

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 uQuad;     // quad size, px
        uniform vec2 uHalf;     // half size of the rounded box, px
        uniform float uRadius;  // corner radius, px
        uniform float uSoft;    // shadow fade either side of the edge, px; 0 = crisp edge
        uniform float uStroke;  // outline thickness inside the edge, px; 0 = filled
        uniform vec4 uTop;      // colour at the top edge
        uniform vec4 uBottom;   // colour at the bottom edge
        uniform vec4 uUv;       // picture part: u0, v0, u1, v1
        float box(vec2 p, vec2 b, float r) {
            vec2 q = abs(p) - b + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main() {
            vec2 p = (fragTexCoord - 0.5) * uQuad;
            float d = box(p, uHalf, uRadius);
            float a = uSoft > 0.0 ? 1.0 - smoothstep(-uSoft, uSoft, d) : clamp(0.5 - d, 0.0, 1.0);
            if (uStroke > 0.0) a *= clamp(d + uStroke + 0.5, 0.0, 1.0);
            vec2 n = clamp((p + uHalf) / max(2.0 * uHalf, vec2(0.0001)), 0.0, 1.0);
            vec4 tint = mix(uTop, uBottom, n.y);
            vec4 tex = texture(texture0, mix(uUv.xy, uUv.zw, n));
            finalColor = vec4(tex.rgb * tint.rgb, tex.a * tint.a * a) * fragColor;
        }
        """;

    private readonly string[] files;
    private readonly byte[]?[] faceData = new byte[]?[3];
    private readonly int[] textCodepoints;
    private readonly int[] iconCodepoints;
    private readonly Dictionary<(UiFontFace, int), Font> fonts = [];
    private readonly Dictionary<Picture, PictureTexture> pictures = [];
    private readonly Texture2D white;
    private readonly Shader shader;
    private readonly bool shaderOk;
    private readonly int locQuad, locHalf, locRadius, locSoft, locStroke, locTop, locBottom, locUv;
    private long frame;
    private bool clipping;
    private bool disposed;

    /// <param name="fontsFolder">The folder holding the font files; found next to the program or above the working folder when null.</param>
    public RaylibUiPainter(string? fontsFolder = null)
    {
        var folder = fontsFolder ?? FindFontsFolder()
            ?? throw new DirectoryNotFoundException($"No content/fonts folder with {RegularFile} next to the program or above the working folder.");
        files = [Path.Combine(folder, RegularFile), Path.Combine(folder, BoldFile), Path.Combine(folder, IconsFile)];
        foreach (var f in files)
            if (!File.Exists(f)) throw new FileNotFoundException($"UI font missing: {f}", f);
        textCodepoints = TextCodepoints();
        iconCodepoints = IconCodepoints();

        var img = GenImageColor(1, 1, RlColor.White);
        white = LoadTextureFromImage(img);
        UnloadImage(img);

        shader = LoadFragmentShader(FragmentShader);
        shaderOk = IsShaderValid(shader);
        locQuad = GetShaderLocation(shader, "uQuad");
        locHalf = GetShaderLocation(shader, "uHalf");
        locRadius = GetShaderLocation(shader, "uRadius");
        locSoft = GetShaderLocation(shader, "uSoft");
        locStroke = GetShaderLocation(shader, "uStroke");
        locTop = GetShaderLocation(shader, "uTop");
        locBottom = GetShaderLocation(shader, "uBottom");
        locUv = GetShaderLocation(shader, "uUv");
    }

    /// <summary>When false every shape is one quad through the distance shader (the reference the sliced drawing must match).</summary>
    internal bool SliceShapes { get; set; } = true;

    /// <summary>Whether the rounded-shape shader compiled; without it shapes fall back to raylib's plain rounded rectangles.</summary>
    public bool ShaderAvailable => shaderOk;

    /// <summary>Looks for content/fonts next to the program, then in the working folder and its parents.</summary>
    public static string? FindFontsFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "fonts");
                if (File.Exists(Path.Combine(candidate, RegularFile))) return candidate;
            }
        }
        return null;
    }

    /// <summary>Rasterises a face at the atlas size that a text of <paramref name="size"/> pixels will use, so the first screen that shows it does not stall (a splash screen can warm the common sizes).</summary>
    public void Preload(UiFontFace face, float size) => FontFor(face, size);

    /// <summary>Call once a frame before drawing the UI: ages the picture cache.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        // Pictures nobody drew for ten seconds give their GPU memory back; they upload again when next drawn. One
        // that let its pixels go has no other copy and stays.
        foreach (var (pic, tex) in pictures.Where(p => frame - p.Value.LastUsed > 600 && p.Key.HasPixels).ToArray())
        {
            UnloadTexture(tex.Texture);
            pictures.Remove(pic);
        }
    }

    public void FillRect(UiBox rect, float radius, CoreColor color, CoreColor? bottom = null)
    {
        if (recording) ops.Add(new Op(OpKind.Fill, rect, radius, 0, color, bottom));
        else PaintFill(rect, radius, color, bottom);
    }

    public void StrokeRect(UiBox rect, float radius, float thickness, CoreColor color)
    {
        if (recording) ops.Add(new Op(OpKind.Stroke, rect, radius, thickness, color));
        else PaintStroke(rect, radius, thickness, color);
    }

    public void Shadow(UiBox rect, float radius, float softness, CoreColor color)
    {
        if (recording) ops.Add(new Op(OpKind.Shadow, rect, radius, softness, color));
        else PaintShadow(rect, radius, softness, color);
    }

    public void DrawPicture(Picture picture, UiBox rect, float radius, CoreColor tint, UiBox? source = null)
    {
        if (recording) ops.Add(new Op(OpKind.Picture, rect, radius, 0, tint, null, picture, picture.Version, source));
        else PaintPicture(picture, rect, radius, tint, source);
    }

    public void DrawTextLine(string text, Vector2 topLeft, UiFontFace face, float size, CoreColor color)
    {
        if (recording) ops.Add(new Op(OpKind.Text, new UiBox(topLeft.X, topLeft.Y, 0, 0), size, 0, color, Text: text, Face: face));
        else PaintText(text, topLeft, face, size, color);
    }

    public void SetClip(UiBox? rect)
    {
        if (recording) ops.Add(new Op(OpKind.Clip, rect ?? default, 0, 0, default, Source: rect));
        else PaintClip(rect);
    }

    public void PushRotation(Vector2 pivot, float degrees)
    {
        if (recording) ops.Add(new Op(OpKind.Push, new UiBox(pivot.X, pivot.Y, 0, 0), degrees, 0, default));
        else PaintPush(pivot, degrees);
    }

    public void PopRotation()
    {
        if (recording) ops.Add(new Op(OpKind.Pop, default, 0, 0, default));
        else PaintPop();
    }

    private void PaintFill(UiBox rect, float radius, CoreColor color, CoreColor? bottom)
    {
        var r = Snap(rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        if (!shaderOk)
        {
            DrawRectangleRounded(ToRl(r), Roundness(r, radius), Segments(radius), ToRl(color));
            return;
        }
        Shape(white, r, 1f, radius, 0, 0, color, bottom ?? color, new Vector4(0, 0, 1, 1));
    }

    private void PaintStroke(UiBox rect, float radius, float thickness, CoreColor color)
    {
        var r = Snap(rect);
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0) return;
        if (!shaderOk)
        {
            DrawRectangleRoundedLinesEx(ToRl(r.Inset(thickness * 0.5f)), Roundness(r, radius), Segments(radius), thickness, ToRl(color));
            return;
        }
        Shape(white, r, 1f, radius, 0, thickness, color, color, new Vector4(0, 0, 1, 1));
    }

    private void PaintShadow(UiBox rect, float radius, float softness, CoreColor color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (!shaderOk)
        {
            // Stacked translucent layers approximate the fade.
            for (var i = 3; i >= 1; i--)
            {
                var grow = softness * i / 3f;
                var g = new UiBox(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
                DrawRectangleRounded(ToRl(g), Roundness(g, radius + grow), 12, ToRl(color with { A = color.A / 4f }));
            }
            return;
        }
        Shape(white, rect, softness + 2f, radius, softness, 0, color, color, new Vector4(0, 0, 1, 1));
    }

    private void PaintPicture(Picture picture, UiBox rect, float radius, CoreColor tint, UiBox? source)
    {
        var r = Snap(rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var tex = TextureOf(picture, out var opaque);
        var s = source ?? new UiBox(0, 0, picture.Width, picture.Height);
        var uv = new Vector4(s.X / picture.Width, s.Y / picture.Height, s.Right / picture.Width, s.Bottom / picture.Height);
        if (!shaderOk)
        {
            DrawTexturePro(tex, ToRl(s), ToRl(r), Vector2.Zero, 0, ToRl(tint));
            return;
        }
        if (radius <= 0.5f && SliceShapes)
        {
            // Square corners: no shader at all, the whole picture is inside.
            Inside(tex, r, r, tint, tint, uv, opaque);
            return;
        }
        Shape(tex, r, 1f, radius, 0, 0, tint, tint, uv, opaque);
    }

    private void PaintText(string text, Vector2 topLeft, UiFontFace face, float size, CoreColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var font = FontFor(face, size);
        var pos = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        DrawTextEx(font, text, pos, size, 0, ToRl(color));
    }

    public Vector2 MeasureText(string text, UiFontFace face, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, size);
        return new Vector2(MeasureTextEx(FontFor(face, size), text, size, 0).X, size);
    }

    private void PaintClip(UiBox? rect)
    {
        if (rect is { } r)
        {
            var x0 = (int)MathF.Floor(r.X);
            var y0 = (int)MathF.Floor(r.Y);
            BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.Right) - x0), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y0));
            clipping = true;
        }
        else if (clipping)
        {
            EndScissorMode();
            clipping = false;
        }
    }

    private static void PaintPush(Vector2 pivot, float degrees)
    {
        // rlgl transforms vertices as they are submitted, so no batch flush is needed around a turn.
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
    }

    private static void PaintPop() => Rlgl.PopMatrix();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var f in fonts.Values) UnloadFont(f);
        fonts.Clear();
        foreach (var p in pictures.Values) UnloadTexture(p.Texture);
        pictures.Clear();
        UnloadTexture(white);
        if (shaderOk) UnloadShader(shader);
        DropCache();
    }

    // ---- shapes ----

    /// <summary>
    /// The box <paramref name="r"/> through the distance shader, on a quad grown by <paramref name="margin"/> pixels.
    /// Only the band along the edge needs the shader (corners, anti-aliased sides, the shadow's fade): the inside,
    /// where coverage is exactly one, goes through the plain textured path, without blending when it is opaque, and an
    /// outline has no inside at all. A software rasteriser pays per shaded pixel, so a panel costs its rim, not its area.
    /// </summary>
    private void Shape(Texture2D tex, UiBox r, float margin, float radius, float soft, float stroke, CoreColor top, CoreColor bottom, Vector4 uv, bool opaqueTexture = true)
    {
        var quad = new UiBox(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        // Inside this inset of r the coverage is 1 (fills) or 0 (outlines); see the shader's box distance. The edge
        // where that holds is a rounded box of radius k = r - edge; the largest upright rectangle in it leaves
        // k (1 - 1/sqrt 2) at each side, so round pills and circles keep half their area off the shader too.
        var edge = (stroke > 0 ? stroke : soft) + 0.5f;
        var band = edge + CornerInset * MathF.Max(0f, radius - edge) + 1f;
        var x0 = MathF.Ceiling(r.X + band);
        var y0 = MathF.Ceiling(r.Y + band);
        var x1 = MathF.Floor(r.Right - band);
        var y1 = MathF.Floor(r.Bottom - band);
        var inside = SliceShapes && x1 - x0 >= MinInside && y1 - y0 >= MinInside;
        // Uniforms apply to the whole pending batch, so each shape is its own batch.
        BeginShaderMode(shader);
        SetShaderValue(shader, locQuad, quad.Size, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, locHalf, half, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, locRadius, radius, ShaderUniformDataType.Float);
        SetShaderValue(shader, locSoft, soft, ShaderUniformDataType.Float);
        SetShaderValue(shader, locStroke, stroke, ShaderUniformDataType.Float);
        SetShaderValue(shader, locTop, ToVec(top), ShaderUniformDataType.Vec4);
        SetShaderValue(shader, locBottom, ToVec(bottom), ShaderUniformDataType.Vec4);
        SetShaderValue(shader, locUv, uv, ShaderUniformDataType.Vec4);
        if (!inside) ShapePart(tex, quad, quad);
        else
        {
            ShapePart(tex, quad, new UiBox(quad.X, quad.Y, quad.Width, y0 - quad.Y));
            ShapePart(tex, quad, new UiBox(quad.X, y1, quad.Width, quad.Bottom - y1));
            ShapePart(tex, quad, new UiBox(quad.X, y0, x0 - quad.X, y1 - y0));
            ShapePart(tex, quad, new UiBox(x1, y0, quad.Right - x1, y1 - y0));
        }
        EndShaderMode();
        if (inside && stroke <= 0) Inside(tex, r, new UiBox(x0, y0, x1 - x0, y1 - y0), top, bottom, uv, opaqueTexture);
    }

    /// <summary>1 - 1/sqrt 2, rounded up: how far into a rounded corner of radius 1 the upright inside reaches.</summary>
    private const float CornerInset = 0.3f;

    /// <summary>Insides smaller than this many pixels a side stay in the shader: not worth a second draw.</summary>
    private const float MinInside = 8f;

    /// <summary>Insides of at least this many pixels are drawn without blending when opaque (switching costs a batch).</summary>
    private const float OpaqueArea = 128 * 128;

    /// <summary>The part <paramref name="part"/> of a shape's quad; its texture coordinates run over the whole quad as the shader expects.</summary>
    private static void ShapePart(Texture2D tex, UiBox quad, UiBox part)
    {
        if (part.Width <= 0 || part.Height <= 0) return;
        var source = new Rectangle(
            (part.X - quad.X) / quad.Width * tex.Width, (part.Y - quad.Y) / quad.Height * tex.Height,
            part.Width / quad.Width * tex.Width, part.Height / quad.Height * tex.Height);
        DrawTexturePro(tex, source, ToRl(part), Vector2.Zero, 0, RlColor.White);
    }

    /// <summary>The inside <paramref name="inner"/> of the box <paramref name="r"/> with the shader's tint gradient and picture mapping, on raylib's plain path.</summary>
    private static void Inside(Texture2D tex, UiBox r, UiBox inner, CoreColor top, CoreColor bottom, Vector4 uv, bool opaqueTexture)
    {
        float Fx(float x) => (x - r.X) / r.Width;
        float Fy(float y) => (y - r.Y) / r.Height;
        var (u0, u1) = (uv.X + (uv.Z - uv.X) * Fx(inner.X), uv.X + (uv.Z - uv.X) * Fx(inner.Right));
        var (v0, v1) = (uv.Y + (uv.W - uv.Y) * Fy(inner.Y), uv.Y + (uv.W - uv.Y) * Fy(inner.Bottom));
        var upper = ToRl(CoreColor.Lerp(top, bottom, Fy(inner.Y)));
        var lower = ToRl(CoreColor.Lerp(top, bottom, Fy(inner.Bottom)));
        var solid = opaqueTexture && upper.A == 255 && lower.A == 255 && inner.Width * inner.Height >= OpaqueArea;
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(inner.X, inner.Y);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(inner.X, inner.Bottom);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(inner.Right, inner.Bottom);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(inner.Right, inner.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (!solid) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static unsafe Shader LoadFragmentShader(string source)
    {
        var bytes = Encoding.UTF8.GetBytes(source + "\0");
        fixed (byte* p = bytes) return LoadShaderFromMemory(null, (sbyte*)p);
    }

    private static UiBox Snap(UiBox r)
    {
        var x0 = MathF.Round(r.X);
        var y0 = MathF.Round(r.Y);
        return new UiBox(x0, y0, MathF.Round(r.Right) - x0, MathF.Round(r.Bottom) - y0);
    }

    private static float Roundness(UiBox r, float radius)
    {
        var m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 24);

    // ---- text ----

    private Font FontFor(UiFontFace face, float size)
    {
        var bucket = Ladder[^1];
        foreach (var s in Ladder)
        {
            if (s >= size - 0.01f)
            {
                bucket = s;
                break;
            }
        }
        if (fonts.TryGetValue((face, bucket), out var font)) return font;
        var cps = face == UiFontFace.Icons ? iconCodepoints : textCodepoints;
        var fit = FontFit.For(faceData[(int)face] ??= File.ReadAllBytes(files[(int)face]), bucket);
        font = FontAtlas.Load(fit.Data, Path.GetExtension(files[(int)face]), fit.LoadSize, cps);
        if (!IsFontValid(font)) font = GetFontDefault();
        else
        {
            // Drawn sizes are scaled from the base size: the glyphs were made at the scale of the bucket.
            font.BaseSize = bucket;
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        fonts[(face, bucket)] = font;
        return font;
    }

    internal static int[] IconCodepoints() => Icons.All.Select(s => char.ConvertToUtf32(s, 0)).Distinct().ToArray();

    /// <summary>Printable ASCII, Latin-1 and the few symbols game texts use.</summary>
    internal static int[] TextCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange("ŒœŠšŸŽžıĞğŞşİ€–—‘’“”„•…‹›™←↑→↓×÷−≤≥✓★☆°²³·".Select(c => (int)c));
        return list.Distinct().ToArray();
    }

    // ---- pictures ----

    private unsafe Texture2D TextureOf(Picture picture, out bool opaque)
    {
        if (pictures.TryGetValue(picture, out var cached))
        {
            cached.LastUsed = frame;
            if (cached.Version != picture.Version && picture.HasPixels)
            {
                fixed (byte* p = picture.Pixels) UpdateTexture(cached.Texture, p);
                cached.Version = picture.Version;
                cached.Opaque = IsOpaque(picture.Pixels);
            }
            opaque = cached.Opaque;
            return cached.Texture;
        }
        Texture2D tex;
        fixed (byte* p = picture.Pixels)
        {
            var img = new RlImage { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        SetTextureFilter(tex, TextureFilter.Bilinear);
        opaque = IsOpaque(picture.Pixels);
        pictures[picture] = new PictureTexture { Texture = tex, Version = picture.Version, LastUsed = frame, Opaque = opaque };
        picture.Uploaded();
        return tex;
    }

    /// <summary>True when every pixel's alpha is 255 (RGBA bytes): such a picture can be drawn without blending.</summary>
    private static bool IsOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    private sealed class PictureTexture
    {
        public Texture2D Texture { get; init; }
        public int Version { get; set; }
        public long LastUsed { get; set; }

        /// <summary>No pixel is see-through.</summary>
        public bool Opaque { get; set; }
    }

    // ---- conversions ----

    private static Rectangle ToRl(UiBox r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRl(CoreColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Vector4 ToVec(CoreColor c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
