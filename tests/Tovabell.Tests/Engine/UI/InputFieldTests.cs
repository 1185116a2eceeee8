/*
 * Runs a text field on a headless host and checks focus, editing, filtering and the caret. The
 * constructor builds the field with a text label, a placeholder and a second box to click on, and
 * hooks two lists to the change and submit events. xUnit makes a new instance for each test case,
 * so the lists start empty. A test clicks the field to focus it, sends text through Type or a key
 * press, then compares the field's text and the lists.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

public class InputFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InputField _field;
    private readonly Image _hint;
    private readonly SceneObject _elsewhere;
    private readonly List<string> _changes = new(), _submits = new();

    public InputFieldTests()
    {
        var canvas = UiKit.PixelCanvas();
        var box = UiKit.Box(canvas, "Name", new Vector2(300, 60)).sceneObject;
        var label = SceneObject.CreateUI("Text", box);
        label.rectTransform!.Stretch(10, 5, 10, 5);
        var text = label.AddComponent<Text>();
        text.alignment = TextAnchor.MiddleLeft;
        _hint = UiKit.Box(box, "Hint", new Vector2(100, 20));
        // The hint lies over the middle of the field, so it must not be a pointer target itself.
        _hint.raycastTarget = false;
        _field = box.AddComponent<InputField>();
        _field.textComponent = text;
        _field.placeholder = _hint;
        _field.onValueChanged.AddListener(_changes.Add);
        _field.onSubmit.AddListener(_submits.Add);
        _elsewhere = UiKit.Box(canvas, "Elsewhere", new Vector2(100, 100), new Vector2(300, 0)).sceneObject;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Offers the text for one frame only. It is cleared after the step, or the frames run by later
    /// clicks and key presses would type it again.
    /// </summary>
    private void Type(string s)
    {
        _host.input.TypedText = s;
        _host.Step();
        _host.input.TypedText = "";
    }

    [Fact]
    public void Typing_backspace_and_enter_edit_and_submit_the_focused_field()
    {
        Type("x"); // not focused yet
        Assert.Equal("", _field.text);

        _host.Click(_field.sceneObject);
        Assert.True(_field.isFocused);
        Type("ab");
        Type("c");
        Assert.Equal("abc", _field.text);
        Assert.Equal("abc", _field.textComponent!.text);
        Assert.False(_hint.enabled);

        _host.PressKey(Key.Backspace);
        Assert.Equal("ab", _field.text);
        _host.PressKey(Key.Enter);

        Assert.Equal(new[] { "ab" }, _submits);
        Assert.False(_field.isFocused);
        Type("z");
        // Typing while unfocused ("x" and "z") and pressing Enter report no change, so there are
        // just two typing steps and one backspace.
        Assert.Equal(new[] { "ab", "abc", "ab" }, _changes);

        _host.Click(_field.sceneObject);
        _host.PressKey(Key.Backspace);
        _host.PressKey(Key.Backspace);
        _host.PressKey(Key.Backspace); // nothing left: no change
        Assert.Equal("", _field.text);
        Assert.True(_hint.enabled);
        // Three changes from before plus "a" and "" from the two backspaces that removed
        // something.
        Assert.Equal(5, _changes.Count);
    }

    [Fact]
    public void A_press_elsewhere_takes_the_focus_away()
    {
        _host.Click(_field.sceneObject);
        _host.Click(_field.sceneObject); // a second click on the field keeps it
        Assert.True(_field.isFocused);
        _host.Click(_elsewhere);
        Assert.False(_field.isFocused);
        Type("q");
        Assert.Equal("", _field.text);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "a1-b\n2\t", "a1-b2")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a-3", "-123")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "4-2", "42")]
    [InlineData(InputField.ContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputField.ContentType.Standard, 2, "é👍x", "é👍")]
    public void Content_type_and_limit_filter_what_is_typed_and_what_is_set(InputField.ContentType type, int limit, string typed, string expected)
    {
        // A minus survives only in first place: "-12a-3" gives "-123" and "4-2" gives "42". The
        // thumbs-up takes two UTF-16 units but uses up one place of the limit, so "é👍" fits in 2.
        _field.contentType = type;
        _field.characterLimit = limit;
        _host.Click(_field.sceneObject);
        Type(typed);
        Assert.Equal(expected, _field.text);

        // Assigning the raw string from code has to pass the same filter as typing.
        _field.text = typed;
        Assert.Equal(expected, _field.text);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_is_drawn_over_the_field()
    {
        int unfocused = _host.Render().Vertices.Count;
        Assert.False(_field.caretVisible);

        _host.Click(_field.sceneObject);
        Assert.True(_field.caretVisible);
        // The caret is one quad, two triangles of three vertices. The field is still empty, so
        // focusing it adds no glyphs and leaves the hint drawn.
        Assert.Equal(unfocused + 6, _host.Render().Vertices.Count);
        // just inside the text's left edge (340); nothing else is drawn there
        var caret = _host.Render().Vertices.Where(p => p.pos.X is > 335f and < 345f).ToList();
        Assert.Equal(6, caret.Count);
        // The field is 60 high around y 270, so the caret must stay within 240..300.
        Assert.All(caret, p => Assert.InRange(p.pos.Y, 240f, 300f));

        // The caret shows for half a blink period and hides for the other half. The extra 0.05 s
        // puts both checks a little past a switch rather than right on it.
        float half = 0.5f / _field.caretBlinkRate;
        _host.RunFor(half + 0.05f);
        Assert.False(_field.caretVisible);
        Assert.Equal(unfocused, _host.Render().Vertices.Count);
        _host.RunFor(half);
        Assert.True(_field.caretVisible);
    }
}
