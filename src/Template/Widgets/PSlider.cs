using Tovabell.Engine;

namespace Vornel;

/// <summary>A fill amount 0..1 with a change event; the base of the framework's slider displays.</summary>
public class PSlider : Component
{
    /// <summary>Scene data; kept inside 0..1 (the slider clamps it when it wakes).</summary>
    public float fillAmount;
    public readonly UIEvent<float> OnValueChanged = new();

    public float FillAmount => fillAmount;

    public virtual void SetFillAmount(float amount)
    {
        float v = Clamp(amount);
        float old = fillAmount;
        fillAmount = v;
        if (v != old) OnValueChanged.Invoke(v);
    }

    public void AddAmount(float addAmount) => SetFillAmount(Clamp(fillAmount + addAmount));

    public void SetValueWithoutNotify(float amount) => fillAmount = Clamp(amount);

    /// <summary>Scene data may hold any number; the slider keeps 0..1 (not a number counts as 0).</summary>
    protected static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public override void Awake() => fillAmount = Clamp(fillAmount);
}

/// <summary>Ten segments of a tenth each: segment i shows once the amount reaches (i + 1) / 10.</summary>
public sealed class ProgressBarSlider : PSlider
{
    public Image[] full = Array.Empty<Image>();
    public int fullCount;

    public override void Update() => Refresh();

    internal void Refresh()
    {
        fullCount = (int)(fillAmount * 10f);
        for (int i = 0; i < full.Length; i++)
            if (full[i].Exists()) full[i].enabled = fullCount >= i + 1;
    }
}

/// <summary>A bar in two parts (a short left cap and the rest) with a pointer shown inside a range.</summary>
public sealed class ProgressSlider : PSlider
{
    public Image? left;
    public Image? right;
    public RectTransform? pointer;
    private float _leftSize = 0.1f, _minPointer, _maxPointer = 1f;
    private RectTransform? rtL, rtR;

    public float leftSize { get => _leftSize; set => _leftSize = Clamp(value); }
    public float minPointerAmount
    {
        get => _minPointer;
        set { _minPointer = Clamp(value); _maxPointer = Math.Max(_minPointer, _maxPointer); }
    }
    public float maxPointerAmount { get => _maxPointer; set => _maxPointer = Math.Max(_minPointer, Clamp(value)); }

    public override void OnEnable()
    {
        rtL = left.Exists() ? left!.rectTransform : null;
        rtR = right.Exists() ? right!.rectTransform : null;
    }

    public override void Update() => Refresh();

    internal void Refresh()
    {
        if (!left.Exists()) return;
        left!.fillAmount = fillAmount * leftSize;
        if (right.Exists())
        {
            right!.fillAmount = fillAmount * (1f - leftSize);
            if (rtL != null && rtR != null)
            {
                var ap = rtR.anchoredPosition;
                rtR.anchoredPosition = new System.Numerics.Vector2(rtL.anchoredPosition.X + (fillAmount - 1f) * rtL.rect.width, ap.Y);
            }
        }
        if (pointer.Exists())
        {
            bool show = fillAmount >= minPointerAmount && fillAmount <= maxPointerAmount;
            if (pointer!.sceneObject.activeSelf != show) pointer.sceneObject.SetActive(show);
        }
    }
}

/// <summary>One fill image that shows the amount.</summary>
public sealed class SimpleSlider : PSlider
{
    public Image? fillImage;

    public override void Update()
    {
        if (fillImage.Exists()) fillImage!.fillAmount = fillAmount;
    }
}
