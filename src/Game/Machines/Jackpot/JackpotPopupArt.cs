using Tovabell.Engine;

namespace Tovabell.Game.Machines.Jackpot;

/// <summary>How the jackpot popup looks for its top tier: the ribbon, its title and the glow's tint.</summary>
public sealed class JackpotTierLook
{
    public string tier = "";
    public string title = "JACKPOT";
    public Sprite? ribbon;
    public Color glow = Color.white;
}

/// <summary>
/// Dresses the jackpot popup for the highest tier it pays (grand over major over minor over mini)
/// and gives its opening a burst: sparks and a coin fountain.
/// </summary>
public class JackpotPopupArt : Component
{
    public JackpotTierLook[] looks = Array.Empty<JackpotTierLook>();
    public Image? ribbon;
    public Text? title;
    public Image? glow;
    public ParticleEmitter? sparks;
    public int sparkCount = 60;
    public BigWinCoinFountain? fountain;

    public string? shownTier { get; private set; }

    /// <summary>Takes the look of the highest of <paramref name="tiers"/>; none known keeps the plain look.</summary>
    public void Dress(IEnumerable<string> tiers)
    {
        var filled = tiers.ToList();
        var top = JackpotTiers.All.FirstOrDefault(filled.Contains);
        var look = top == null ? null : looks.FirstOrDefault(l => l.tier == top);
        shownTier = look?.tier;
        if (look == null) return;
        if (ribbon.Exists() && look.ribbon != null) ribbon.sprite = look.ribbon;
        if (title.Exists()) title.text = look.title;
        if (glow.Exists()) glow.color = look.glow;
        if (sparks.Exists()) sparks.startColor = look.glow.WithAlpha(1f);
    }

    /// <summary>The opening's burst.</summary>
    public void Celebrate()
    {
        if (sparks.Exists()) sparks.Emit(sparkCount);
        if (fountain.Exists()) fountain.PlayBigWinEffect();
    }
}
