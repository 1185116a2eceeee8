using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Game.Lobby.Menu;

public class SideCaptionSizeTests
{
    private static List<Text> Captions(HeadlessHost h) =>
        MenuScene.SideCards.Select(n => h.Find(n).transform.Find("Label")!.sceneObject.GetComponent<Text>()!).ToList();

    // Judged as the layout check judges it: no word cut, no wider than the box, no taller than
    // the box by more than the line's spare room above and below the letters.
    private static bool FitsAt(Text t, float size)
    {
        var r = t.rectTransform!.rect;
        var fit = TextRasterizer.Fit(t.text, t.StyleAt(1f) with { Size = size, BestFit = false }, r.width, r.height);
        return !fit.BrokeInsideWord && fit.Covered.width <= r.width + 2f && fit.Covered.height <= r.height + 0.15f * size;
    }

    private static bool ShrinksFrom(Text t, float size, float smallest)
    {
        var r = t.rectTransform!.rect;
        return TextRasterizer.Fit(t.text, t.StyleAt(1f) with { Size = size, BestFit = true, MinSize = smallest }, r.width, r.height).UsedSize < size;
    }

    [Fact]
    public void The_side_cards_share_the_largest_caption_size_that_fits_them_all_in_each_language()
    {
        using var lobby = new LobbyHost();
        lobby.Returning();
        lobby.Open();
        lobby.Host.Step();
        var shared = SceneObject.FindObjectOfType<SharedCaptionSize>()!;
        var sizes = new HashSet<float>();
        foreach (var code in new[] { "en", "de", "vi", "th", "ja", "hi", "fr", "pt" })
        {
            Localization.SelectLanguage(Localization.IndexOf(code));
            Localization.CommitLanguage();
            lobby.Host.Step();
            var captions = Captions(lobby.Host);
            Assert.All(captions, t => Assert.Equal(shared.size, t.fontSize));
            Assert.InRange(shared.size, shared.smallest, shared.largest);
            // every caption fits at the shared size, and unless it is the ceiling, a step up one of them would shrink
            Assert.All(captions, t => Assert.True(FitsAt(t, shared.size), $"{code}: \"{t.text}\" spills out at {shared.size}"));
            if (shared.size < shared.largest)
                Assert.Contains(captions, t => ShrinksFrom(t, shared.size + 1f, shared.smallest));
            sizes.Add(shared.size);
        }
        // the size follows the language
        Assert.True(sizes.Count > 1);
    }
}
