/*
 * Paints the pictures of a slot machine in code: the reel symbols, the cabinet front with its
 * window, the jackpot board and two glows. The public methods go through World, which gets a
 * texture from Painter under a string key, wraps it in a sprite at the given pixels per unit and
 * keeps it in WorldSprites. A symbol is asked for by id or name; the id is only an index into
 * Names, and the name picks the case in PaintSymbol that draws it over the paper tile. Small
 * helpers build paths and Shape paints and disposes them. The cabinet depends on strict painting
 * order, since its window is erased from what has already been drawn.
 */
using System.Numerics;
using SkiaSharp;
using Tovabell.Engine;

namespace Tovabell.Content.Art;

using static Painter;

/// <summary>
/// The framework slot's fruit-cabinet set: nine fruit and classic symbols, a WILD star, a SCATTER
/// coin and three jackpot crowns, each painted on the cream paper of a reel strip so the turning
/// cylinder reads as one band; plus the brass reel frame and the jackpot board.
/// </summary>
public static class FrameworkSlotArt
{
    public const int SymbolSize = 256;
    /// <summary>Tiles are shown at 3.13 world units tall, the reels' default tile height.</summary>
    public const float TilePixelsPerUnit = SymbolSize / 3.13f;

    /// <summary>The symbol set in id order: the strips and pay table name symbols by these indices.</summary>
    public static readonly string[] Names =
    {
        "cherry", "lemon", "orange", "plum", "grapes", "watermelon", "bell", "bar", "seven",
        "wild", "scatter", "mini", "maxi", "mega",
    };

    /// <summary>
    /// Each number is the position of its name in Names, and nothing checks that they agree. A new
    /// symbol needs its name, its constant and a case in PaintSymbol; inserting one in the middle
    /// shifts the ids after it.
    /// </summary>
    public const int Cherry = 0, Lemon = 1, Orange = 2, Plum = 3, Grapes = 4, Watermelon = 5, Bell = 6, Bar = 7, Seven = 8,
        Wild = 9, Scatter = 10, Mini = 11, Maxi = 12, Mega = 13;

    private static readonly SKColor Paper = C("#FFF6E2"), PaperShade = C("#E9D6B0"), Ink = C("#2A1406");
    private static readonly SKColor Brass = C("#E2B457"), BrassLight = C("#FFF1B8"), BrassDark = C("#8C5D17"), BrassEdge = C("#3F2606");

    /// <summary>
    /// The symbols come first, in id order, then the four other sprites. Each read builds a new
    /// array of delegates, and nothing is painted until one is called.
    /// </summary>
    public static Func<Sprite>[] All => Names.Select(n => (Func<Sprite>)(() => Symbol(n)))
        .Concat(new Func<Sprite>[] { CabinetFront, JackpotBoard, PlateGlow, WinGlow }).ToArray();

    public static Task Prewarm() => Painter.Prewarm(All);

    /// <summary>
    /// Ids out of range are clamped and don't throw: -1 gives the cherry and 14 gives the mega
    /// crown, so a bad id shows up as a wrong picture.
    /// </summary>
    public static Sprite Symbol(int id) => Symbol(Names[Math.Clamp(id, 0, Names.Length - 1)]);

    /// <summary>
    /// The name goes into the key unchecked. A name without a case in PaintSymbol gives a tile of
    /// bare paper, kept under its own key.
    /// </summary>
    public static Sprite Symbol(string name) => World("fws/symbol/" + name, SymbolSize, SymbolSize, (c, w, h) =>
    {
        PaintTile(c, w, h);
        c.Save();
        // symbols are drawn on a 256 canvas and inset a little on the tile
        c.Translate(w * 0.08f, h * 0.08f);
        c.Scale(0.84f);
        PaintSymbol(c, name);
        c.Restore();
    }, TilePixelsPerUnit);

    /// <summary>Pixels a world unit on the cabinet front, the same as the framework's wall.</summary>
    public const float CabinetPixelsPerUnit = 1280f / 19.2f;

