using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>Keeps the sibling <see cref="Text"/> showing a word in the current language, in a face that has its script.</summary>
public sealed class LocalizedText : Component
{
    public string wordID = "";
    /// <summary>Filled into the word's {0}, {1}…, so each language puts them where it reads them.</summary>
    public string[]? args;

    private Text? _text;
    private FontFace? _ownFont;
    private bool _ownFontKnown;

    public override void OnEnable()
    {
        Localization.LanguageChanged -= Refresh;
        Localization.LanguageChanged += Refresh;
        Refresh();
    }

    public override void OnDisable() => Localization.LanguageChanged -= Refresh;

    public override void OnDestroy() => Localization.LanguageChanged -= Refresh;

    /// <summary>Rewrites the text now.</summary>
    public void Refresh()
    {
        if (isDestroyed) return;
        _text ??= GetComponent<Text>();
        if (_text == null)
        {
            Log.Warning($"LocalizedText on {name}: no Text beside it.");
            return;
        }
        if (!_ownFontKnown)
        {
            _ownFont = _text.font;
            _ownFontKnown = true;
        }
        _text.text = Localization.Format(wordID, args);
        _text.font = Localization.FontFor(Localization.current, _ownFont) ?? _ownFont;
    }
}
