/*
 * Tests when components get their callbacks, from waking to destruction, and how objects are found
 * and sent messages. Probe components write lines such as "A:Start" to one static journal, and
 * most tests step the host and compare what Take returns. Since every probe shares that journal,
 * the constructor clears it before each test, and Take empties it so that each check sees only
 * what came after the last.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    private static List<string> Take()
    {
        // Copied before the clear, which would otherwise empty the returned list too.
        var l = Probe.Journal.ToList();
        Probe.Journal.Clear();
        return l;
    }

    [Fact]
    public void Callbacks_run_in_order_across_frames_and_destroy_is_deferred()
    {
        var o = new SceneObject("A");
        var p = o.AddComponent<Probe>();
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, Take());

        _host.Step();
        Assert.Equal(new[] { "A:Start", "A:Update", "A:LateUpdate" }, Take());
        _host.Step();
        Assert.Equal(new[] { "A:Update", "A:LateUpdate" }, Take());

        bool aliveAfterCall = false;
        // Destroys the object from inside its own Update and notes at once whether it still
        // exists.
        p.onUpdate = _ => { SceneObject.Destroy(o); aliveAfterCall = o.Exists(); };
        _host.Step();
        Assert.True(aliveAfterCall, "destroy waits for the end of the frame");
        // Another frame, to show that a destroyed object gets no further callbacks; the list below
        // covers both steps.
        _host.Step();
        Assert.False(o.Exists());
        Assert.False(p.Exists());
        // once marked for destruction it gets no more frame callbacks, only disable and destroy
        Assert.Equal(new[] { "A:Update", "A:OnDisable", "A:OnDestroy" }, Take());
        // Exists can be called on a null reference and answers false.
        Assert.False(((SceneObject?)null).Exists());
    }

    [Fact]
    public void Component_on_inactive_object_waits_until_it_becomes_active()
    {
        var parent = new SceneObject("P");
        // Inactive before the child is added, so the child's probe must not even wake.
        parent.SetActive(false);
        var child = new SceneObject("C", parent);
        child.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "C:Awake", "C:OnEnable" }, Take());
        _host.Step();
        Assert.Equal(new[] { "C:Start", "C:Update", "C:LateUpdate" }, Take());

        parent.SetActive(false);
        Assert.Equal(new[] { "C:OnDisable" }, Take());
        // Waking and starting happen once; a second activation brings OnEnable alone.
        parent.SetActive(true);
        Assert.Equal(new[] { "C:OnEnable" }, Take());
    }

    [Fact]
    public void Template_can_be_configured_between_instantiate_and_start()
    {
        var bp = new Blueprint("Coin", root =>
        {
            // The label is set after AddComponent and still appears in the Awake line, which shows
            // that waking waits for the builder to finish.
            root.AddComponent<Probe>().label = "template";
            new SceneObject("Child", root).AddComponent<Probe>().label = "child";
        }, ui: false);
        Probe? seenAtStart = null;
        var o = SceneObject.Instantiate(bp);
        // creation of the whole tree runs once it is built: parent first, then child
        Assert.Equal(new[] { "template:Awake", "template:OnEnable", "child:Awake", "child:OnEnable" }, Take());
        var p = o.GetComponent<Probe>()!;
        p.label = "configured";
        // Start comes with the next step and not within Instantiate, so the new label and this
        // handler are in place in time.
        p.onStart = self => seenAtStart = self;
        _host.Step();
        Assert.Contains("configured:Start", Take());
        Assert.Same(p, seenAtStart);
    }

    [Fact]
    public void Object_destroyed_during_its_own_creation_gets_no_start_or_frames()
    {
        // A bystander that must outlive the other object's destruction.
        var o = new SceneObject("Dup");
        var p = o.AddComponent<Probe>();
        Take();
        var bp = new Blueprint("Dup2", root =>
        {
            var q = root.AddComponent<Probe>();
            q.label = "dup2";
            // Awake has already run here, so OnDestroy is still owed, but OnEnable, Start and
            // Update must not follow.
            q.onAwake = self => SceneObject.Destroy(self.sceneObject);
        }, ui: false);
        SceneObject.Instantiate(bp);
        _host.Step();
        _host.Step();
        var log = Take();
        Assert.Contains("dup2:Awake", log);
        Assert.DoesNotContain("dup2:OnEnable", log);
        Assert.DoesNotContain("dup2:Start", log);
        Assert.DoesNotContain("dup2:Update", log);
        Assert.Contains("dup2:OnDestroy", log);
        Assert.True(p.Exists());
    }

    [Fact]
    public void Disabled_component_starts_only_when_enabled()
    {
        var o = new SceneObject("A");
        var p = o.AddComponent<Probe>();
        // The probe was enabled as it was added, so this gives an OnDisable while its Start is
        // still to come.
        p.enabled = false;
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "A:OnDisable" }, Take());
        _host.Step();
        Assert.Empty(Take());
        // OnEnable comes from this change; the Start held back so far runs in the next step, ahead
        // of the first Update.
        p.enabled = true;
        _host.Step();
        Assert.Equal(new[] { "A:OnEnable", "A:Start", "A:Update", "A:LateUpdate" }, Take());
    }

    [Fact]
    public void Focus_pause_and_quit_reach_live_components_then_objects_are_destroyed()
    {
        var o = new SceneObject("A");
        o.AddComponent<Probe>();
        _host.Step();
        Take();
        Runtime.NotifyFocus(false);
        Runtime.NotifyPause(true);
        Runtime.NotifyPause(false);
        Runtime.NotifyFocus(true);
        // Quit tells the components first and then disables and destroys them, all within the
        // call, as no step follows.
        Runtime.Quit();
        Assert.Equal(new[] { "A:Unfocus", "A:Pause", "A:Resume", "A:Focus", "A:Quit", "A:OnDisable", "A:OnDestroy" }, Take());
        Assert.False(o.Exists());
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_loop_goes_on()
    {
        Exception? reported = null;
        Runtime.UnhandledException += (ex, _) => reported = ex;
        var o = new SceneObject("A");
        var p = o.AddComponent<Probe>();
        p.onUpdate = _ => throw new InvalidOperationException("boom");
        using var cap = Log.Capture();
        _host.Step();
        _host.Step();
        Assert.True(cap.Contains("boom"));
        Assert.IsType<InvalidOperationException>(reported);
        // Update threw in both frames and LateUpdate still ran in both, so an exception costs only
        // the callback that threw it.
        Assert.Equal(2, Probe.Journal.Count(s => s == "A:LateUpdate"));
    }

    [Fact]
    public void Finds_by_tag_type_name_and_path()
    {
        var root = new SceneObject("Root") { tag = "Boot" };
        var panel = new SceneObject("Panel", root);
        var title = new SceneObject("Title", panel);
        title.AddComponent<Probe>();
        var hidden = new SceneObject("Hidden", root);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        Assert.Same(root, SceneObject.FindWithTag("Boot"));
        Assert.Null(SceneObject.FindWithTag("Nope"));
        // A path given to SceneObject.Find begins with the root's own name, while transform.Find
        // below starts from the root's children.
        Assert.Same(title, SceneObject.Find("Root/Panel/Title"));
        Assert.Same(title, SceneObject.Find("Title"));
        // Inactive objects are passed over by name, and by type as well unless includeInactive is
        // set.
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Single(SceneObject.FindObjectsOfType<Probe>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Probe>(includeInactive: true).Length);
        Assert.Same(title.transform, root.transform.Find("Panel/Title"));
        Assert.Equal("Root/Panel/Title", title.path);
    }

    [Fact]
    public void Send_message_calls_named_methods_with_or_without_argument()
    {
        var o = new SceneObject("A");
        o.AddComponent<Probe>();
        Take();
        o.SendMessage("Hello", "there");
        o.SendMessage("Tick");
        using var cap = Log.Capture();
        // With requireReceiver a message nobody takes is logged; it calls nothing, so the journal
        // keeps its two lines.
        o.SendMessage("Missing", null, requireReceiver: true);
        Assert.Equal(new[] { "A:Hello there", "A:Tick" }, Take());
        Assert.True(cap.Contains("Missing"));
    }
}
