/*
 * Shows and settles a completed bingo on the board. HandleCompletedBingoLines drives the sequence
 * as a coroutine, waits for each nested animation in turn and ends in ShowBingoPopup, which holds
 * the total until OnBingoCollectClicked pays it. The steps share currentBingoTotal: a running
 * count while the values fly, then the amount that is shown, held and paid. baseTotal keeps the
 * sum before the multiplier. The bingo flag must be true when the collect runs, or it pays
 * nothing.
 */
using System.Collections;
using System.Numerics;
using Machines;
using Tovabell.Engine;

namespace FarmFrenzyTheme;

public sealed partial class SlotManager
{
    private bool _collectBound;

    public static string FormatNumber(long value) => BingoCell.FormatShort(value);

    /// <summary>The payout show: glow, the bingo picture, each paying cell's value into the banner, the multiplier through the centre, then the popup.</summary>
    public IEnumerator HandleCompletedBingoLines(List<List<BingoCell>> lines, bool hasWild)
    {
        baseTotal = 0;
        // A cell on two completed lines is listed once for each: worth 500 on a row and a column,
        // it flies twice and adds 1000 to the running count. Wild cells glow but bring no value.
        var paying = lines.SelectMany(l => l.Where(c => !c.isWild)).ToList();
        foreach (var line in lines)
            foreach (var cell in line) cell.PlayGlow();
        baseTotal = PayoutOf(lines.Select(l => l.Where(c => !c.isWild).Select(c => c.value)), 1);
        // AnimateFlyingValue adds to this field, so each bingo must start it from zero. The
        // multiplier goes back to 1 as well, or a bingo without the wild would record the previous
        // draw.
        currentBingoTotal = 0;
        lastMultiplier = 1;
        if (bingoCountBannerTxt.Exists()) bingoCountBannerTxt.text = "0";
        Log.Info($"{machineName}: bingo on {lines.Count} line(s), {paying.Count} paying cells worth {baseTotal}{(hasWild ? ", through the wild centre" : "")}.");

        yield return ShowBingoImageEffect();
        if (bingoCountBanner.Exists()) bingoCountBanner.SetActive(true);
        foreach (var cell in paying) yield return AnimateFlyingValue(cell);
        // what the banner shows and what is paid are the same sum, also when a cell was worth nothing
        currentBingoTotal = baseTotal;
        if (hasWild)
        {
            // The upper bound is exclusive, so this draws 2, 3 or 4. The draw is settled before
            // the animation, which only reveals it.
            int m = Rng.Range(2, 5);
            lastMultiplier = m;
            yield return PlayWildMultiplierAnimation(m);
            yield return AnimateMultiplierTextToBanner(m);
        }
        yield return new WaitForSeconds(0.5f);
        if (bingoCountBanner.Exists()) bingoCountBanner.SetActive(false);
        ShowBingoPopup();
    }

    public IEnumerator ShowBingoImageEffect()
    {
        if (!bingoObj.Exists() || !bingoImage.Exists())
        {
            // Without the image the show still takes its usual time: 2.3 s with the default
            // bingoImageDuration of 1.5.
            yield return new WaitForSeconds(0.3f + 0.2f + bingoImageDuration + 0.3f);
            yield break;
        }
        bingoObj.SetActive(true);
        bingoImage.transform.localScale = Vector3.Zero;
        Tween.ScaleTo(bingoImage, new Vector3(1.2f), 0.3f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.3f);
        Tween.ScaleTo(bingoImage, Vector3.One, 0.2f).SetEase(Ease.InOutSine);
        // One wait covers both the 0.2 s settling to normal size and the time the image stands
        // still.
        yield return new WaitForSeconds(0.2f + bingoImageDuration);
        Tween.ScaleTo(bingoImage, Vector3.Zero, 0.3f).SetEase(Ease.InBack);
        yield return new WaitForSeconds(0.3f);
        bingoObj.SetActive(false);
    }

