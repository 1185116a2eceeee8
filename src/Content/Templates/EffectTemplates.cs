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

    /// <summary>
    /// The fountain's coin for a canvas: the same light body, its kick and fall in canvas units
    /// (a kick of about 1,300 throws it up two thirds of a portrait screen).
    /// </summary>
    public static Blueprint FountainCoinUi { get; } = new("FountainCoinUi", o =>
    {
        o.rectTransform!.sizeDelta = new Vector2(96, 96);
        var body = o.AddComponent<Rigidbody2D>();
        body.mass = 0.5f;
        body.angularDrag = 0f;
        body.gravityScale = 260f;

        var face = SceneObject.CreateUI("Face", o);
        face.rectTransform!.sizeDelta = new Vector2(96, 96);
        var img = face.AddComponent<Image>();
        img.sprite = UiArt.Coin(128);
        img.raycastTarget = false;

        var coin = o.AddComponent<global::FountainCoin>();
        coin.face = face.transform;
        coin.lifetime = 3f;
    }, ui: true);
}
