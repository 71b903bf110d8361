using System.Numerics;
using Velmora.Game.Content.Cars;
using Velmora.Game.Content.Pictures;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Scenes;

/// <summary>Pictures of the garage and the prize wheel, drawn on the CPU once and shared. Main thread, except the sticker thumbnails (any thread).</summary>
internal static class GarageArt
{
    private static readonly Picture?[] RimThumbs = new Picture?[CarModels.RimCount];
    private static readonly Picture?[] StickerThumbs = new Picture?[Stickers.Count];
    private static Picture? owned;
    private static Picture? locked;
    private static Picture? wheel;

    /// <summary>The owned mark: a green disc with a white tick (48×48).</summary>
    public static Picture OwnedMark() => owned ??= Mark(new Color(0.18f, 0.68f, 0.32f), tick: true);

    /// <summary>The locked mark: a red disc with a white bar (48×48).</summary>
    public static Picture LockedMark() => locked ??= Mark(new Color(0.82f, 0.2f, 0.2f), tick: false);

    private static Picture Mark(Color disc, bool tick)
    {
        using var c = PictureCanvas.Create(tick ? "owned mark" : "locked mark", 48, 48);
        c.FillCircle(24, 24, 21, disc);
        if (tick) c.StrokePolyline([new Vector2(14, 25), new Vector2(21, 32), new Vector2(34, 16)], 5, Color.White);
        else c.FillRoundedRect(13, 21, 22, 6, 3, Color.White);
        return c.Flush();
    }

    /// <summary>A face-on picture of wheel design <paramref name="rim"/> (96×96): the five designs the car models fit.</summary>
    public static Picture RimThumb(int rim) => RimThumbs[rim] ??= DrawRim((RimStyle)rim);

    private static Picture DrawRim(RimStyle style)
    {
        using var c = PictureCanvas.Create($"rim {style}", 96, 96);
        c.FillCircle(48, 48, 46, new Color(0.08f, 0.08f, 0.09f));
        var (face, spokes, width, hub) = style switch
        {
            RimStyle.Stock => (new Color(0.62f, 0.63f, 0.65f), 6, 7f, 10f),
            RimStyle.FiveSpoke => (new Color(0.86f, 0.87f, 0.9f), 5, 9f, 9f),
            RimStyle.Mesh => (new Color(0.8f, 0.8f, 0.82f), 14, 2.5f, 8f),
            RimStyle.DeepDish => (new Color(0.95f, 0.95f, 0.97f), 8, 4f, 14f),
            _ => (new Color(0.16f, 0.16f, 0.18f), 5, 9f, 9f),
        };
        c.FillCircle(48, 48, 32, face);
        c.FillCircle(48, 48, 27, new Color(0.12f, 0.12f, 0.13f));
        for (var i = 0; i < spokes; i++)
        {
            var a = i * MathF.Tau / spokes - MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.StrokeLine(new Vector2(48, 48) + d * hub, new Vector2(48, 48) + d * 29, width, face);
        }
        c.FillCircle(48, 48, hub, face);
        c.FillCircle(48, 48, 3.5f, new Color(0.3f, 0.3f, 0.32f));
        return c.Flush();
    }

    /// <summary>The bonnet panel of sticker <paramref name="sticker"/> on a grey body (96×64); 0 shows a struck-out panel.</summary>
    public static Picture StickerThumb(int sticker) => LazyInitializer.EnsureInitialized(ref StickerThumbs[sticker], () => DrawSticker(sticker));

    /// <summary>Draws every sticker thumbnail on a pool thread; the sticker pictures are drawn on the way.</summary>
    public static Lazy<Picture>[] StickerThumbsAhead()
    {
        var thumbs = Enumerable.Range(0, Stickers.Count).Select(s => new Lazy<Picture>(() => StickerThumb(s), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();
        _ = Task.Run(() =>
        {
            foreach (var t in thumbs) _ = t.Value;
        });
        return thumbs;
    }

    private static Picture DrawSticker(int sticker)
    {
        const int w = 96, h = 64;
        var pic = new Picture($"sticker thumb {sticker}", w, h);
        var body = new Color(0.55f, 0.57f, 0.6f);
        var src = Stickers.Transient(sticker);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var s = sticker == 0 ? new Color(0, 0, 0, 0) : src.GetPixel(x * (src.Width - 1) / (w - 1), src.Height / 2 + 2 + y * (src.Height / 2 - 4) / (h - 1));
                pic.SetPixel(x, y, Color.Lerp(body, s with { A = 1f }, s.A));
            }
        }
        if (sticker == 0)
        {
            using var c = new PictureCanvas(pic);
            c.StrokeLine(new Vector2(20, 52), new Vector2(76, 12), 5, new Color(0.85f, 0.2f, 0.2f));
            c.Flush();
        }
        pic.MarkChanged();
        return pic;
    }

    /// <summary>
    /// The prize wheel (512×512): six sectors, each drawn where the wheel's rotation brings it under the needle at
    /// the top, so the wheel shows the prize it pays. <paramref name="sectors"/> gives each sector's start and end
    /// angle (degrees of wheel rotation), its colour and its label.
    /// </summary>
    public static Picture Wheel(IReadOnlyList<(float From, float To, Color Colour, string Label)> sectors)
    {
        if (wheel is not null) return wheel;
        const float r = 250f, cx = 256f, cy = 256f;
        using var c = PictureCanvas.Create("prize wheel", 512, 512);
        c.FillCircle(cx, cy, r + 4, new Color(0.95f, 0.78f, 0.25f));
        foreach (var (from, to, colour, _) in sectors)
        {
            // A wheel turned by a (counter-clockwise) has its own angle 90° − a under the top needle; pictures run y down.
            var points = new List<Vector2> { new(cx, cy) };
            for (var t = 0; t <= 24; t++)
            {
                var wheelAngle = (90f - (from + (to - from) * t / 24f)) * MathUtil.Deg2Rad;
                points.Add(new Vector2(cx + r * MathF.Cos(wheelAngle), cy - r * MathF.Sin(wheelAngle)));
            }
            c.FillPolygon(points.ToArray(), colour);
            var mid = (90f - (from + to) / 2f) * MathUtil.Deg2Rad;
            c.FillCircle(cx + r * 0.66f * MathF.Cos(mid), cy - r * 0.66f * MathF.Sin(mid), 30, new Color(1f, 1f, 1f, 0.85f));
        }
        c.FillCircle(cx, cy, 40, new Color(0.2f, 0.2f, 0.24f));
        c.FillCircle(cx, cy, 16, new Color(0.95f, 0.78f, 0.25f));
        return wheel = c.Flush();
    }
}
