/*
 * Keeps a single string and the focus state that decides who may edit it. Text set from code,
 * typed input and a content type change pass through Filter and then SetText, which stores the
 * result, refreshes the display and raises the change event. Update does the keyboard work, and
 * only for the field recorded as focused in the current EngineWorld. Pointer handlers set up that
 * state: a press stamps the frame, a click takes focus. The caret is drawn separately, from the
 * same text and blink clock.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tovabell.Engine;

/// <summary>
/// A one-line text box: a click focuses it, typed characters append, Backspace deletes the last
/// one, Enter submits. A press anywhere else takes the focus away. The caret sits after the text
/// and blinks while focused.
/// </summary>
public sealed class InputField : Component, ISelectableControl, IPointerDownHandler, IPointerClickHandler, IDrawAfterChildren
{
    public enum ContentType { Standard, IntegerNumber }

    /// <summary>Shows the text.</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int characterLimit;
    public bool interactable = true;
    /// <summary>Blinks per second.</summary>
    public float caretBlinkRate = 0.85f;
    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth = 3f;
    /// <summary>Caret colour; the text's colour when unset.</summary>
    public Color? caretColor;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onSubmit = new();

    private sealed class Focus { public InputField? field; }
    /// <summary>
    /// Held per EngineWorld, so at most one field in a world has focus, and fields in different
    /// worlds don't disturb each other.
    /// </summary>
    private static InputField? _focused
    {
        get => EngineWorld.Current.Get<Focus>().field;
        set => EngineWorld.Current.Get<Focus>().field = value;
    }
    private string _text = "";
    private ContentType _contentType;
    private int _pressFrame = -1;
    private float _blinkStart;
    private string? _measuredText;
    private float _measuredWidth;

    public string text
    {
        get => _text;
        // Null becomes an empty string. Filtering starts from nothing, so the whole value is
        // checked again, not just what differs.
        set => SetText(Filter("", value ?? ""), notify: true);
    }

    public ContentType contentType
    {
        get => _contentType;
        // Existing text must meet the new rule too: switching "a1-2" to IntegerNumber leaves "12"
        // and raises onValueChanged.
        set { _contentType = value; SetText(Filter("", _text), notify: true); }
    }

    public bool isFocused => _focused == this && this.Exists();

    /// <summary>The caret is drawn this frame (focused and in the visible half of a blink).</summary>
    public bool caretVisible
    {
        get
        {
            if (!isFocused) return false;
            // Written as a negated comparison so that NaN, like zero, a negative or an infinite
            // rate, gives a steady caret.
            if (!(caretBlinkRate > 0) || !float.IsFinite(caretBlinkRate)) return true;
            float period = 1f / caretBlinkRate;
            float t = (Time.unscaledTime - _blinkStart) % period;
            // At the default 0.85 the period is about 1.18 s, so the caret shows for the first
            // 0.59 s. Resetting _blinkStart therefore makes it visible at once.
            return t < period / 2f;
        }
    }

    public bool IsInteractable() => interactable && isActiveAndEnabled && Selectable.GroupsAllow(sceneObject);

    public override void Awake() => ShowText();

    public override void OnDisable()
    {
        if (_focused == this) _focused = null;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (_focused != null && _focused != this) _focused.DeactivateInputField();
        _focused = this;
        _blinkStart = Time.unscaledTime;
    }

    public void DeactivateInputField()
    {
        if (_focused == this) _focused = null;
    }

    public void OnPointerDown(PointerEventData e) => _pressFrame = Time.frameCount;

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public override void Update()
    {
        if (!isFocused) return;
        // OnPointerDown stamps the frame of a press on this field, so a press in a frame without
        // that stamp landed elsewhere. This relies on pointer events being delivered before Update
        // in the same frame.
        if (!IsInteractable() || (Input.pointerDown && _pressFrame != Time.frameCount))
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.typedText;
        if (!string.IsNullOrEmpty(typed)) Type(typed);
        if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            // Removes a whole text element, so a surrogate pair or a letter with combining marks
            // is never cut in half.
            var si = new StringInfo(_text);
            SetText(si.SubstringByTextElements(0, si.LengthInTextElements - 1), notify: true);
            _blinkStart = Time.unscaledTime;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            // Focus goes before the event, so a submit handler can call ActivateInputField and
            // keep the field focused.
            DeactivateInputField();
            onSubmit.Invoke(_text);
        }
    }

    private void Type(string typed)
    {
        var next = Filter(_text, typed);
        // Input that was filtered out entirely leaves the blink phase alone.
        if (next == _text) return;
        SetText(next, notify: true);
        _blinkStart = Time.unscaledTime;
    }

    /// <summary><paramref name="start"/> with the acceptable characters of <paramref name="add"/> appended.</summary>
    private string Filter(string start, string add)
    {
        var sb = new StringBuilder(start);
        // The limit counts text elements, not chars, to match how Backspace deletes. With
        // IntegerNumber and a limit of 3, adding "-1a23" to nothing gives "-12": the "a" is
        // skipped without counting, and the "3" meets the limit.
        int count = new StringInfo(start).LengthInTextElements;
        var e = StringInfo.GetTextElementEnumerator(add);
        while (e.MoveNext())
        {
            var el = e.GetTextElement();
            if (characterLimit > 0 && count >= characterLimit) break;
            if (el.Length == 0 || char.IsControl(el[0])) continue;
            if (_contentType == ContentType.IntegerNumber)
            {
                bool digit = el.Length == 1 && el[0] is >= '0' and <= '9';
                // A minus is accepted only as the very first character, so "-" alone is a possible
                // value.
                bool sign = el == "-" && sb.Length == 0;
                if (!digit && !sign) continue;
            }
            sb.Append(el);
            count++;
        }
        return sb.ToString();
    }

    private void SetText(string value, bool notify)
    {
        // Stops here for an unchanged value, which also ends the recursion when a change handler
        // sets the same text again.
        if (value == _text) return;
        _text = value;
        ShowText();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void ShowText()
    {
        if (textComponent.Exists()) textComponent.text = _text;
        if (placeholder.Exists()) placeholder.enabled = _text.Length == 0;
    }

    void IDrawAfterChildren.PopulateAfterChildren(DrawList list, float alpha)
    {
        if (!caretVisible || !textComponent.Exists() || !textComponent.isActiveAndEnabled) return;
        var rt = textComponent.rectTransform;
        if (rt == null) return;
        var r = rt.rect;
        // _measuredText starts as null, so the first draw takes this branch even for empty text.
        if (_measuredText != _text)
        {
            _measuredText = _text;
            _measuredWidth = _text.Length == 0 ? 0f : textComponent.Measure().X;
        }
        // Capped so the caret stays at the rect's edge when the text is wider. For a rect from 0
        // to 200 and text 60 wide, x is 60 when left-aligned, 130 when centred and 200 when
        // right-aligned.
        float w = Math.Min(_measuredWidth, r.width);
        float size = textComponent.fontSize;
        var a = textComponent.alignment;
        float x = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.xMin + w,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax,
            _ => r.center.X + w / 2f,
        };
        float h = Math.Min(size * 1.15f, r.height);
        float y = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.yMax - h,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMin,
            _ => r.center.Y - h / 2f,
        };
        var m = rt.localToWorldMatrix;
        Vector2 P(float px, float py)
        {
            var p = Vector3.Transform(new Vector3(px, py, 0), m);
            return new Vector2(p.X, p.Y);
        }
        var baseColor = caretColor ?? textComponent.color;
        var c = new Color(baseColor.r, baseColor.g, baseColor.b, baseColor.a * alpha).ToColor32();
        float half = caretWidth / 2f;
        list.AddQuad(Texture.White, P(x - half, y), P(x - half, y + h), P(x + half, y + h), P(x + half, y),
            Vector2.Zero, Vector2.One, c);
    }
}
