/*
 * Paints the slot framework's cabinet-style sprites in code and caches them by key. Each sprite
 * method names a key, a size, a slicing border and a painter, and the private Get passes them to
 * Painter.Get; sprites with a scale other than 100 pixels a unit are then wrapped once more and
 * kept in WorldSprites. Prewarm hands over the whole of All ahead of time, for worker threads, so
 * the painters keep no state of their own and draw only on the canvas they are given. Shapes are
 * stacked from back to front, which makes the order of the draw calls matter.
 */
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Content.Art;

// Unqualified, so the painter is found wherever it lives (beside this class or in the engine).
using static Painter;

/// <summary>The face a framework button wears: its role colour under the brass rim.</summary>
public enum FrameworkButton { Green, Red, Blue, Velvet }

/// <summary>
/// The slot framework's own look, a classic fruit cabinet: dark walnut and burgundy velvet behind,
/// brass trim, warm white lamps. Painted on first use and cached like the game's art.
/// </summary>
public static class FrameworkArt
{
    // walnut, velvet, brass and lamp light
    private static readonly SKColor WalnutDark = C("#24140B"), Walnut = C("#4A2C19"), WalnutLight = C("#6B4226");
    private static readonly SKColor VelvetDark = C("#33060F"), Velvet = C("#6E1426"), VelvetLight = C("#93223A");
    private static readonly SKColor BrassLight = C("#FFF1B8"), Brass = C("#E2B457"), BrassDark = C("#8C5D17"), BrassEdge = C("#3F2606");
    private static readonly SKColor Lamp = C("#FFF6DC"), LampGlow = C("#FFC66E");

    /// <summary>
    /// The backdrop is 1280 pixels wide, so this scale makes it 19.2 units wide and its 720 pixels
    /// 10.8 units high.
    /// </summary>
    public const float BackgroundPixelsPerUnit = 1280f / 19.2f;

    /// <summary>The world buttons are painted large and shown at 120 pixels a unit, so they stay sharp.</summary>
    public const float WorldButtonPixelsPerUnit = 120f;

    /// <summary>Every sprite the framework's scenes show, for painting ahead on worker threads.</summary>
    public static Func<Sprite>[] All => new Func<Sprite>[]
    {
        Background, Panel, Ribbon, Plate, Close, LampOn, LampOff, SwitchOn, SwitchOff, Track, BarFill, Knob, Coin, Card,
        () => Button(FrameworkButton.Green), () => Button(FrameworkButton.Red), () => Button(FrameworkButton.Blue), () => Button(FrameworkButton.Velvet),
        () => Hold(false), () => Hold(true), () => Collect(false), () => Collect(true),
    };

    /// <summary>
    /// All is a list kept by hand: a new sprite has to be added there to be painted ahead; left
    /// out, it is painted on first use. The call is qualified because the plain name would mean
    /// this method.
    /// </summary>
    public static Task Prewarm() => Painter.Prewarm(All);

    // ---- backgrounds and frames ----

    /// <summary>The cabinet wall: walnut planks around a velvet field, a brass rail and a row of lamps on top.</summary>
    public static Sprite Background() => Get("fw/background", 1280, 720, default, PaintBackground, BackgroundPixelsPerUnit);

    /// <summary>A velvet panel in a brass frame with rivets; nine-sliced.</summary>
    public static Sprite Panel() => Get("fw/panel", 256, 256, new Vector4(64, 64, 64, 64), PaintPanel);

    /// <summary>A burgundy title band with brass edges and folded tails; sliced across.</summary>
    public static Sprite Ribbon() => Get("fw/ribbon", 512, 140, new Vector4(110, 0, 110, 0), PaintRibbon);

    /// <summary>A dark walnut pill with a brass rim, for amounts and timers; sliced.</summary>
    public static Sprite Plate() => Get("fw/plate", 256, 96, new Vector4(48, 0, 48, 0), PaintPlate);

    public static Sprite Card() => Get("fw/card", 256, 256, new Vector4(56, 56, 56, 56), PaintCard);

    // ---- controls ----

    public static Sprite Button(FrameworkButton face) => Get("fw/button/" + face.ToString().ToLowerInvariant(), 288, 120,
        new Vector4(52, 48, 52, 48), (c, w, h) => PaintButton(c, w, h, face));

    public static Sprite Close() => Get("fw/close", 128, 128, default, PaintClose);

