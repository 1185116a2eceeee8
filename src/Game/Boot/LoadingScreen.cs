/*
 * Restarts the bar on each enable and runs two timers side by side: the fill routine and the
 * delayed DisablePage.
 */
using System.Collections;
using Tovabell.Engine;

/// <summary>The boot page's loading bar: a smoothstep fill, then the page hides itself at 5 s.</summary>
public class LoadingScreen : Component
{
    public Image? loadingImage;
    public float fillDuration = 3f;

    private Routine? _fill;

    public override void OnEnable()
    {
        Log.Info("Loading screen shown");
        if (loadingImage != null) loadingImage.fillAmount = 0f;
        _fill = StartRoutine(FillImageOverTime());
        Invoke(nameof(DisablePage), 5f);
    }

    public void DisablePage()
    {
        // A fillDuration above 5 would leave the fill still running here.
        StopRoutine(_fill);
        sceneObject.SetActive(false);
    }

    public IEnumerator FillImageOverTime()
    {
        float elapsed = 0f;
        while (true)
        {
            // Tested before the division, so a zero fillDuration fills the bar at once.
            if (!(elapsed < fillDuration))
            {
                SetFill(1f);
                yield break;
            }
            elapsed += Time.deltaTime;
            float t = Math.Clamp(elapsed / fillDuration, 0f, 1f);
            // Eases in and out: t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
            SetFill(3f * t * t - 2f * t * t * t);
            yield return null;
        }
    }

    private void SetFill(float v)
    {
        if (loadingImage.Exists()) loadingImage.fillAmount = v;
    }
}
