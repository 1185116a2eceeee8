using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>The templates the shared effects copy: the coin of a coin burst and the fountain's coin.</summary>
public static class EffectTemplates
{
    /// <summary>A UI coin that flies from a reward to the balance panel.</summary>
    public static Blueprint BurstCoin { get; } = new("BurstCoin", o =>
    {
        var rt = o.rectTransform!;
        rt.sizeDelta = new Vector2(84, 84);
        var img = o.AddComponent<Image>();
        img.sprite = UiArt.Coin(128);
        img.raycastTarget = false;
    }, ui: true);

    /// <summary>
    /// A world coin with a light physics body: a kick of about 5 sends it most of the way up the
    /// view. It flips as it flies and puts itself away once it falls out of sight.
    /// </summary>
    public static Blueprint FountainCoin { get; } = new("FountainCoin", o =>
    {
        var body = o.AddComponent<Rigidbody2D>();
        body.mass = 0.5f;
        body.angularDrag = 0f;
        o.AddComponent<CircleCollider2D>().radius = 0.45f;

        var face = new SceneObject("Face", o);
        face.transform.localScale = new Vector3(0.75f, 0.75f, 1f);
        var sr = face.AddComponent<SpriteRenderer>();
        sr.sprite = UiArt.Coin(128);
        sr.sortingOrder = 10;

        var coin = o.AddComponent<global::FountainCoin>();
        coin.face = face.transform;
    }, ui: false);
}
