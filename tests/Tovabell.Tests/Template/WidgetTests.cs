/*
 * Checks UI widgets in one class and storage, list, file and lookup helpers in another, each on
 * its own headless host. The widget tests build a small scene, set the component's fields, then
 * step the host or call `Refresh` and read back images, sprites, positions or colours. The storage
 * tests first point `DataFolder` at a temporary directory, so files are written there and removed
 * afterwards. Where a refusal or a decision shows up only in the log, the capture has to be opened
 * before the call that writes it.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

public class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fill_amount_is_clamped_and_tells_only_of_changes()
    {
        var s = new SceneObject("Slider").AddComponent<SimpleSlider>();
        var seen = new List<float>();
        s.OnValueChanged.AddListener(v => seen.Add(v));
        // 1.5 is clamped to 1 and reported. Setting 1 again changes nothing and stays silent, and
        // taking off 0.25 reports 0.75.
        s.SetFillAmount(1.5f);
        s.SetFillAmount(1f);
        s.AddAmount(-0.25f);
        // -3 is clamped to 0 without an event. NaN then leaves the value at 0 and raises no event
        // either, so the list keeps its two entries.
        s.SetValueWithoutNotify(-3f);
        s.SetFillAmount(float.NaN);
        Assert.Equal(new[] { 1f, 0.75f }, seen);
        Assert.Equal(0f, s.FillAmount);
    }

    [Theory]
    [InlineData(0.39f, 3)]
    [InlineData(0.4f, 4)]
    [InlineData(0f, 0)]
    [InlineData(1f, 10)]
    public void A_segmented_bar_lights_a_segment_per_tenth(float amount, int lit)
    {
        var bar = SceneObject.CreateUI("Bar");
        var segments = Enumerable.Range(0, 10).Select(i => SceneObject.CreateUI("S" + i, bar).AddComponent<Image>()).ToArray();
        var s = bar.AddComponent<ProgressBarSlider>();
        s.full = segments;
        s.SetFillAmount(amount);
        // Called directly, so the images can be checked without stepping the host.
        s.Refresh();
        // Only full tenths count: 0.39 lights 3 segments, not 4. The count alone would accept any
        // segments, so the next check makes sure that the lit ones are the first in the row.
        Assert.Equal(lit, segments.Count(i => i.enabled));
        Assert.All(segments.Take(lit), i => Assert.True(i.enabled));
    }

    [Fact]
    public void A_two_part_bar_splits_its_fill_and_shows_its_pointer_inside_its_range()
    {
        var root = SceneObject.CreateUI("Bar");
        var left = SceneObject.CreateUI("Left", root).AddComponent<Image>();
        var right = SceneObject.CreateUI("Right", root).AddComponent<Image>();
        var pointer = SceneObject.CreateUI("Pointer", root);
        var s = root.AddComponent<ProgressSlider>();
        s.left = left;
        s.right = right;
        s.pointer = pointer.rectTransform;
        s.leftSize = 0.2f;
        s.minPointerAmount = 0.1f;
        s.maxPointerAmount = 0.9f;
        // Called by hand because the images, the pointer and the sizes were assigned only after
        // the component was added.
        s.OnEnable();
        s.SetFillAmount(0.5f);
        s.Refresh();
        // The fill is shared in proportion to the parts: with a left size of 0.2, half full gives
        // 0.5 * 0.2 = 0.1 on the left and 0.5 * 0.8 = 0.4 on the right.
        Assert.Equal(0.1f, left.fillAmount, 5);
        Assert.Equal(0.4f, right.fillAmount, 5);
        Assert.True(pointer.activeSelf);
        // 0.95 is above the pointer's maximum of 0.9, so the pointer object is switched off while
        // the bar keeps its fill.
        s.SetFillAmount(0.95f);
        s.Refresh();
        Assert.False(pointer.activeSelf);
        s.maxPointerAmount = 0.05f; // never below the minimum
        Assert.Equal(0.1f, s.maxPointerAmount);
    }

    /// <summary>
    /// Builds a carousel whose slides are as wide as its view, so neighbours lie 300 pixels apart,
    /// each with its own dot object as `navi`. The slides are assigned before the host steps, so
    /// the slider finds them when it starts and has laid them out by the time this returns.
    /// </summary>
    private (GuiSlider slider, GuiSlide[] slides) Carousel(int count)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var view = SceneObject.CreateUI("Carousel", canvas);
        view.rectTransform!.sizeDelta = new Vector2(300, 200);
        var slides = new GuiSlide[count];
        for (int i = 0; i < count; i++)
        {
            var o = SceneObject.CreateUI("Slide" + i, view);
            o.rectTransform!.sizeDelta = new Vector2(300, 200);
            slides[i] = o.AddComponent<GuiSlide>();
            slides[i].navi = SceneObject.CreateUI("Dot" + i, o);
        }
        var slider = view.AddComponent<GuiSlider>();
        slider.slides = slides;
        slider.speed = 3000;
        _host.Step();
        return (slider, slides);
    }

    [Fact]
    public void A_carousel_takes_the_shorter_way_round_and_goes_forward_at_equal_distance()
    {
        var (slider, slides) = Carousel(5);
        Assert.Same(slides[0], slider.current);
        Assert.True(slides[0].navi!.activeSelf);
        Assert.False(slides[1].navi!.activeSelf);
        Assert.Equal(300f, slides[1].AnchoredPosition.X);

        // The direction is read from the logged signed distance, because both ways round end on
        // the same slide. The capture must be open before the move starts.
        using var log = Log.Capture();
        slider.ShowGuiSlide(slides[3]); // three forward, two back
        Assert.Contains(log.Entries, e => e.Text.EndsWith("distance: -2"));
        _host.RunFor(1f);
        Assert.Same(slides[3], slider.current);
        Assert.Equal(0f, slides[3].AnchoredPosition.X, 2);
        Assert.True(slides[3].navi!.activeSelf);

        // With four slides, slide 2 is two steps away in either direction. The tie goes forward,
        // hence a positive 2.
        var (even, evenSlides) = Carousel(4);
        even.ShowGuiSlide(evenSlides[2]);
        Assert.Contains(log.Entries, e => e.Text.EndsWith("distance: 2"));
    }

    [Fact]
    public void A_multi_step_move_eases_only_its_last_step()
    {
        var (slider, slides) = Carousel(5);
        slider.easeSlide = EaseAnim.EaseOutBack;
        var eases = new List<EaseAnim>();
        // Every slide has its own tweens, so following only slide 0 gives one entry per step of
        // the move.
        var owner = slides[0].SlideRT!.sceneObject;
        // Slide 2 is two steps forward. The first step runs linear and only the second uses the
        // easing set above, so the move does not overshoot halfway.
        slider.ShowGuiSlide(slides[2]);
        for (int i = 0; i < 120; i++)
        {
            // Looks before each host step for a tween not seen yet on slide 0. Free entries are
            // skipped, as they are not running. A changed id marks the next step of the move, and
            // the empty-list test lets the first tween in whatever its id is.
            foreach (var r in SimpleTween.tweenObjects)
                if (!r.IsFree && r.Owner == owner && (eases.Count == 0 || r.ID != lastId)) { eases.Add(r.easeAnim); lastId = r.ID; }
            _host.Step();
        }
        Assert.Equal(new[] { EaseAnim.EaseLinear, EaseAnim.EaseOutBack }, eases);
        Assert.Same(slides[2], slider.current);
    }

    /// <summary>
    /// The id of the tween recorded last, kept across frames so that a tween lasting many frames is
    /// counted once.
    /// </summary>
    private int lastId;

    [Fact]
    public void A_toggle_button_flips_on_each_click_not_on_a_press()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var o = SceneObject.CreateUI("Toggle", canvas);
        o.rectTransform!.sizeDelta = new Vector2(100, 100);
        var on = SpriteFactory.FromPixels(1, 1, new byte[4], name: "on");
        var off = SpriteFactory.FromPixels(1, 1, new byte[4], name: "off");
        var img = o.AddComponent<Image>();
        var label = SceneObject.CreateUI("Label", o).AddComponent<Text>();
        var t = o.AddComponent<ToggleButton>();
        t.onSprite = on;
        t.offSprite = off;
        t.onOffText = label;
        t.onText = "ON";
        t.offText = "OFF";
        int clicks = 0;
        t.clickEvent.AddListener(() => clicks++);
        // The button needs this frame to start, after which it shows the off sprite without any
        // click.
        _host.Step();
        Assert.Same(off, img.sprite);

        // On this canvas world units are screen pixels, so the centre can be used directly as the
        // pointer position.
        var centre = o.rectTransform.WorldCenter();
        _host.input.PointerPosition = centre;
        _host.input.PointerHeld = true;
        _host.Step();
        Assert.False(t.IsOn); // pressed, not yet clicked
        _host.input.PointerHeld = false;
        _host.Step();
        Assert.True(t.IsOn);
        Assert.Same(on, img.sprite);
        Assert.Equal("ON", label.text);

        _host.ClickAt(centre);
        Assert.False(t.IsOn);
        // The event fires on both clicks, for switching on as well as for switching off.
        Assert.Equal(2, clicks);

        // pressed, slid off and released elsewhere: no flip
        _host.input.PointerPosition = centre;
        _host.input.PointerHeld = true;
        _host.Step();
        // The button is 100 pixels wide, so 300 to the right is clearly outside when the pointer
        // is released.
        _host.input.PointerPosition = centre + new Vector2(300, 0);
        _host.Step();
        _host.input.PointerHeld = false;
        _host.Step();
        Assert.False(t.IsOn);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_gradient_over_a_flat_mesh_takes_its_first_colour_without_dividing_by_zero()
    {
        var o = new SceneObject("G");
        var g = o.AddComponent<UIGradient>();
        g.BlendMode = GBlend.Override;
        var flat = new UIVertexStream();
        // All three vertices share x 5 and differ only in y. The gradient runs along x, so its
        // extent is zero and a position within it cannot be found by division. The expected result
        // is the first colour, opaque black.
        for (int i = 0; i < 3; i++) flat.vertices.Add(new UIVertex(new Vector3(5, i * 10, 0), Vector2.Zero, new Color32(255, 255, 255, 255)));
        g.ModifyVertices(flat);
        Assert.All(flat.vertices, v => Assert.Equal(new Color32(0, 0, 0, 255), v.color));

        var wide = new UIVertexStream();
        foreach (var x in new[] { 0f, 50f, 100f })
            wide.vertices.Add(new UIVertex(new Vector3(x, 0, 0), Vector2.Zero, new Color32(255, 128, 0, 255)));
        // Multiply scales the vertex colour by the gradient, which runs here from black to white.
        // In the middle, 255 becomes 127.5 and rounds to 128, and 128 becomes 64. Alpha stays at
        // 255.
        g.BlendMode = GBlend.Multiply;
        g.ModifyVertices(wide);
        Assert.Equal(new Color32(0, 0, 0, 255), wide.vertices[0].color);
        Assert.Equal(new Color32(128, 64, 0, 255), wide.vertices[1].color);
        Assert.Equal(new Color32(255, 128, 0, 255), wide.vertices[2].color);
    }

    [Fact]
    public void Link_buttons_open_only_web_and_mail_links()
    {
        var opened = new List<string>();
        // Collects the links in a list instead of handing them to the system.
        LinkOpener.Opener = opened.Add;
        var o = new SceneObject("Links");
        o.AddComponent<OpenURLButton>().URL = "https://example.org/help";
        o.AddComponent<SupportButton>().SUPPORT_URL = "mailto:help@example.org";
        // A file link is neither web nor mail. The click must not throw: the link is left out of
        // the list and named in a warning.
        o.AddComponent<RateUsButton>().ANDROID_RATE_URL = "file:///etc/passwd";
        using var log = Log.Capture();
        o.GetComponent<OpenURLButton>()!.Click();
        o.GetComponent<SupportButton>()!.Click();
        o.GetComponent<RateUsButton>()!.Click();
        Assert.Equal(new[] { "https://example.org/help", "mailto:help@example.org" }, opened);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("file:///etc/passwd"));
    }

    [Fact]
    public void An_alpha_flash_pulses_with_the_period_and_a_cancel_restores_the_colours()
    {
        var o = new SceneObject("Flash");
        var sr = o.AddComponent<SpriteRenderer>();
        sr.color = new Color(1, 1, 1, 0.8f);
        var flasher = new ColorFlasher(o, null, null, new[] { sr }, null, 1f);
        flasher.FlashingAlpha();
        // The pulse scales the starting alpha of 0.8: half of it after a quarter of the 1 s
        // period, zero after half, and the full 0.8 again after a whole period.
        _host.Step(0.25f);
        Assert.Equal(0.4f, sr.color.a, 4);
        _host.Step(0.25f);
        Assert.Equal(0f, sr.color.a, 4);
        _host.Step(0.25f);
        _host.Step(0.25f);
        Assert.Equal(0.8f, sr.color.a, 4);
        // Moves the alpha away from 0.8 first, so the check after the cancel proves a real
        // restore.
        _host.Step(0.1f);
        flasher.Cancel();
        Assert.Equal(0.8f, sr.color.a, 4);
    }
}

public class StorageHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Engine.TempDir _dir = new();

    /// <summary>
    /// The temporary directory comes from a field initializer, so it exists by now. This has to
    /// happen before a test saves or loads anything.
    /// </summary>
    public StorageHelperTests() => DataFolder.Use(_dir.Path);

    public void Dispose()
    {
        // The host is disposed first, while its data folder still exists.
        _host.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Typed_settings_round_trip_and_unreadable_text_gives_the_default()
    {
        // The value lies outside the range of `int` and is stored as plain decimal text.
        SettingsExtension.SetLong("big", -5_000_000_000L);
        Assert.Equal("-5000000000", Settings.GetString("big"));
        Assert.Equal(-5_000_000_000L, SettingsExtension.GetLong("big", 0));
        // Text that is only partly a number counts as unreadable: the result is the default 7, not
        // 12.
        Settings.SetString("bad", "12a");
        Assert.Equal(7, SettingsExtension.GetLong("bad", 7));

        SettingsExtension.SetDouble("d", 0.1);
        // Doubles are stored as a small JSON record, not as bare text, so broken JSON is the
        // unreadable case for them.
        Assert.Contains("doubleValue", Settings.GetString("d"));
        Assert.Equal(0.1, SettingsExtension.GetDouble("d", 5));
        Settings.SetString("d2", "{not json");
        Assert.Equal(5, SettingsExtension.GetDouble("d2", 5));

        Settings.SetInt("b5", 5);
        // Booleans are read from integers, and only positive ones count as true. The default here
        // is the opposite of the expected result, so false must come from the stored -1.
        Settings.SetInt("bneg", -1);
        Assert.True(SettingsExtension.GetBool("b5", false));
        Assert.False(SettingsExtension.GetBool("bneg", true));
        Assert.True(SettingsExtension.GetBool("missing", true));

        SettingsExtension.SetLong("", 3); // an empty key stores nothing
        Assert.False(Settings.HasKey(""));

        SettingsExtension.SetObject("rec", new ListWrapperStruct<int> { list = { 1, 2, 3 } });
        Assert.Equal("{\"list\":[1,2,3]}", Settings.GetString("rec"));
        Assert.Equal(new[] { 1, 2, 3 }, SettingsExtension.GetObject<ListWrapperStruct<int>>("rec", null)!.list);
    }

    [Fact]
    public void List_helpers_index_by_bounce_wrap_and_split()
    {
        var four = new List<string> { "a", "b", "c", "d" };
        // The index runs forward and back without repeating the ends, so four items have a period
        // of 6: a b c d c b, then a again at index 6.
        Assert.Equal("abcdcbabc", string.Concat(Enumerable.Range(0, 9).Select(i => four.GetPingPongByIndex(i))));
        var three = new List<int> { 10, 20, 30 };
        // Repeating wraps negative indexes to the end of the list, while clamping stops at the
        // nearest valid one.
        Assert.Equal(30, three.GetRepeatedByIndex(-1));
        Assert.Equal(30, three.GetClampedByIndex(99));
        var five = new List<int> { 0, 1, 2, 3, 4 };
        // The index given is the last one in the first part, so 1 puts two items there. Past the
        // end everything goes into the first part, and -1 puts everything into the second.
        Assert.Equal("01|234", Parts(five.Split(1)));
        Assert.Equal("01234|", Parts(five.Split(7)));
        Assert.Equal("|01234", Parts(five.Split(-1)));
        Assert.Equal(10, five.Sum());
        Assert.Equal("0-1-2-3-4", five.MakeString("-"));
    }

    /// <summary>
    /// Joins both halves around a bar, so an empty half shows as nothing on its side.
    /// </summary>
    private static string Parts((List<int> a, List<int> b) p) => string.Concat(p.a) + "|" + string.Concat(p.b);

    [Fact]
    public void List_helpers_on_empty_lists_give_defaults()
    {
        var empty = new List<string>();
        List<int>? none = null;
        Assert.Null(empty.GetRandomPos());
        Assert.Null(empty.GetClampedByIndex(3));
        Assert.Null(empty.GetRepeatedByIndex(-1));
        Assert.Null(empty.GetPingPongByIndex(5));
        // The helpers are extension methods and can be called on a null list, which they treat as
        // an empty one instead of throwing.
        Assert.Equal(0, none.Sum());
        Assert.Equal("", none.MakeString(","));
        Assert.True(none.IsNullOrEmpty());
        empty.Shuffle();
        // With a single item the period 2 * (n - 1) is 0, so this case must not end in a division
        // by zero.
        Assert.Equal("x", new List<string> { "x" }.GetPingPongByIndex(7));
    }

    /// <summary>
    /// A null string gives an empty one, so callers need no check of their own.
    /// </summary>
    [Theory]
    [InlineData("spin", "Spin")]
    [InlineData("s", "S")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Upper_casing_the_first_letter(string? input, string expected) => Assert.Equal(expected, input.UppercaseFirst());

    [Fact]
    public void A_shuffle_keeps_every_item()
    {
        var items = Enumerable.Range(0, 20).ToList();
        items.Shuffle();
        // Sorting brings back 0 to 19 exactly when no item was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), items.OrderBy(i => i));
        // An even shuffle leaves 20 items in their old order once in 20! tries, about 2.4 * 10^18,
        // so this does not fail by chance in practice.
        Assert.NotEqual(Enumerable.Range(0, 20), items);
    }

    [Fact]
    public void Files_stay_inside_the_data_folder_and_records_are_json()
    {
        // The "records" folder does not exist yet; saving creates it.
        Assert.True(FileWorker.SaveDataToAppPersist("records/lines.json", new ListWrapper<string> { list = { "a", "b" } }));
        Assert.Equal("{\"list\":[\"a\",\"b\"]}", File.ReadAllText(Path.Combine(_dir.Path, "records", "lines.json")));
        Assert.Equal(new[] { "a", "b" }, FileWorker.LoadDataFromAppPersistFile<ListWrapper<string>>("records/lines.json")!.list);

        using var log = Log.Capture();
        // A path that climbs out of the folder and an absolute path are both refused with false
        // and a log entry, not an exception. Reading such a path gives null.
        Assert.False(FileWorker.SaveToTextFile("../outside.txt", new[] { "x" }));
        Assert.False(FileWorker.SaveToTextFile("/tmp/absolute.txt", new[] { "x" }));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir.Path)!, "outside.txt")));
        Assert.Null(FileWorker.ReadTextFile("../../etc/passwd"));
        Assert.Contains(log.Entries, e => e.Text.Contains("refused"));

        Assert.True(FileWorker.SaveToTextFile("notes.txt", new[] { "one", "two" }));
        FileWorker.AddToTextFile("notes.txt", new[] { "three" });
        Assert.Equal(new[] { "one", "two", "three" }, FileWorker.ReadTextFile("notes.txt"));
        // Each line ends with "\n", the last one included, whatever the platform. The checksum
        // below is taken over exactly this text.
        Assert.Equal("one\ntwo\nthree\n", FileWorker.ReadTextFileToSingleString("notes.txt"));
        // Appending needs an existing file and does not create one.
        Assert.False(FileWorker.AddToTextFile("absent.txt", new[] { "x" }));
        Assert.Equal(Sha256Hex.Of("one\ntwo\nthree\n"), FileWorker.GetChecksum("notes.txt"));
    }

    [Fact]
    public void A_damaged_record_file_gives_nothing_and_is_removed_when_asked()
    {
        File.WriteAllText(Path.Combine(_dir.Path, "save.dat"), "\u0000\u0001 binary junk");
        using var log = Log.Capture();
        // The content is not JSON, so loading gives null, and the flag has the file deleted as
        // well.
        Assert.Null(FileWorker.LoadDataFromFile<ListWrapper<int>>("save.dat", deleteCorrupted: true));
        Assert.False(File.Exists(Path.Combine(_dir.Path, "save.dat")));
        Assert.Contains(log.Entries, e => e.Text == "-------------error load data --------------------------");
        // The file is gone now, so the same call takes the other branch and logs that the file
        // does not exist, not that loading failed.
        Assert.Null(FileWorker.LoadDataFromFile<ListWrapper<int>>("save.dat"));
        Assert.Contains(log.Entries, e => e.Text == "-------------file not exist --------------------------");
    }

    [Fact]
    public void Interface_lookups_refuse_a_type_that_is_not_an_interface()
    {
        using var log = Log.Capture();
        var o = new SceneObject("Root");
        o.AddComponent<SimpleSlider>();
        // The component is present on the object, so the empty result comes from the check that
        // the type is an interface, not from a search that found nothing.
        Assert.Empty(o.GetInterfaces<SimpleSlider>());
        Assert.Contains(log.Entries, e => e.Text == "Specified type is not an interface!");
        Assert.Empty(o.GetInterfacesInChildren<IMarked>());
        o.AddComponent<Marked>();
        // The search in children includes the object itself, since the component was added to the
        // root and there are no children.
        Assert.Single(o.GetInterfacesInChildren<IMarked>());
        Assert.NotNull(o.GetInterface<IMarked>());
    }

    public interface IMarked { }

    /// <summary>
    /// The only component here that carries the marker interface, so exactly one match is expected
    /// once it is added.
    /// </summary>
    private sealed class Marked : Component, IMarked { }
}