    /// <summary>The reels' window in the cabinet front, in world units about the screen's centre.</summary>
    public static readonly Vector2 WindowCentre = new(0f, -0.45f), WindowSize = new(9.9f, 5.6f);

    /// <summary>
    /// The cabinet's face over the whole screen: walnut and velvet with a brass-framed window cut
    /// through it, lamps on the frame. Drawn in front of the reels, it hides the cylinders' far
    /// turns so only the three rows show.
    /// </summary>
    public static Sprite CabinetFront() => World("fws/cabinet-front", 1280, 720, PaintCabinetFront, CabinetPixelsPerUnit);

    /// <summary>The jackpot board above the reels: three brass plates on velvet; world sprite.</summary>
    public static Sprite JackpotBoard() => World("fws/jackpot-board", 1200, 200, PaintJackpotBoard, 1200f / 7.2f);

    /// <summary>Lamp light around a pot's plate while its jackpot is shown.</summary>
    public static Sprite PlateGlow() => World("fws/plate-glow", 440, 230, (c, w, h) =>
    {
        var r = new SKRect(22, 22, w - 22, h - 22);
        using var glow = Blurred(C("#FFC66E").WithAlpha(230), 12);
        // Stroke style makes the blurred paint a ring and leaves the middle empty for what lies
        // behind. The 22 pixel stroke reaches 11 beyond its line, and the other 11 of the margin
        // give the blur room to fade.
        glow.Style = SKPaintStyle.Stroke;
        glow.StrokeWidth = 22;
        c.DrawRoundRect(r, 26, 26, glow);
        using var line = Stroke(C("#FFF6DC"), 6);
        c.DrawRoundRect(r, 26, 26, line);
    }, 1200f / 7.2f);

    /// <summary>A warm halo that rings a winning symbol.</summary>
    public static Sprite WinGlow() => World("fws/win-glow", 256, 256, (c, w, h) =>
    {
        using var p = Stroke(C("#FFE9A0"), 14);
        using var glow = Blurred(C("#FFC66E").WithAlpha(220), 10);
        glow.Style = SKPaintStyle.Stroke;
        glow.StrokeWidth = 26;
        var r = new SKRect(18, 18, w - 18, h - 18);
        c.DrawRoundRect(r, 30, 30, glow);
        c.DrawRoundRect(r, 30, 30, p);
    }, TilePixelsPerUnit);

    /// <summary>
    /// Finished sprites by key, so repeated calls return one Sprite object even when they come from
    /// several threads.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> WorldSprites = new();

    /// <summary>
    /// The key doesn't include ppu, so the scale of the first call for a key is the one kept. The
    /// key must also stand for everything else that changes the picture, as the symbol's name does.
    /// </summary>
    private static Sprite World(string key, int w, int h, Action<SKCanvas, int, int> draw, float ppu)
    {
        var s = Painter.Get(key, w, h, default, Painter.WorldShown(ppu), draw);
        return WorldSprites.GetOrAdd(key, _ => new Sprite(s.texture, pixelsPerUnit: ppu, name: key));
    }

    /// <summary>
    /// Read when a picture is painted. Symbols with lettering that are painted while
    /// GameFonts.Title is null keep the default typeface, because their sprites are cached, so the
    /// title font has to be set before Prewarm.
    /// </summary>
    private static SKTypeface TitleFace => GameFonts.Title?.Typeface ?? SKTypeface.Default;

    // ---- the tile: reel-strip paper, lit from the front

    private static void PaintTile(SKCanvas c, int w, int h)
    {
        // The gradient begins and ends in the same shade and fills the tile to its edges, so tiles
        // stacked on a reel meet without a jump in colour.
        using (var paper = Vertical(0, h, PaperShade, Paper, Paper, PaperShade)) c.DrawRect(0, 0, w, h, paper);
        // A 3 pixel line centred 1.5 pixels in lies wholly inside the tile. Where two tiles meet,
        // their lines join into one 6 pixel rule.
        using (var rule = Stroke(new SKColor(120, 80, 30, 60), 3)) { c.DrawLine(0, 1.5f, w, 1.5f, rule); c.DrawLine(0, h - 1.5f, w, h - 1.5f, rule); }
    }

