/*
 * Builds an 84-unit coin picture that lets raycasts through and carries a Coin component, with
 * Build handed to a Blueprint as its recipe.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>One flying coin of the wallet's coin fly.</summary>
public static class CoinTemplate
{
    public static readonly Blueprint Blueprint = new("Coin", Build);

    private static void Build(SceneObject root)
    {
        root.rectTransform!.sizeDelta = new Vector2(84, 84);
        var img = root.AddComponent<Image>();
        img.sprite = UiArt.Coin(96);
        img.raycastTarget = false;
        root.AddComponent<Coin>();
    }
}
