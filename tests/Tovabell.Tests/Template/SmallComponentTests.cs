/*
 * Covers small scene helpers one by one: the back key, image tint, pressed button look, prefab and
 * sprite creation, and the object toggle. Each test builds its objects in a fresh headless host,
 * calls the helper directly or through a key press, and steps the host where the effect needs
 * frames or time. The two scenes registered in the constructor matter to the back key test, which
 * moves between them.
 */
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template;

public class SmallComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SmallComponentTests()
    {
        // Registration order gives the scene index: Zero comes first and so is scene 0, the one
        // the back key returns to and quits from.
        SceneManager.Register("Zero", () => new SceneObject("ZeroThing"));
        SceneManager.Register("One", () => new SceneObject("OneThing"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_back_key_goes_to_scene_0_and_quits_from_there_unless_left_to_the_platform()
    {
        _host.Load("One");
        var back = new SceneObject("Back");
        // Going back loads another scene, which would destroy the handler with the old one; kept
        // alive, the same component can be tested again in scene 0.
        SceneObject.KeepAcrossLoads(back);
        var handler = back.AddComponent<BackButton>();
        _host.Step();
        _host.PressKey(Key.Escape);
        Assert.Equal("Zero", SceneManager.activeScene!.name);
        Assert.False(Runtime.quitRequested);

        // In scene 0 the key would now quit, but with defaultBehavior set the handler leaves it
        // alone. Clearing the flag again below proves that the flag made the difference.
        handler.defaultBehavior = true;
        _host.PressKey(Key.Escape);
        Assert.False(Runtime.quitRequested);

        handler.defaultBehavior = false;
        _host.PressKey(Key.Escape);
        Assert.True(Runtime.quitRequested);
    }

    [Fact]
    public void The_image_helper_clamps_alpha_and_keeps_the_colour()
    {
        var o = SceneObject.CreateUI("Img");
        var img = o.AddComponent<Image>();
        img.color = new Color(0.2f, 0.4f, 0.6f, 0.3f);
        var h = o.AddComponent<ImageHelper>();
        // Alpha 1.5 is cut to 1, while red, green and blue keep the values set above.
        h.SetAlpha(1.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), img.color);
        h.color = new Color32(255, 0, 0, 255);
        // The argument is a delay and not a fade time: after 0.4 s red is still exactly 0.2, and
        // after 0.6 s the whole colour has switched.
        h.SetColor(0.5f);
        _host.RunFor(0.4f);
        Assert.Equal(0.2f, img.color.r);
        _host.RunFor(0.2f);
        Assert.Equal(Color.red, img.color);
    }

    [Fact]
    public void A_pressed_look_swaps_in_the_pressed_sprite_and_release_restores_the_normal_one()
    {
        var normal = SpriteFactory.FromPixels(1, 1, new byte[4], name: "n");
        var pressed = SpriteFactory.FromPixels(1, 1, new byte[4], name: "p");
        var o = SceneObject.CreateUI("Btn");
        var img = o.AddComponent<Image>();
        img.sprite = normal;
        var b = o.AddComponent<Button>();
        o.AddComponent<SourceButtonImages>().pressedSprite = pressed;
        b.SetPressed();
        Assert.Same(pressed, img.sprite);
        // A repeated press must not take the pressed sprite for the normal one; if it did, the
        // release below would restore the wrong picture.
        b.SetPressed();
        Assert.Same(pressed, img.sprite);
        b.Release();
        Assert.Same(normal, img.sprite);
    }

    [Fact]
    public void An_animated_copy_reports_its_end_and_destroys_itself_when_asked()
    {
        var template = Prefabs.Make(new Blueprint("Burst", root => root.AddComponent<AnimCallBack>(), ui: false));
        var parent = new SceneObject("Parent");
        // A scale other than 1 on the parent makes the copy's taken-over world scale visible in
        // the check below.
        parent.transform.localScale = new Vector3(2, 2, 2);
        int done = 0;
        var copy = Creator.InstantiateAnimPrefabAtPosition(template, parent.transform, new Vector3(3, 4, 0), 5, true, () => done++)!;
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), copy.transform.lossyScale); // it takes the parent's world scale
        Assert.Equal(0, done);
        // Called by hand in place of an animation reaching its end. The completion runs within the
        // call, while the copy is checked as gone after the next step.
        copy.GetComponent<AnimCallBack>()!.EndCallBack();
        Assert.Equal(1, done);
        _host.Step();
        Assert.False(copy.Exists());

        // without a callback component the completion comes at once; without a template, too
        var plain = Prefabs.Make(new Blueprint("Plain", _ => { }, ui: false));
        // Each of these two calls completes by itself, so the count goes from 1 to 2 and then to
        // 3.
        Creator.InstantiateAnimPrefabAtPosition(plain, null, Vector3.Zero, 0, true, () => done++);
        Creator.InstantiateAnimPrefabAtPosition(null, null, Vector3.Zero, 0, true, () => done++);
        Assert.Equal(3, done);
    }

    [Fact]
    public void A_timed_copy_goes_after_its_time_and_a_sprite_can_be_made_in_place()
    {
        var template = Prefabs.Make(new Blueprint("Puff", _ => { }, ui: false));
        // The last argument is the lifetime: the copy is there at 0.4 s and gone at 0.6 s, either
        // side of 0.5.
        var copy = Creator.InstantiatePrefab(template, null, new Vector3(1, 1, 0), 0.5f)!;
        _host.RunFor(0.4f);
        Assert.True(copy.Exists());
        _host.RunFor(0.2f);
        Assert.False(copy.Exists());

        var parent = new SceneObject("Line");
        var dot = Creator.CreateSpriteAtPosition(parent.transform, SpriteFactory.FromPixels(1, 1, new byte[4], name: "dot"), new Vector3(2, 0, 0), 7);
        Assert.Same(parent, dot.parentObject);
        Assert.Equal(7, dot.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(new Vector3(2, 0, 0), dot.transform.position);
    }

    [Fact]
    public void A_toggle_component_switches_its_object_and_can_do_so_later()
    {
        var o = new SceneObject("Thing");
        var t = o.AddComponent<SceneObjectToggle>();
        t.Toggle();
        Assert.False(o.activeSelf);
        t.Toggle();
        Assert.True(o.activeSelf);
        // The object is active again at this point, so its inactive state after 0.6 s can come
        // from the delayed call alone.
        t.SetActiveFalseDelay(0.5f);
        _host.RunFor(0.6f);
        Assert.False(o.activeSelf);
    }
}