    /// <summary>
    /// The outline is the last colour in both overloads. Three strings mean a body of two colours,
    /// four a body of three, so adding or dropping one string in a call silently picks the other
    /// overload.
    /// </summary>
    private static Gloss G(string top, string bottom, string outline, float ow = 6f) =>
        new(C(top), C(bottom), C(outline)) { OutlineWidth = ow, ShadowOffset = 6, ShadowBlur = 6, ShadowAlpha = 110 };

    private static Gloss G(string top, string mid, string bottom, string outline, float ow = 6f) =>
        new(C(top), C(mid), C(bottom), C(outline)) { OutlineWidth = ow, ShadowOffset = 6, ShadowBlur = 6, ShadowAlpha = 110 };

    /// <summary>
    /// Takes ownership of the path and disposes it, which lets callers build a path right in the
    /// call. A path passed here must not be used again or held in a using.
    /// </summary>
    private static void Shape(SKCanvas c, SKPath p, Gloss g)
    {
        Glossy(c, p, g);
        p.Dispose();
    }

    private static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>
    /// The leaf is built lying along +x with its stem at the origin. A quadratic curve rises to
    /// half its control point's height, so wid is the full width across: 24 gives 12 on each side.
    /// </summary>
    private static SKPath Leaf(float x, float y, float len, float wid, float angle)
    {
        var p = new SKPath();
        p.MoveTo(0, 0);
        p.QuadTo(len * 0.5f, -wid, len, 0);
        p.QuadTo(len * 0.5f, wid, 0, 0);
        p.Close();
        // Turning must come before moving, so that the leaf pivots on its stem; the other way
        // round it would swing about the canvas corner. Negative angles lift the tip: the cherry's
        // leaf, 74 long at -20 degrees from (160, 48), ends near (230, 23).
        p.Transform(SKMatrix.CreateRotationDegrees(angle));
        p.Transform(SKMatrix.CreateTranslation(x, y));
        return p;
    }

    /// <summary>
    /// Returns the text as a path centred on (cx, cy) by its drawn bounds, so capitals look centred
    /// whatever the baseline is. The caller owns the path and must dispose it.
    /// </summary>
    private static SKPath TextPath(string text, float size, float cx, float cy, float maxWidth)
    {
        using var font = new SKFont(TitleFace, size);
        float width = font.MeasureText(text);
        // Only ever shrinks, in proportion: text 250 wide at size 44 with a limit of 190 is set at
        // 44 x 190 / 250 = 33.4.
        if (width > maxWidth) font.Size = size * maxWidth / width;
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return path;
    }