    public static Sprite LampOn() => Get("fw/lamp-on", 96, 96, default, (c, w, h) => PaintLamp(c, w, true));
    public static Sprite LampOff() => Get("fw/lamp-off", 96, 96, default, (c, w, h) => PaintLamp(c, w, false));

    public static Sprite SwitchOn() => Get("fw/switch-on", 192, 96, default, (c, w, h) => PaintSwitch(c, w, h, true));
    public static Sprite SwitchOff() => Get("fw/switch-off", 192, 96, default, (c, w, h) => PaintSwitch(c, w, h, false));

    /// <summary>
    /// Track and BarFill share a size and a border, and the fill's body matches the track's groove,
    /// 7 to 249 across and 10 to 38 down. Laid over the track at the same size, the fill covers
    /// just the groove.
    /// </summary>
    public static Sprite Track() => Get("fw/track", 256, 48, new Vector4(24, 0, 24, 0), PaintTrack);
    public static Sprite BarFill() => Get("fw/fill", 256, 48, new Vector4(24, 0, 24, 0), PaintFill);
    public static Sprite Knob() => Get("fw/knob", 96, 96, default, PaintKnob);
    public static Sprite Coin() => Get("fw/coin", 96, 96, default, PaintCoin);

    /// <summary>A cabinet's hold button, for the world: dark when up, lit from inside when held.</summary>
    public static Sprite Hold(bool lit) => Get(lit ? "fw/hold-lit" : "fw/hold", 200, 150, default,
        (c, w, h) => PaintLampButton(c, w, h, "HOLD", lit, C("#FFD36E"), C("#C9781C")), WorldButtonPixelsPerUnit);

    /// <summary>
    /// At 120 pixels a unit this comes out 3 units wide and 1 high. The lit state is part of the
    /// key, since each state is its own picture.
    /// </summary>
    public static Sprite Collect(bool lit) => Get(lit ? "fw/collect-lit" : "fw/collect", 360, 120, default,
        (c, w, h) => PaintLampButton(c, w, h, "COLLECT", lit, C("#9DFF8A"), C("#2E9A2A")), WorldButtonPixelsPerUnit);