    public IEnumerator AnimateFlyingValue(BingoCell? cell)
    {
        // A cell worth nothing is skipped without a flight or a wait.
        if (cell == null || cell.value <= 0) yield break;
        yield return FlyLabel(cell.transform.position, cell.GetValueFormatted());
        long from = currentBingoTotal, to = CoinMath.Add(from, cell.value);
        // Stored before the banner counts up, so the next cell starts from the full sum and not
        // from what the banner shows.
        currentBingoTotal = to;
        yield return CountBanner(from, to, 0.3f);
    }

    public IEnumerator PlayWildMultiplierAnimation(int multiplier)
    {
        var centre = Cell(Centre, Centre);
        if (centre == null || !centre.multiplierText.Exists()) yield break;
        centre.multiplierText.sceneObject.SetActive(true);
        if (centre.coinImg.Exists()) centre.coinImg.sceneObject.SetActive(false);
        // The rolling numbers are random and for show only; the drawn multiplier replaces them
        // after the loop.
        for (float t = 0; t < 1.5f; t += 0.1f)
        {
            centre.multiplierText.text = "x" + Rng.Range(2, 5);
            yield return new WaitForSeconds(0.1f);
        }
        centre.multiplierText.text = "x" + multiplier;
        yield return new WaitForSeconds(0.5f);
        centre.multiplierText.sceneObject.SetActive(false);
        if (centre.coinImg.Exists()) centre.coinImg.sceneObject.SetActive(true);
    }

    public IEnumerator AnimateMultiplierTextToBanner(int multiplier)
    {
        var from = bingoCells[Centre, Centre] is { } c && c.Exists() ? c.transform.position : Vector3.Zero;
        yield return FlyLabel(from, "x" + multiplier);
        // Worked out from baseTotal and not from the running count: 1200 at x3 gives 3600. The
        // banner then counts up again from 0 to that final amount.
        long final = PayoutOf(new[] { new[] { baseTotal } }, multiplier);
        currentBingoTotal = final;
        yield return CountBanner(0, final, 0.5f);
    }

    /// <summary>A flying label from <paramref name="from"/> into the banner's counter, in a straight line over 0.5 s.</summary>
    private IEnumerator FlyLabel(Vector3 from, string text)
    {
        // With no template or no banner to fly to, the wait keeps the flight's length so the later
        // steps keep their pace.
        if (flyingValueTextPrefab == null || !bingoCountBannerTxt.Exists())
        {
            yield return new WaitForSeconds(0.5f);
            yield break;
        }
        var label = SceneObject.Instantiate(flyingValueTextPrefab, from, Quaternion.Identity, bingoCanvasParent);
        var txt = label.GetComponent<Text>() ?? label.GetComponentInChildren<Text>();
        if (txt != null) txt.text = text;
        var target = bingoCountBannerTxt.transform.position;
        var colour = txt?.color ?? Color.white;
        var size = label.transform.localScale;
        float t = 0;
        while (t < 0.5f)
        {
            float k = Math.Clamp(t / 0.5f, 0f, 1f);
            if (label.Exists()) label.transform.position = from + (target - from) * k;
            // it shrinks and fades over the last stretch, taken in by the count instead of lying on it
            float fade = Math.Clamp((1f - k) / 0.4f, 0f, 1f);
            // Fade stays at 1 for the first 60% of the way, then falls evenly to 0. At k = 0.8 it
            // is 0.5, which gives half the opacity and 0.7 of the size; the label ends at 0.4 of
            // its size.
            if (txt.Exists()) txt.color = colour.WithAlpha(colour.a * fade);
            if (label.Exists()) label.transform.localScale = size * (0.4f + 0.6f * fade);
            yield return null;
            t += Time.deltaTime;
        }
        if (label.Exists())
        {
            label.transform.position = target;
            SceneObject.Destroy(label);
        }
    }

