using System.Numerics;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainer's scene (--scene LanguageShowcase): one line per language with its own name and
/// a few lobby words from its table, drawn in the face it gets in game, to spot missing glyphs.
/// </summary>
public static class LanguageShowcase
{
    public const string Name = "LanguageShowcase";

    private static readonly string[] Words = ["lobby.dailyBonus", "common.collect", "common.watchVideo", "settings.rateUs", "welcome.tomorrow", "rate.thanks"];

    public static void Build()
    {
        var canvas = Ui.Canvas("LanguageCanvas", Ui.Landscape);
        Ui.Image(Ui.Fill(canvas, "Background"), "Dim", null, Ui.Landscape, color: Color.Hex("#1B2340")).raycastTarget = false;
        var count = Localization.Languages.Count;
        const float lineHeight = 66f;
        for (int i = 0; i < count; i++)
        {
            var lang = Localization.Languages[i];
            var table = Localization.Table(lang.code);
            var words = string.Join(" / ", Words.Select(w => table.TryGetValue(w, out var s) ? s : w));
            var y = (count - 1) * lineHeight / 2f - i * lineHeight;
            var label = Ui.Label(canvas, lang.code, $"{lang.nativeName}: {words}", 40, new Vector2(1840, lineHeight), new Vector2(0, y),
                font: Localization.FontFor(lang) ?? GameFonts.Body);
            label.alignment = TextAnchor.MiddleLeft;
            label.wrap = false;
            label.bestFit = true;
        }
    }
}