    /// <summary>
    /// Hides Painter.Get for the rest of the class, because a member wins over a static import, so
    /// the sprite methods above come through here. The key alone identifies a sprite: size, scale
    /// and painter must be the same each time a key is used.
    /// </summary>
    private static Sprite Get(string key, int w, int h, Vector4 border, Action<SKCanvas, int, int> draw, float pixelsPerUnit = 100f)
    {
        var s = Painter.Get(key, w, h, border, Painter.WorldShown(pixelsPerUnit), draw);
        if (pixelsPerUnit == 100f) return s;
        // The wrapper reuses the painted texture and gives it the world scale, and GetOrAdd hands
        // each caller the same instance, even when several threads ask at once. It takes no
        // border, which suits Background, Hold and Collect, as they pass default.
        return WorldSprites.GetOrAdd(key, _ => new Sprite(s.texture, pixelsPerUnit: pixelsPerUnit, name: key));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> WorldSprites = new();

    // ---- painting ----

    private static SKTypeface TitleFace => GameFonts.Title?.Typeface ?? SKTypeface.Default;

    private static void PaintBackground(SKCanvas c, int w, int h)
    {
        // walnut planks with grain
        using (var wood = Vertical(0, h, WalnutLight, Walnut, WalnutDark)) c.DrawRect(0, 0, w, h, wood);
        // The fixed seed repeats the same grain each time. Each line takes three numbers in turn,
        // for height, sway and thickness, so adding or reordering a NextDouble call changes the
        // lines after it.
        var rnd = new Random(7);
        using (var grain = Stroke(new SKColor(20, 10, 4, 70), 2))
        {
            for (int i = 0; i < 90; i++)
            {
                float y = (float)rnd.NextDouble() * h;
                float amp = 3 + (float)rnd.NextDouble() * 6;
                using var p = new SKPath();
                p.MoveTo(0, y);
                // Steps of 64 land exactly on the 1280 pixel edge after 20 steps; a width that is
                // no multiple of 64 would end the line short of it. Adding i shifts the phase, so
                // the lines do not wave in step.
                for (int x = 0; x <= w; x += 64) p.LineTo(x, y + MathF.Sin(x * 0.01f + i) * amp);
                grain.StrokeWidth = 1 + (float)rnd.NextDouble() * 2.5f;
                c.DrawPath(p, grain);
            }
        }
        using (var seam = Stroke(new SKColor(12, 6, 2, 150), 3))
            for (int x = 160; x < w; x += 320) c.DrawLine(x, 0, x, h, seam);

        // the velvet field, in a brass rail
        var field = new SKRect(40, 92, w - 40, h - 34);
        using (var shadow = Blurred(new SKColor(0, 0, 0, 160), 10)) c.DrawRoundRect(SKRect.Inflate(field, 6, 6), 26, 26, shadow);
        BrassRim(c, field, 24, 9);
        var velvet = SKRect.Inflate(field, -9, -9);
        using (var v = Radial(new SKPoint(velvet.MidX, velvet.MidY * 0.9f), velvet.Width * 0.62f, new[] { VelvetLight, Velvet, VelvetDark }, new[] { 0f, 0.55f, 1f }))
            c.DrawRoundRect(velvet, 16, 16, v);
        // a diamond pattern pressed into the velvet
        c.Save();
        c.ClipRoundRect(new SKRoundRect(velvet, 16), antialias: true);
        // Each diagonal moves 576 pixels to the right over the velvet's height of 576, so it runs
        // at 45 degrees. The sweep therefore begins well left of the canvas, at -720, or the left
        // side would have gaps. The clip cuts off what falls outside the velvet.
        using (var quilt = Stroke(new SKColor(0, 0, 0, 38), 2))
            for (float d = -h; d < w + h; d += 56)
            {
                c.DrawLine(d, velvet.Top, d + velvet.Height, velvet.Bottom, quilt);
                c.DrawLine(d, velvet.Bottom, d + velvet.Height, velvet.Top, quilt);
            }
        c.Restore();

        // a row of warm lamps along the top rail
        for (int i = 0; i < 24; i++)
        {
            // The half step centres the row between the margins: 24 lamps sit 50 pixels apart, the
            // first at 65 and the last at 1215. The glow goes first so the bulb and its rim stay
            // crisp on top.
            float x = 40 + (w - 80) * (i + 0.5f) / 24f;
            Glow(c, x, 46, 26, LampGlow.WithAlpha(120));
            using (var bulb = Radial(new SKPoint(x - 3, 42), 12, new[] { SKColors.White, Lamp, LampGlow }))
                c.DrawCircle(x, 46, 11, bulb);
            using (var rim = Stroke(BrassDark, 3)) c.DrawCircle(x, 46, 12, rim);
        }
    }

    /// <summary>A bevelled brass band around a rounded rectangle.</summary>
    private static void BrassRim(SKCanvas c, SKRect r, float radius, float width)
    {
        // The band is made of filled shapes, each smaller and laid over the last: dark edge,
        // brass, then a dark cut that fills the centre. The caller has to paint its own face over
        // that centre afterwards, inset by width; the 1.5 pixels by which the cut is larger then
        // remain as a thin dark line.
        using (var edge = Fill(BrassEdge)) c.DrawRoundRect(SKRect.Inflate(r, 2, 2), radius + 2, radius + 2, edge);
        using (var band = Vertical(r.Top, r.Bottom, BrassLight, Brass, BrassDark)) c.DrawRoundRect(r, radius, radius, band);
        var inner = SKRect.Inflate(r, -width, -width);
        // Math.Max keeps the radius from going negative when the band is much wider than the
        // corner radius. With a radius of 34 and a width of 14 the cut gets 21.5, close to the 22
        // PaintPanel uses for its face.
        using (var cut = Fill(BrassEdge)) c.DrawRoundRect(SKRect.Inflate(inner, 1.5f, 1.5f), Math.Max(0, radius - width + 1.5f), Math.Max(0, radius - width + 1.5f), cut);
        using var shine = Stroke(new SKColor(255, 255, 255, 120), 2);
        c.DrawRoundRect(SKRect.Inflate(r, -2, -2), radius - 2, radius - 2, shine);
    }

    private static void PaintPanel(SKCanvas c, int w, int h)
    {
        var r = new SKRect(8, 6, w - 8, h - 12);
        // SKRect is a struct, so s is a copy: offsetting it moves the shadow and leaves r in place
        // for the frame. The other painters that offset a shadow rely on the same thing. The 12
        // pixels left under r make room for the drop of 6 and part of the blur.
        using (var shadow = Blurred(new SKColor(0, 0, 0, 150), 6)) { var s = r; s.Offset(0, 6); c.DrawRoundRect(s, 34, 34, shadow); }
        BrassRim(c, r, 34, 14);
        var inner = SKRect.Inflate(r, -14, -14);
        using (var v = Vertical(inner.Top, inner.Bottom, VelvetLight, Velvet, VelvetDark)) c.DrawRoundRect(inner, 22, 22, v);
        using (var inSh = Blurred(new SKColor(0, 0, 0, 120), 5))
        {
            // The blurred 8 pixel stroke sits on the velvet's edge, and the clip removes its outer
            // half, so only a soft shade on the inside stays and the brass is not darkened.
            inSh.Style = SKPaintStyle.Stroke;
            inSh.StrokeWidth = 8;
            c.Save();
            c.ClipRoundRect(new SKRoundRect(inner, 22), antialias: true);
            c.DrawRoundRect(inner, 22, 22, inSh);
            c.Restore();
        }
        // rivets in the corners of the frame
        foreach (var (x, y) in new[] { (r.Left + 24, r.Top + 24), (r.Right - 24, r.Top + 24), (r.Left + 24, r.Bottom - 24), (r.Right - 24, r.Bottom - 24) })
        {
            // The rivets reach at most 43 pixels in from the edges, inside the 64 pixel border, so
            // slicing moves them with the corners without stretching them.
            using var rv = Radial(new SKPoint(x - 2, y - 2), 7, new[] { BrassLight, Brass, BrassDark });
            c.DrawCircle(x, y, 6, rv);
            using var ring = Stroke(BrassEdge, 1.5f);
            c.DrawCircle(x, y, 6, ring);
        }
    }

    private static void PaintRibbon(SKCanvas c, int w, int h)
    {
        // The band takes 86.8 of the 140 pixels and is raised by 6, because the tails hang 22
        // lower and must still fit: they end at 129.4.
        float band = h * 0.62f, top = (h - band) / 2f - 6;
        // folded tails behind the ends
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = side < 0 ? 4 : w - 4, x1 = side < 0 ? 70 : w - 70;
            using var p = new SKPath();
            p.MoveTo(x0, top + 22);
            p.LineTo(x1, top + 22);
            p.LineTo(x1, top + band + 22);
            p.LineTo(x0, top + band + 22);
            // Pulls the middle of the outer end 22 pixels inwards, to 26 on the left and w - 26 on
            // the right, which cuts the notch of the tail.
            p.LineTo(x0 + side * -22, top + band / 2 + 22);
            p.Close();
            using var f = Vertical(top, top + band + 22, Shade(Velvet, 0.8f), VelvetDark);
            c.DrawPath(p, f);
            using var o = Stroke(BrassDark, 3);
            c.DrawPath(p, o);
        }
        var face = new SKRect(44, top, w - 44, top + band);
        using (var shadow = Blurred(new SKColor(0, 0, 0, 140), 5)) { var s = face; s.Offset(0, 5); c.DrawRoundRect(s, 10, 10, shadow); }
        using (var f = Vertical(face.Top, face.Bottom, VelvetLight, Velvet, VelvetDark)) c.DrawRoundRect(face, 10, 10, f);
        using (var edge = Stroke(Brass, 5)) c.DrawRoundRect(SKRect.Inflate(face, -3, -3), 8, 8, edge);
        using (var dark = Stroke(BrassEdge, 2)) c.DrawRoundRect(face, 10, 10, dark);
    }

