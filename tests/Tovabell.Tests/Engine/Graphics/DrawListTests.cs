/*
 * Checks how DrawList batches quads into commands and applies its stack of clips. Quads go in
 * through AddQuad under the clip then in force, and the tests read back the resulting Commands and
 * Vertices.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Graphics;

public sealed class DrawListTests
{
    private static readonly Texture A = new(1, 1, new byte[4]);
    private static readonly Texture B = new(1, 1, new byte[4]);

    private static void Quad(DrawList list, Texture t) =>
        list.AddQuad(t, new(0, 0), new(0, 1), new(1, 1), new(1, 0), Vector2.Zero, Vector2.One, new Color32(255, 255, 255, 255));

    [Fact]
    public void Consecutive_quads_with_one_texture_and_clip_share_a_command()
    {
        var list = new DrawList();
        Quad(list, A);
        Quad(list, A);
        list.PushClip(new ClipRect(0, 0, 10, 10));
        Quad(list, A);
        Quad(list, A);
        list.PopClip();
        Quad(list, B);
        Quad(list, A);

        // A quad adds six vertices, so a pair makes a command of 12. The last A quad does not join
        // the earlier ones: B lies between them, and merging would change the drawing order.
        Assert.Equal(
            new (Texture, int, int, ClipRect?)[]
            {
                (A, 0, 12, null),
                (A, 12, 12, new ClipRect(0, 0, 10, 10)),
                (B, 24, 6, null),
                (A, 30, 6, null),
            },
            list.Commands.Select(c => (c.Texture, c.VertexStart, c.VertexCount, c.Clip)).ToArray());
        Assert.Equal(36, list.Vertices.Count);
    }

    [Fact]
    public void Nested_clips_intersect_and_an_empty_clip_draws_nothing()
    {
        var list = new DrawList();
        list.PushClip(new ClipRect(0, 0, 100, 100));
        list.PushClip(new ClipRect(50, 60, 100, 100));
        Quad(list, A);
        list.PushClip(new ClipRect(500, 500, 10, 10));
        Quad(list, A);
        list.PopClip();
        list.PopClip();
        Quad(list, A);

        // The second clip is cut to the first: x 50 to 150 becomes 50 to 100, y 60 to 160 becomes
        // 60 to 100. The quad under the third clip leaves no command, and the last quad has the
        // outer clip, which is still pushed.
        Assert.Equal(new ClipRect?[] { new ClipRect(50, 60, 50, 40), new ClipRect(0, 0, 100, 100) },
            list.Commands.Select(c => c.Clip).ToArray());
    }
}
