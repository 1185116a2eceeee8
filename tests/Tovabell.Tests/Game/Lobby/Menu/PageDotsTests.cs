/*
 * Checks that the page dots under the lobby tiles light exactly one dot, the one for the current
 * page, whether the page is changed by the arrows or by a direct snap.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Lobby.Menu;

public class PageDotsTests
{
    [Fact]
    public void The_lit_dot_follows_the_tile_page_in_view()
    {
        using var lobby = new LobbyHost();
        lobby.Returning();
        lobby.Open();
        lobby.Host.RunFor(0.5f);
        var dots = SceneObject.FindObjectOfType<PageDots>()!;
        Assert.Equal(3, dots.dots.Length);

        // Finds the lit dot by its colour, requires it to be the only one, and checks that it is
        // larger than its neighbour, wrapping from the last dot to the first.
        int Lit()
        {
            var lit = Enumerable.Range(0, dots.dots.Length).Where(i => dots.dots[i]!.color == dots.shownColor).ToList();
            Assert.Single(lit);
            Assert.True(dots.dots[lit[0]]!.transform.localScale.X > dots.dots[(lit[0] + 1) % 3]!.transform.localScale.X);
            return lit[0];
        }

        Assert.Equal(0, Lit());
        // The third NextPage repeats page 2 because the arrows stop at the end instead of
        // wrapping.
        foreach (var (arrow, page) in new[] { ("NextPage", 1), ("NextPage", 2), ("NextPage", 2), ("PreviousPage", 1), ("PreviousPage", 0) })
        {
            lobby.Host.Click(arrow);
            lobby.Host.RunFor(1.5f);
            Assert.Equal(page, Lit());
        }
        // a swipe lands on a page too
        SceneObject.FindObjectOfType<ScrollViewNavigator>()!.SnapToPage(2);
        // One frame is enough, so the dot changes without waiting for the scroll to finish.
        lobby.Host.Step();
        Assert.Equal(2, Lit());
    }
}