    private static void PaintPlate(SKCanvas c, int w, int h)
    {
        var r = new SKRect(4, 4, w - 4, h - 8);
        // Half the height makes round ends: 84 pixels high gives a radius of 42, so each end is
        // over 46 pixels in, within the 48 pixel slicing border. Sideways, only the straight
        // middle stretches.
        float rad = r.Height / 2;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 140), 4)) { var s = r; s.Offset(0, 4); c.DrawRoundRect(s, rad, rad, shadow); }
        using (var rim = Vertical(r.Top, r.Bottom, BrassLight, Brass, BrassDark)) c.DrawRoundRect(r, rad, rad, rim);
        var inner = SKRect.Inflate(r, -6, -6);
        using (var f = Vertical(inner.Top, inner.Bottom, C("#150B05"), C("#2C190D"))) c.DrawRoundRect(inner, rad - 6, rad - 6, f);
        using var hl = Vertical(inner.Top, inner.MidY, new SKColor(255, 230, 180, 40), new SKColor(255, 230, 180, 0));
        c.DrawRoundRect(new SKRect(inner.Left + 12, inner.Top + 3, inner.Right - 12, inner.MidY), rad - 10, rad - 10, hl);
    }

    private static void PaintCard(SKCanvas c, int w, int h)
    {
        var r = new SKRect(8, 6, w - 8, h - 12);
        using (var shadow = Blurred(new SKColor(0, 0, 0, 140), 6)) { var s = r; s.Offset(0, 6); c.DrawRoundRect(s, 30, 30, shadow); }
        BrassRim(c, r, 30, 10);
        var inner = SKRect.Inflate(r, -10, -10);
        using var f = Vertical(inner.Top, inner.Bottom, C("#FFF7E2"), C("#F1DDB0"));
        c.DrawRoundRect(inner, 22, 22, f);
    }

    /// <summary>
    /// Velvet takes the default arm, and so would a new enum member until it gets an arm of its
    /// own. PaintClose borrows the red set, so a change to it shows there too.
    /// </summary>
    private static (SKColor top, SKColor mid, SKColor bottom, SKColor edge) Face(FrameworkButton face) => face switch
    {
        FrameworkButton.Green => (C("#A8F07A"), C("#3FB42A"), C("#1C6E14"), C("#0C3807")),
        FrameworkButton.Red => (C("#FF9A86"), C("#DA3326"), C("#8E0F0A"), C("#4A0503")),
        FrameworkButton.Blue => (C("#A6D8FF"), C("#3A86D8"), C("#16479A"), C("#0A2252")),
        _ => (C("#D65A74"), C("#8E1E36"), C("#4E0A18"), C("#26040B")),
    };

    private static void PaintButton(SKCanvas c, int w, int h, FrameworkButton face)
    {
        var r = new SKRect(6, 5, w - 6, h - 12);
        float rad = 30;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 150), 5)) { var s = r; s.Offset(0, 6); c.DrawRoundRect(s, rad, rad, shadow); }
        using (var rim = Vertical(r.Top, r.Bottom, BrassLight, Brass, BrassDark)) c.DrawRoundRect(r, rad, rad, rim);
        using (var edge = Stroke(BrassEdge, 3)) c.DrawRoundRect(r, rad, rad, edge);
        var (top, mid, bottom, outline) = Face(face);
        var inner = SKRect.Inflate(r, -8, -8);
        using var body = RoundRectPath(inner, rad - 8);
        // The rim has already cast the shadow, so Glossy gets none. The inset of 8 comes off the
        // radius as well, 30 to 22, which keeps the brass equally wide round the corners.
        Glossy(c, body, new Gloss(top, mid, bottom, outline) { OutlineWidth = 1.5f, ShadowOffset = 0, ShadowBlur = 0, Highlight = 0.9f });
    }

    private static void PaintClose(SKCanvas c, int w, int h)
    {
        // The centre sits 3 pixels above the middle to leave room for the shadow: at 128 the rim
        // has a radius of 60 and spans 1 to 121, while the shadow reaches 124 before its blur.
        float cx = w / 2f, cy = h / 2f - 3, r = w / 2f - 10;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 150), 5)) c.DrawCircle(cx, cy + 5, r + 4, shadow);
        using (var rim = Vertical(cy - r - 6, cy + r + 6, BrassLight, Brass, BrassDark)) c.DrawCircle(cx, cy, r + 6, rim);
        using var body = CirclePath(cx, cy, r - 1);
        var (top, mid, bottom, outline) = Face(FrameworkButton.Red);
        Glossy(c, body, new Gloss(top, mid, bottom, outline) { OutlineWidth = 1.5f, ShadowOffset = 0, ShadowBlur = 0, EllipseHighlight = true });
        float k = r * 0.42f;
        using var x = Union(Line(cx - k, cy - k, cx + k, cy + k, r * 0.24f), Line(cx + k, cy - k, cx - k, cy + k, r * 0.24f));
        using (var o = Stroke(C("#4A0503"), 6)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(x, o); }
        using (var f = Fill(SKColors.White)) c.DrawPath(x, f);
    }

    private static void PaintLamp(SKCanvas c, int w, bool on)
    {
        // The height is taken to equal w, so the sprite must be square. At 96 the brass rim ends
        // 35.8 pixels from the centre.
        float cx = w / 2f, cy = w / 2f, r = w * 0.3f;
        if (on) Glow(c, cx, cy, w * 0.5f, LampGlow.WithAlpha(200));
        using (var rim = Vertical(cy - r - 7, cy + r + 7, BrassLight, Brass, BrassDark)) c.DrawCircle(cx, cy, r + 7, rim);
        using (var edge = Stroke(BrassEdge, 2)) c.DrawCircle(cx, cy, r + 7, edge);
        var colours = on ? new[] { SKColors.White, Lamp, LampGlow } : new[] { C("#6A5A48"), C("#3A2E24"), C("#1C140E") };
        using (var bulb = Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.3f), r * 1.3f, colours)) c.DrawCircle(cx, cy, r, bulb);
        using var spec = Fill(new SKColor(255, 255, 255, on ? (byte)220 : (byte)70));
        c.DrawOval(cx - r * 0.35f, cy - r * 0.4f, r * 0.28f, r * 0.18f, spec);
    }

    private static void PaintSwitch(SKCanvas c, int w, int h, bool on)
    {
        var r = new SKRect(6, 10, w - 6, h - 14);
        float rad = r.Height / 2;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 140), 4)) { var s = r; s.Offset(0, 4); c.DrawRoundRect(s, rad, rad, shadow); }
        using (var rim = Vertical(r.Top, r.Bottom, BrassLight, Brass, BrassDark)) c.DrawRoundRect(r, rad, rad, rim);
        var inner = SKRect.Inflate(r, -6, -6);
        var (top, bottom) = on ? (C("#7EE05A"), C("#237A18")) : (C("#2A1A12"), C("#120A06"));
        using (var f = Vertical(inner.Top, inner.Bottom, top, bottom)) c.DrawRoundRect(inner, rad - 6, rad - 6, f);
        // The knob rests half a channel height in from the end: at 192 by 96 that is x 150 when on
        // and 42 when off. Its radius of 34 is 4 more than the channel's, so it overlaps the rim
        // above and below.
        float kx = on ? inner.Right - inner.Height / 2 : inner.Left + inner.Height / 2, ky = inner.MidY, kr = inner.Height / 2 + 4;
        if (on) Glow(c, kx, ky, kr * 1.8f, LampGlow.WithAlpha(130));
        using (var ks = Blurred(new SKColor(0, 0, 0, 160), 4)) c.DrawCircle(kx, ky + 4, kr, ks);
        using (var knob = Radial(new SKPoint(kx - kr * 0.3f, ky - kr * 0.4f), kr * 1.5f, new[] { BrassLight, Brass, BrassDark })) c.DrawCircle(kx, ky, kr, knob);
        using var edge = Stroke(BrassEdge, 2);
        c.DrawCircle(kx, ky, kr, edge);
    }

    private static void PaintTrack(SKCanvas c, int w, int h)
    {
        var r = new SKRect(3, 6, w - 3, h - 6);
        float rad = r.Height / 2;
        // The brass runs from dark to light, the reverse of the raised rims, so the track looks
        // sunk in.
        using (var rim = Vertical(r.Top, r.Bottom, BrassDark, Brass, BrassLight)) c.DrawRoundRect(r, rad, rad, rim);
        var inner = SKRect.Inflate(r, -4, -4);
        using var f = Vertical(inner.Top, inner.Bottom, C("#0E0704"), C("#2E1C10"));
        c.DrawRoundRect(inner, rad - 4, rad - 4, f);
    }

    private static void PaintFill(SKCanvas c, int w, int h)
    {
        var r = new SKRect(7, 10, w - 7, h - 10);
        float rad = r.Height / 2;
        using (var f = Vertical(r.Top, r.Bottom, C("#FFF3C8"), C("#FFC25A"), C("#C7731A"))) c.DrawRoundRect(r, rad, rad, f);
        using var hl = Vertical(r.Top, r.MidY, new SKColor(255, 255, 255, 160), new SKColor(255, 255, 255, 0));
        c.DrawRoundRect(new SKRect(r.Left + 6, r.Top + 2, r.Right - 6, r.MidY), rad / 2, rad / 2, hl);
    }

    private static void PaintKnob(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f - 2, r = w * 0.36f;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 160), 5)) c.DrawCircle(cx, cy + 5, r, shadow);
        using (var body = Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.4f), r * 1.5f, new[] { BrassLight, Brass, BrassDark })) c.DrawCircle(cx, cy, r, body);
        using (var edge = Stroke(BrassEdge, 3)) c.DrawCircle(cx, cy, r, edge);
        using var groove = Stroke(BrassDark, 3);
        c.DrawCircle(cx, cy, r * 0.55f, groove);
    }

    private static void PaintCoin(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f, r = w * 0.42f;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 150), 4)) c.DrawCircle(cx, cy + 4, r, shadow);
        using (var edge = Vertical(cy - r, cy + r, BrassLight, BrassDark)) c.DrawCircle(cx, cy, r, edge);
        // The face stops at 0.8 of the radius, so at 96 the outer 8 pixels keep the edge's
        // gradient and read as a raised rim.
        using (var face = Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.3f), r * 1.4f, new[] { C("#FFF6C8"), C("#F2C14E"), C("#B07A1A") })) c.DrawCircle(cx, cy, r * 0.8f, face);
        using var star = StarPath(cx, cy + 1, r * 0.5f, r * 0.22f, 5, 2);
        using (var so = Stroke(BrassEdge, 3)) c.DrawPath(star, so);
        using (var sf = Vertical(cy - r * 0.5f, cy + r * 0.5f, C("#FFFBE6"), C("#E8A72A"))) c.DrawPath(star, sf);
        using var ring = Stroke(BrassEdge, 2.5f);
        c.DrawCircle(cx, cy, r, ring);
    }

    /// <summary>A square lamp button: a brass bezel round a glass face with its word; lit, it glows from inside.</summary>
    private static void PaintLampButton(SKCanvas c, int w, int h, string word, bool lit, SKColor light, SKColor deep)
    {
        var r = new SKRect(8, 6, w - 8, h - 14);
        float rad = 22;
        using (var shadow = Blurred(new SKColor(0, 0, 0, 170), 6)) { var s = r; s.Offset(0, 7); c.DrawRoundRect(s, rad, rad, shadow); }
        using (var rim = Vertical(r.Top, r.Bottom, BrassLight, Brass, BrassDark)) c.DrawRoundRect(r, rad, rad, rim);
        using (var edge = Stroke(BrassEdge, 3)) c.DrawRoundRect(r, rad, rad, edge);
        var glass = SKRect.Inflate(r, -12, -12);
        // The glow comes after the rim, so a lit button also tints its brass; the glass drawn next
        // covers the middle of it.
        if (lit) Glow(c, glass.MidX, glass.MidY, glass.Width * 0.7f, light.WithAlpha(150));
        var colours = lit ? new[] { SKColors.White, light, deep } : new[] { Shade(deep, 0.55f), Shade(deep, 0.32f), Shade(deep, 0.18f) };
        using (var f = Radial(new SKPoint(glass.MidX, glass.MidY - glass.Height * 0.2f), glass.Width * 0.75f, colours))
            c.DrawRoundRect(glass, rad - 10, rad - 10, f);
        using (var gl = Vertical(glass.Top, glass.MidY, new SKColor(255, 255, 255, lit ? (byte)150 : (byte)60), new SKColor(255, 255, 255, 0)))
            c.DrawRoundRect(new SKRect(glass.Left + 8, glass.Top + 4, glass.Right - 8, glass.MidY), 10, 10, gl);
        // TitleFace is looked up while painting and the picture is cached, so fonts have to be
        // registered before the first paint, or the buttons keep the fallback face.
        using var font = new SKFont(TitleFace, h * 0.36f);
        float tw = font.MeasureText(word);
        // Text width grows in proportion to size, so one scaling makes the word fit. On the hold
        // button the limit is 136 pixels: a word measuring 170 at size 54 would drop to 43.2.
        if (tw > glass.Width - 24) font.Size *= (glass.Width - 24) / tw;
        using var path = font.GetTextPath(word, new SKPoint(0, 0));
        var b = path.Bounds;
        // Centres the letter shapes themselves, by the path's bounds and not by baseline or
        // advance width, so the word sits in the optical middle of the glass. The size must be
        // settled before the path is made.
        path.Transform(SKMatrix.CreateTranslation(glass.MidX - b.MidX, glass.MidY - b.MidY));
        using (var o = Stroke(lit ? Shade(deep, 0.5f) : new SKColor(0, 0, 0, 200), 5)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, o); }
        using var tf = Fill(lit ? C("#FFFFFF") : C("#D9C7A8"));
        c.DrawPath(path, tf);
    }
}
