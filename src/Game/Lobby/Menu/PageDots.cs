using System.Numerics;
using Tovabell.Engine;

/// <summary>A row of dots under a paged list, the one of the page in view lit and larger.</summary>
public class PageDots : Component
{
    public ScrollViewNavigator? navigator;
    public Image?[] dots = [];
    public Color shownColor = Color.white;
    public Color otherColor = Color.white;
    public float shownScale = 1.4f;

    private int _shown = -1;

    public override void Start() => Refresh();

    public override void LateUpdate() => Refresh();

    /// <summary>The page whose dot is lit.</summary>
    public int shownPage => _shown;

    private void Refresh()
    {
        int page = navigator != null ? Math.Clamp(navigator.currentPage, 0, Math.Max(0, dots.Length - 1)) : 0;
        if (page == _shown) return;
        _shown = page;
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = dots[i];
            if (dot == null) continue;
            bool on = i == page;
            dot.color = on ? shownColor : otherColor;
            float s = on ? shownScale : 1f;
            dot.transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