    private IEnumerator CountBanner(long from, long to, float duration)
    {
        float t = 0;
        while (t < duration)
        {
            // Computed in double, so small steps keep their fractions until the rounding: from 0
            // to 3600 over 0.5 s, the banner stands at 1800 after 0.25 s.
            double n = from + (to - from) * (double)Math.Clamp(t / duration, 0f, 1f);
            if (bingoCountBannerTxt.Exists()) bingoCountBannerTxt.text = FormatNumber((long)Math.Round(n, MidpointRounding.ToEven));
            yield return null;
            t += Time.deltaTime;
        }
        // The loop ends before it draws the last value, so the exact target is written here.
        if (bingoCountBannerTxt.Exists()) bingoCountBannerTxt.text = FormatNumber(to);
    }

    /// <summary>The result popup; the total is kept under <see cref="HeldBingoKey"/> until its collect pays it.</summary>
    public void ShowBingoPopup()
    {
        // Held before the popup opens, so the amount is already kept while the player has yet to
        // tap.
        CoinsManager.Hold(HeldBingoKey, currentBingoTotal);
        if (bingoPopupText.Exists()) bingoPopupText.text = CoinMath.N0(currentBingoTotal);
        if (bingoCountBanner.Exists()) bingoCountBanner.SetActive(false);
        if (bingoPopup.Exists()) bingoPopup.SetActive(true);
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++) Cell(r, c)?.StopGlow();
        // This method runs for every bingo while listeners add up on the button, so the collect is
        // bound only once.
        if (!_collectBound && collectBingoButton.Exists())
        {
            collectBingoButton.onClick.AddListener(OnBingoCollectClicked);
            _collectBound = true;
        }
        // With no popup or button nobody could collect, and the bingo flag would keep the machine
        // covered.
        if (!bingoPopup.Exists() || !collectBingoButton.Exists())
        {
            Log.Error($"{machineName}: the bingo popup or its collect button is missing; the bingo is paid at once.");
            OnBingoCollectClicked();
        }
    }

    /// <summary>The collect: pays the bingo (through the win popup above the big-win line), empties the board but the centre and unlocks the machine.</summary>
    public void OnBingoCollectClicked()
    {
        // The flag is cleared further down, so a second tap on the same bingo returns here and
        // pays nothing.
        if (!bingo) return;
        long amount = currentBingoTotal;
        var coins = CoinsManager.instance;
        bool inBalance = false;
        CoinsManager.Release(HeldBingoKey, amount);
        if (coins.Exists()) inBalance = coins.AddCoins(amount, "bingo");
        else Log.Error($"{machineName}: no wallet is running; the bingo of {amount} could not be paid.");
        Settings.Save();
        // AddCoins returning true is recorded as "paid", false as "held"; "unpaid" means there was
        // no wallet.
        Ledger.Append("bingo-payout", new BingoRecord(machineName, SceneManager.activeScene?.name ?? "", baseTotal, lastMultiplier, amount,
            inBalance ? "paid" : coins.Exists() ? "held" : "unpaid", coins.Exists() ? coins.coinBalance : 0));

        currentBingoTotal = 0;
        if (bingoPopup.Exists()) bingoPopup.SetActive(false);
        // Clearing the flag ends BingoGate's cover and lets OpenMenu work again.
        bingo = false;
        if (spinButton.Exists())
        {
            spinButton.enabled = true;
            spinButton.interactable = true;
        }
        // EndFreeSpinRound leaves the home button off while a bingo is being paid, so the collect
        // has to turn it on.
        if (homeButton.Exists())
        {
            homeButton.enabled = true;
            homeButton.interactable = true;
        }
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++)
            {
                // The centre is the board's permanent wild and stays in place for the next bingo.
                if (r == Centre && c == Centre) continue;
                var cell = Cell(r, c);
                if (cell == null) continue;
                cell.coinImg!.sprite = null;
                cell.coinImg.sceneObject.SetActive(false);
                cell.ResetCell();
            }
    }

    /// <summary>
    /// The baseTotal is the sum before the multiplier and amount the total after it, for example
    /// 1200, 3 and 3600.
    /// </summary>
    private sealed record BingoRecord(string machine, string scene, long baseTotal, int multiplier, long amount, string settled, long balance);
}
