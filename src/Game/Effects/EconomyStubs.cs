// TEMPORARY — DELETE AT MERGE
using Tovabell.Engine;

/// <summary>Stand-in for the balance label until the economy classes land.</summary>
public class CoinsDisplay : Component
{
    public Text? coinsText;
}
