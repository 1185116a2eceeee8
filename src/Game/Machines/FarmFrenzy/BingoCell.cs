using System.Collections;
using System.Globalization;
using Tovabell.Engine;

/// <summary>
/// One cell of the bingo machine's five-by-five board: the coins that landed on it since the last
/// collect and their sum. The centre cell is wild: occupied from the start and never emptied.
/// </summary>
public sealed class BingoCell : Component
{
    public Image? coinImg;
    public Text? valueText;
    /// <summary>Sum of the coins landed since the last reset (64-bit: a cell may take coins for many spins).</summary>
    public long value;
    public bool isOccupied;
    public bool isWild;
    public SceneObject? starParticles;
    public SceneObject? glowParticles;
    public Text? multiplierText;
    public SceneObject? multiplierAnimator;

    private Routine? _flash;

    public override void Start()
    {
        if (value <= 0 && valueText.Exists()) valueText.sceneObject.SetActive(false);
    }

    public void AddValue(long amount)
    {
        if (valueText.Exists() && !valueText.sceneObject.activeSelf) valueText.sceneObject.SetActive(true);
        if (starParticles.Exists())
        {
            starParticles.SetActive(false);
            starParticles.SetActive(true);
            if (_flash != null) StopRoutine(_flash);
            _flash = StartRoutine(DisableParticleAfter(1f));
        }
        isOccupied = true;
        value = CoinMath.Add(value, Math.Max(0, amount));
        UpdateText();
    }

    private IEnumerator DisableParticleAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (starParticles.Exists()) starParticles.SetActive(false);
        _flash = null;
    }

    public void UpdateText()
    {
        if (!valueText.Exists()) return;
        if (value <= 0)
        {
            valueText.sceneObject.SetActive(false);
            return;
        }
        valueText.text = FormatShort(value);
    }

    public string GetValueFormatted() => FormatShort(value);

    public long GetValue() => value;

    public void ResetCell()
    {
        isOccupied = false;
        value = 0;
        UpdateText();
    }

    public void PlayGlow()
    {
        if (glowParticles.Exists()) glowParticles.SetActive(true);
    }

    public void StopGlow()
    {
        if (glowParticles.Exists()) glowParticles.SetActive(false);
    }

    /// <summary>The board's short amount form: 1.2M, 12.3K, 999 (0.# in the current culture; 0 or less as a plain number).</summary>
    public static string FormatShort(long v)
    {
        var culture = CultureInfo.CurrentCulture;
        if (v >= 1_000_000) return ((float)(v / 1_000_000.0)).ToString("0.#", culture) + "M";
        if (v >= 1_000) return ((float)(v / 1_000.0)).ToString("0.#", culture) + "K";
        return v.ToString(CultureInfo.InvariantCulture);
    }
}
