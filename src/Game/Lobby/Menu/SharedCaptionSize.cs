using Tovabell.Engine;

/// <summary>
/// One type size for a set of captions: the largest at which every one of them fits its box (each
/// wrapping as before), never under the smallest. Worked out again whenever a caption's words or
/// face change, as they do with the language.
/// </summary>
public class SharedCaptionSize : Component
{
    public Text?[] captions = [];
    public float largest = 34f;
    public float smallest = 28f;

    private string?[] _texts = [];
    private FontFace?[] _fonts = [];

    /// <summary>The size the captions share now.</summary>
    public float size { get; private set; }

    public override void Start() => Apply();

    public override void LateUpdate()
    {
        if (Changed()) Apply();
    }

    private bool Changed()
    {
        if (_texts.Length != captions.Length) return true;
        for (int i = 0; i < captions.Length; i++)
        {
            var t = captions[i];
            if (t == null) continue;
            if (!ReferenceEquals(t.text, _texts[i]) && t.text != _texts[i]) return true;
            if (t.font != _fonts[i]) return true;
        }
        return false;
    }

    /// <summary>Fits every caption at the largest size, then gives them all the smallest of those fits.</summary>
    public void Apply()
    {
        _texts = new string?[captions.Length];
        _fonts = new FontFace?[captions.Length];
        float shared = largest;
        for (int i = 0; i < captions.Length; i++)
        {
            var t = captions[i];
            if (t == null) continue;
            _texts[i] = t.text;
            _fonts[i] = t.font;
            var box = t.rectTransform?.rect;
            if (box is not { } r || string.IsNullOrEmpty(t.text)) continue;
            var style = t.StyleAt(1f) with { Size = largest, BestFit = true, MinSize = smallest };
            shared = Math.Min(shared, TextRasterizer.Fit(t.text, style, r.width, r.height).UsedSize);
        }
        size = Math.Max(shared, smallest);
        foreach (var t in captions)
        {
            if (t == null) continue;
            t.fontSize = size;
            t.minSize = smallest;
            t.bestFit = true;
        }
    }
}
