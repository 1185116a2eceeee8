/*
 * Checks how FrameDamage finds the screen rectangles that differ between the remembered frame and
 * a new one. Remember keeps a draw list, TryFind compares another with it and fills Rects, and
 * false means there is nothing usable to compare with, so the whole screen must be redrawn. True
 * with no rectangles means the frames look the same. The tests build small scenes on a 320×240
 * screen, change one thing, and check the damage.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Graphics;

public sealed class FrameDamageTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    private static void Rect(DrawList list, Texture t, float x0, float y0, float x1, float y1, Color32 c) =>
        list.AddQuad(t, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), Vector2.Zero, Vector2.One, c);

    private sealed class Scene
    {
        public readonly Texture Sprite = new(1, 1, [0, 255, 0, 255]);
        public readonly Texture Panel = new(1, 1, [0, 0, 255, 255]);
        public float SpriteX = 20;
        public Color32 SpriteColour = White;
        public float ClipTop = 200;
        public bool Extra;
        public Color Clear = Color.black;
        public Color32 BarColour = White;

        /// <summary>
        /// Makes a new list on each call, so two builds of an unchanged scene are equal in content
        /// but are different objects; the comparison cannot lean on identity.
        /// </summary>
        public DrawList Build()
        {
            var list = new DrawList { ClearColor = Clear };
            Rect(list, Texture.White, 0, 0, 320, 40, BarColour);          // a bar along the bottom
            Rect(list, Sprite, SpriteX, 100, SpriteX + 10, 110, SpriteColour);
            if (Extra) Rect(list, Texture.White, 150, 150, 160, 160, White);
            // The third value is a width and the fourth a height: the clip runs from y 100 to
            // ClipTop, so raising ClipTop to 220 shows more of the panel without moving its quad.
            list.PushClip(new ClipRect(200, 100, 100, ClipTop - 100));
            Rect(list, Panel, 150, 50, 320, 240, White);                  // clipped to 200..300 × 100..top
            list.PopClip();
            Rect(list, Texture.White, 0, 220, 320, 240, new Color32(BarColour.r, 0, 0, 128)); // a translucent band on top
            return list;
        }
    }

    /// <summary>
    /// Damage covers the old and the new place, plus the margin. Moving from x 20 to 60 joins 20 to
    /// 30 with 60 to 70, giving 19 to 71, a width of 52. Margins stop at the screen's edge: the
    /// bar's 0 to 40 becomes 0 to 41, and the band's 220 to 240 becomes 219 to 240.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        // what changes, and the rectangles it must damage (x y w h, a pixel of margin each side)
        { "the sprite moves", "19 99 52 12" },                    // near: one rectangle
        { "the sprite moves a little", "19 99 16 12" },
        { "the sprite's colour", "19 99 12 12" },
        { "the sprite's pixels", "19 99 12 12" },
        { "a quad is added between", "149 149 12 12" },
        { "the clip grows", "199 99 102 122" },
        { "the bottom bar and the band change", "0 0 320 41, 0 219 320 21" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_what_changed_is_damaged(string change, string expected)
    {
        var scene = new Scene();
        var damage = new FrameDamage();
        damage.Remember(scene.Build());

        // An unchanged scene first, to show that the damage found later comes from the change
        // alone.
        Assert.True(damage.TryFind(scene.Build(), 320, 240));
        Assert.Empty(damage.Rects.ToArray());

        switch (change)
        {
            case "the sprite moves": scene.SpriteX = 60; break;
            case "the sprite moves a little": scene.SpriteX = 24; break;
            case "the bottom bar and the band change": scene.BarColour = new Color32(9, 9, 9, 255); break;
            case "the sprite's colour": scene.SpriteColour = new Color32(255, 0, 0, 255); break;
            // The quads stay identical here, so the change has to be noticed from the texture's
            // contents.
            case "the sprite's pixels": scene.Sprite.SetPixels(1, 1, [255, 0, 255, 255]); break;
            // The new quad pushes the later ones further along the list. They must still be
            // matched with their old selves, or the panel and the band would count as damaged too.
            case "a quad is added between": scene.Extra = true; break;
            case "the clip grows": scene.ClipTop = 220; break;
        }
        var now = scene.Build();
        Assert.True(damage.TryFind(now, 320, 240), change);
        // Sorted as text, so the test does not depend on the order in which rectangles are found.
        var found = string.Join(", ", damage.Rects.ToArray().Select(r => $"{r.X} {r.Y} {r.Width} {r.Height}").Order());
        Assert.Equal(expected, found);

        // once kept, the same frame again is unchanged
        damage.Remember(now);
        Assert.True(damage.TryFind(scene.Build(), 320, 240));
        Assert.Empty(damage.Rects.ToArray());
    }

    [Fact]
    public void A_new_clear_colour_or_no_kept_frame_means_the_whole_screen()
    {
        var scene = new Scene();
        var damage = new FrameDamage();
        // Nothing has been remembered yet.
        Assert.False(damage.TryFind(scene.Build(), 320, 240));
        damage.Remember(scene.Build());
        scene.Clear = Color.FromBytes(10, 20, 30);
        // The clear colour shows wherever no quad covers it, so no set of quad rectangles could
        // bound the change.
        Assert.False(damage.TryFind(scene.Build(), 320, 240));
        damage.Remember(scene.Build());
        // Forget drops the frame remembered just above, which brings back the first case.
        damage.Forget();
        Assert.False(damage.TryFind(scene.Build(), 320, 240));
    }

    [Fact]
    public void Damage_off_the_screen_or_from_a_broken_corner_stays_inside_the_screen()
    {
        var scene = new Scene();
        var damage = new FrameDamage();
        damage.Remember(scene.Build());
        var moved = scene.Build();
        // Six vertices to a quad, so index 6 is the first corner of the second quad, the sprite.
        var v = moved.Vertices[6];
        v.pos.X = float.NaN;
        moved.Vertices[6] = v;
        Assert.True(damage.TryFind(moved, 320, 240));
        // A NaN corner gives no usable bounds, so the damage widens to the full screen instead of
        // being lost or carrying NaN along.
        Assert.Equal([new ClipRect(0, 0, 320, 240)], damage.Rects.ToArray());

        var unclipped = new DrawList();
        Rect(unclipped, Texture.White, 10, 10, 20, 20, White);
        damage.Remember(unclipped);
        var badClip = new DrawList();
        Rect(badClip, Texture.White, 10, 10, 20, 20, White);
        // The same rule for a clip: the quad's corners are sound, but the area it shows in cannot
        // be worked out.
        badClip.PushClip(new ClipRect(float.NaN, 0, 10, 10));
        Rect(badClip, Texture.White, 30, 30, 40, 40, White);
        badClip.PopClip();
        Assert.True(damage.TryFind(badClip, 320, 240));
        Assert.Equal([new ClipRect(0, 0, 320, 240)], damage.Rects.ToArray());

        // a sprite moving wholly outside the screen changes nothing that shows
        damage.Remember(scene.Build());
        var outside = new Scene { SpriteX = 400 };
        var far = new FrameDamage();
        far.Remember(outside.Build());
        outside.SpriteX = 500;
        Assert.True(far.TryFind(outside.Build(), 320, 240));
        // At x 400 and 500 the sprite lies beyond the right edge at 320, so its damage is empty
        // once cut to the screen.
        Assert.Empty(far.Rects.ToArray());
    }

    [Fact]
    public void Many_scattered_changes_are_joined_into_a_few_rectangles_that_cover_them_all()
    {
        DrawList Dots(byte shade)
        {
            var list = new DrawList();
            // Seven dots of 4×4 along a diagonal, from (10, 10) to (280, 190), too far apart to
            // touch even with their margins.
            for (int i = 0; i < 7; i++) Rect(list, Texture.White, 10 + i * 45, 10 + i * 30, 14 + i * 45, 14 + i * 30, new Color32(shade, shade, shade, 255));
            return list;
        }
        var damage = new FrameDamage();
        damage.Remember(Dots(10));
        Assert.True(damage.TryFind(Dots(200), 320, 240));
        var rects = damage.Rects.ToArray();
        // Joining may cover more than the dots themselves, so the test asks for a bounded count
        // and full cover, not for exact rectangles.
        Assert.InRange(rects.Length, 1, FrameDamage.MaxRects);
        for (int i = 0; i < 7; i++)
        {
            var dot = new ClipRect(10 + i * 45, 10 + i * 30, 4, 4);
            Assert.Contains(rects, r => r.X <= dot.X && r.Y <= dot.Y && r.X + r.Width >= dot.X + dot.Width && r.Y + r.Height >= dot.Y + dot.Height);
        }
        // kept apart: none overlaps another
        foreach (var a in rects)
            foreach (var b in rects)
                if (a != b) Assert.True(a.Intersect(b).Width * a.Intersect(b).Height == 0, $"{a} overlaps {b}");
    }
}