    private static void Word(SKCanvas c, string text, float cx, float cy, float size, float maxWidth, string top, string bottom, string outline)
    {
        using var path = TextPath(text, size, cx, cy, maxWidth);
        var b = path.Bounds;
        // The outline grows with the letters but never drops below 4 pixels, so small words keep a
        // visible edge. It is drawn before the fill, which covers its inner half.
        float ow = Math.Max(4f, b.Height * 0.14f);
        using (var o = Stroke(C(outline), ow)) { o.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(path, o); }
        using (var fill = Vertical(b.Top, b.Bottom, C(top), C(bottom))) c.DrawPath(path, fill);
        using var shine = Vertical(b.Top, b.MidY, new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0));
        c.Save();
        // Limits the shine to the upper half of the letters; Save and Restore keep the clip from
        // cutting off whatever is drawn next.
        c.ClipRect(new SKRect(b.Left - 2, b.Top - 2, b.Right + 2, b.MidY));
        c.DrawPath(path, shine);
        c.Restore();
    }

    /// <summary>
    /// The band is 212 wide and the text at most 190, so at least 11 pixels stay free at each end.
    /// Long words such as SCATTER are shrunk by TextPath to fit.
    /// </summary>
    private static void Ribbon(SKCanvas c, string text, float cy, string top, string bottom)
    {
        var band = RoundRectPath(new SKRect(22, cy - 30, 234, cy + 30), 14);
        Shape(c, band, G(top, bottom, "#2A1406", 5));
        Word(c, text, 128, cy + 1, 44, 190, "#FFFFFF", "#FFE7A8", "#2A1406");
    }

    /// <summary>
    /// Coordinates are for a 256 square, which Symbol has already moved and scaled. Within a case,
    /// later shapes cover earlier ones, so the order of the calls is part of the picture. A name
    /// that matches no case draws nothing.
    /// </summary>
    private static void PaintSymbol(SKCanvas c, string name)
    {
        switch (name)
        {
            case "cherry":
                // Both stems are one path and meet at (160, 46), where the leaf starts. Their
                // lower ends lie inside the circles of the two cherries, which are painted
                // afterwards and hide them.
                using (var stem = Stroke(C("#3E6B1E"), 9)) { stem.StrokeCap = SKStrokeCap.Round; using var p = new SKPath(); p.MoveTo(84, 150); p.QuadTo(110, 70, 160, 46); p.MoveTo(176, 160); p.QuadTo(170, 90, 160, 46); c.DrawPath(p, stem); }
                Shape(c, Leaf(160, 48, 74, 24, -20), G("#9BE05A", "#3F8A1F", "#1E4A0C", 5));
                Shape(c, CirclePath(82, 176, 50), G("#FF6A6A", "#D0102A", "#7A0014", "#3A0008"));
                Shape(c, CirclePath(176, 184, 50), G("#FF6A6A", "#D0102A", "#7A0014", "#3A0008"));
                break;
            case "lemon":
            {
                var p = Ellipse(128, 134, 92, 70);
                // The two tips belong to the lemon's own path, so they are painted with the body
                // as one shape. Each sticks out 12 pixels past the ellipse, which spans x 36 to
                // 220.
                p.AddOval(new SKRect(24, 120, 52, 148));
                p.AddOval(new SKRect(204, 120, 232, 148));
                Shape(c, p, G("#FFF59A", "#F5D21C", "#B98A00", "#4A3400"));
                Shape(c, Leaf(128, 70, 60, 18, -35), G("#9BE05A", "#3F8A1F", "#1E4A0C", 5));
                break;
            }
            case "orange":
                Shape(c, CirclePath(128, 140, 90), G("#FFC46A", "#FF8A12", "#C25200", "#4A1E00"));
                using (var dots = Fill(new SKColor(150, 60, 0, 60)))
                    for (int i = 0; i < 26; i++) { float a = i * 2.39f, r = 18 + (i * 37 % 60); c.DrawCircle(128 + MathF.Cos(a) * r, 148 + MathF.Sin(a) * r, 3, dots); }
                Shape(c, Leaf(130, 56, 64, 20, -25), G("#9BE05A", "#3F8A1F", "#1E4A0C", 5));
                break;
            case "plum":
            {
                Shape(c, Ellipse(128, 144, 82, 92), G("#C48AE8", "#7A2AB0", "#3E0C66", "#1E0436"));
                using var crease = Stroke(new SKColor(40, 0, 70, 110), 6);
                crease.StrokeCap = SKStrokeCap.Round;
                using var p = new SKPath(); p.MoveTo(128, 60); p.QuadTo(100, 140, 126, 226); c.DrawPath(p, crease);
                Shape(c, Leaf(128, 56, 66, 20, -40), G("#9BE05A", "#3F8A1F", "#1E4A0C", 5));
                break;
            }
            case "grapes":
            {
                var pts = new (float x, float y)[] { (88, 96), (128, 92), (168, 96), (108, 132), (148, 132), (68, 132), (188, 132), (88, 168), (128, 170), (168, 168), (108, 204), (148, 204), (128, 236) };
                // The berries are 52 across but stand about 40 apart, so they overlap. The list
                // runs from the top row to the bottom, which puts lower berries in front.
                foreach (var (x, y) in pts) Shape(c, CirclePath(x, y, 26), G("#B6F07A", "#5FB526", "#2E6A0C", "#173A04", 4));
                Shape(c, Leaf(126, 70, 80, 26, -60), G("#9BE05A", "#3F8A1F", "#1E4A0C", 5));
                break;
            }
            case "watermelon":
            {
                var rind = new SKPath();
                rind.MoveTo(20, 100);
                // A negative sweep from 180 degrees runs through the bottom to the right side,
                // giving the lower half of the circle; a positive one would give the upper half.
                rind.ArcTo(new SKRect(20, -10, 236, 206), 180, -180, false);
                rind.Close();
                rind.Transform(SKMatrix.CreateTranslation(0, 50));
                Shape(c, rind, G("#7ED957", "#2E8B20", "#144A0A", "#0A2A04"));
                var flesh = new SKPath();
                flesh.MoveTo(36, 150);
                // The flesh has radius 92 against the rind's 108 and is centred almost on the same
                // point, so about 16 pixels of rind show at the sides and 14 at the bottom.
                flesh.ArcTo(new SKRect(36, 58, 220, 242), 180, -180, false);
                flesh.Close();
                Shape(c, flesh, G("#FF8A8A", "#F0304A", "#A0001C", "#5A0010", 3));
                using var seeds = Fill(C("#2A0A04"));
                foreach (var (x, y) in new[] { (80f, 174f), (110f, 196f), (146f, 196f), (176f, 174f), (128f, 170f) })
                    c.DrawOval(x, y, 5, 9, seeds);
                break;
            }
            case "bell":
            {
                var p = new SKPath();
                // The right side mirrors the left about x = 128: 70 pairs with 186, 66 with 190,
                // 58 with 198 and 30 with 226. Move such points in pairs to keep the bell even.
                p.MoveTo(128, 40);
                p.CubicTo(70, 40, 66, 110, 58, 170);
                p.LineTo(30, 198);
                p.LineTo(226, 198);
                p.LineTo(198, 170);
                p.CubicTo(190, 110, 186, 40, 128, 40);
                p.Close();
                Shape(c, p, G("#FFF1A0", "#F2BE2A", "#A86C00", "#3F2606"));
                Shape(c, CirclePath(128, 214, 20), G("#FFE08A", "#D8961A", "#3F2606", 5));
                Shape(c, CirclePath(128, 34, 12), G("#FFE08A", "#D8961A", "#3F2606", 4));
                break;
            }
            case "bar":
                Shape(c, RoundRectPath(new SKRect(22, 82, 234, 174), 20), G("#3A3A3A", "#121212", "#000000", "#FFE7A8", 7));
                Word(c, "BAR", 128, 128, 80, 190, "#FFFFFF", "#FFD36E", "#2A1406");
                break;
            case "seven":
            {
                var p = new SKPath();
                p.MoveTo(40, 40); p.LineTo(216, 40); p.LineTo(216, 80);
                p.CubicTo(170, 130, 140, 180, 136, 230);
                p.LineTo(84, 230);
                p.CubicTo(90, 170, 124, 120, 160, 86);
                p.LineTo(40, 86); p.Close();
                Shape(c, p, G("#FF7A7A", "#E0142E", "#8A0014", "#2A0008", 8));
                break;
            }
            case "wild":
                Shape(c, StarPath(128, 112, 104, 46, 5, 8), G("#FFF7C0", "#FFD23A", "#D08A00", "#4A2A00"));
                // Drawn after the star, so the band from y 164 to 224 covers its lower part and
                // the word stays readable.
                Ribbon(c, "WILD", 194, "#5AA2FF", "#1A4AB8");
                break;
            case "scatter":
            {
                Shape(c, CirclePath(128, 112, 92), G("#FFF1A0", "#F2BE2A", "#A86C00", "#3F2606"));
                using (var ring = Stroke(C("#8C5D17"), 6)) c.DrawCircle(128, 112, 72, ring);
                Shape(c, StarPath(128, 112, 52, 24, 5, 4), G("#FFFFFF", "#FFE7A8", "#A86C00", "#3F2606", 4));
                Ribbon(c, "SCATTER", 200, "#E0142E", "#7A0014");
                break;
            }
            case "mini":
            case "maxi":
            case "mega":
            {
                // The last arm stands for mega, the only other name that reaches this case. A
                // further jackpot name added to the labels above would take mega's colours here
                // and in the ribbon's conditions below without any error.
                var (top, bottom, gem) = name switch
                {
                    "mini" => ("#E8F4FF", "#8FA6C0", "#3AA0FF"),
                    "maxi" => ("#FFF1A0", "#D8961A", "#2ED06A"),
                    _ => ("#FFD8F0", "#C0309A", "#FF3A5A"),
                };
                var crown = new SKPath();
                crown.MoveTo(36, 160); crown.LineTo(28, 64); crown.LineTo(82, 110); crown.LineTo(128, 42);
                crown.LineTo(174, 110); crown.LineTo(228, 64); crown.LineTo(220, 160); crown.Close();
                Shape(c, crown, G(top, bottom, "#2A1406"));
                foreach (var (x, y) in new[] { (28f, 60f), (128f, 38f), (228f, 60f) })
                    Shape(c, CirclePath(x, y, 14), G("#FFFFFF", gem, "#2A1406", 4));
                Shape(c, CirclePath(128, 132, 16), G("#FFFFFF", gem, "#2A1406", 4));
                // ToUpperInvariant keeps MINI and MAXI plain in every culture; under Turkish rules
                // an ordinary ToUpper would put a dot on the capital I.
                Ribbon(c, name.ToUpperInvariant(), 200, name == "mini" ? "#3A7ACC" : name == "maxi" ? "#2E9A4A" : "#B0206A", name == "mini" ? "#163A70" : name == "maxi" ? "#11501F" : "#5A0A34");
                break;
            }
        }
    }

    // ---- the cabinet

    private static void BrassFrame(SKCanvas c, SKRect r, float radius, float width)
    {
        using var outer = RoundRectPath(r, radius);
        Glossy(c, outer, new Gloss(BrassLight, Brass, BrassDark, BrassEdge) { OutlineWidth = 4, ShadowOffset = 4, ShadowBlur = 8 });
        var inner = SKRect.Inflate(r, -width, -width);
        using var hole = Fill(C("#0C0603"));
        c.DrawRoundRect(inner, radius * 0.6f, radius * 0.6f, hole);
    }

    /// <summary>
    /// Paints from the back: wood, velvet, frame shadow, brass, lamps and edge line, then cuts the
    /// window and lays the shade over the opening.
    /// </summary>
    private static void PaintCabinetFront(SKCanvas c, int w, int h)
    {
        var walnutLight = C("#6B4226"); var walnut = C("#4A2C19"); var walnutDark = C("#24140B");
        using (var wood = Vertical(0, h, walnutLight, walnut, walnutDark)) c.DrawRect(0, 0, w, h, wood);
        // A fixed seed gives the same grain on every painting.
        var rnd = new Random(11);
        using (var grain = Stroke(new SKColor(20, 10, 4, 60), 2))
            for (int i = 0; i < 70; i++)
            {
                float y = (float)rnd.NextDouble() * h, amp = 3 + (float)rnd.NextDouble() * 5;
                using var p = new SKPath();
                p.MoveTo(0, y);
                // The wave is sampled every 64 pixels, and 1280 is 20 such steps, so each line
                // ends on the right edge. A width that is no multiple of 64 would leave the lines
                // short.
                for (int x = 0; x <= w; x += 64) p.LineTo(x, y + MathF.Sin(x * 0.012f + i) * amp);
                c.DrawPath(p, grain);
            }
        // velvet panel behind the window and the jackpot board
        var field = new SKRect(24, 24, w - 24, h - 24);
        using (var v = Vertical(field.Top, field.Bottom, C("#93223A"), C("#6E1426"), C("#33060F"))) c.DrawRoundRect(field, 26, 26, v);
        using (var rim = Stroke(Brass, 6)) c.DrawRoundRect(field, 26, 26, rim);

        float ppu = CabinetPixelsPerUnit;
        // World y grows upward and canvas y downward, so the top edge is the half height minus the
        // window's upper world edge: 360 - (-0.45 + 2.8) x 66.67 = 203.3. The hole is 660 by about
        // 373 pixels with its left edge at 310.
        var hole = SKRect.Create(w / 2f + (WindowCentre.X - WindowSize.X / 2) * ppu, h / 2f - (WindowCentre.Y + WindowSize.Y / 2) * ppu,
            WindowSize.X * ppu, WindowSize.Y * ppu);
        var frame = SKRect.Inflate(hole, 24, 24);
        using (var shadow = Blurred(new SKColor(0, 0, 0, 170), 10)) c.DrawRoundRect(SKRect.Inflate(frame, 4, 8), 30, 30, shadow);
        using (var outer = RoundRectPath(frame, 28))
            Glossy(c, outer, new Gloss(BrassLight, Brass, BrassDark, BrassEdge) { OutlineWidth = 4, ShadowOffset = 0, ShadowBlur = 0 });
        using var lampGlow = Blurred(C("#FFC66E").WithAlpha(190), 5);
        using var lamp = Fill(C("#FFF6DC"));
        // The lamps sit 12 pixels in, along the middle of the 24 pixel brass border. On this
        // canvas x runs from 312 to 960, which makes 19 lamps in each row.
        for (float x = frame.Left + 26; x < frame.Right - 20; x += 36)
            foreach (float y in new[] { frame.Top + 12, frame.Bottom - 12 })
            {
                c.DrawCircle(x, y, 7, lampGlow);
                c.DrawCircle(x, y, 4, lamp);
            }
        // Inflating by half the line's width puts the whole 3 pixel line outside the hole, so the
        // cut below doesn't eat into it.
        using (var edge = Stroke(BrassEdge, 3)) c.DrawRoundRect(SKRect.Inflate(hole, 1.5f, 1.5f), 12, 12, edge);
        // Clear erases what is already there, leaving transparent pixels for the reels to show
        // through. Anything that belongs behind the window must be painted before this; anything
        // painted afterwards lies over the reels, as the shade does.
        using (var cut = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true }) c.DrawRoundRect(hole, 12, 12, cut);
        // the glass: darker toward the top and bottom rows, where the cylinders turn away
        using (var shade = Vertical(hole.Top, hole.Bottom, new SKColor(0, 0, 0, 150), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150)))
            c.DrawRoundRect(hole, 12, 12, shade);
    }

    private static void PaintJackpotBoard(SKCanvas c, int w, int h)
    {
        var r = new SKRect(4, 4, w - 4, h - 4);
        using (var outer = RoundRectPath(r, 30))
            Glossy(c, outer, new Gloss(BrassLight, Brass, BrassDark, BrassEdge) { OutlineWidth = 4, ShadowOffset = 4, ShadowBlur = 8 });
        var inner = SKRect.Inflate(r, -14, -14);
        using (var velvet = Vertical(inner.Top, inner.Bottom, C("#93223A"), C("#6E1426"), C("#33060F"))) c.DrawRoundRect(inner, 22, 22, velvet);
        // Three plates and four gaps of 10 fill the inner width: (1164 - 40) / 3 is about 374.7.
        // The plates start near x 28, 412.7 and 797.3, and the last ends at 1172, 10 short of the
        // velvet's edge. PlateGlow is sized to these plates, so change the two together.
        float pw = (inner.Width - 40) / 3f;
        for (int i = 0; i < 3; i++)
        {
            var plate = new SKRect(inner.Left + 10 + i * (pw + 10), inner.Top + 12, inner.Left + 10 + i * (pw + 10) + pw, inner.Bottom - 12);
            using var pl = Vertical(plate.Top, plate.Bottom, C("#2A1A0E"), C("#120A04"));
            c.DrawRoundRect(plate, 18, 18, pl);
            using var rim = Stroke(Brass, 4);
            c.DrawRoundRect(plate, 18, 18, rim);
        }
    }

    /// <summary>
    /// Works out to 3.13 by 3.13 units, since the tile is square; it follows SymbolSize and
    /// TilePixelsPerUnit, so layouts that use it need no number of their own.
    /// </summary>
    public static Vector2 SymbolWorldSize => new(SymbolSize / TilePixelsPerUnit, SymbolSize / TilePixelsPerUnit);
}
