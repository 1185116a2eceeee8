using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Effects;

/// <summary>Small scene pieces the effect tests build on: a canvas, images, a sound manager.</summary>
internal static class Fx
{
    /// <summary>A 1920×1080 canvas at scale 1 on a 1920×1080 screen, so canvas units are pixels.</summary>
    public static SceneObject Canvas()
    {
        Screen.SetSize(1920, 1080);
        var o = SceneObject.CreateUI("Canvas");
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        o.AddComponent<Canvas>();
        return o;
    }

    public static Image Image(SceneObject parent, string name, Vector2 pos = default, Sprite? sprite = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = new Vector2(100, 100);
        o.rectTransform.anchoredPosition = pos;
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        return img;
    }

    public static Sprite Sprite(string name) => SpriteFactory.FromPixels(1, 1, new byte[] { 255, 255, 255, 255 }, name: name);

    public static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[441], 44100);

    /// <summary>A sound manager with its two sources and a few named clips, as the boot object has.</summary>
    public static AudioManager SoundManager()
    {
        var root = new SceneObject("Audio");
        var effects = new SceneObject("Effects", root).AddComponent<AudioSource>();
        effects.playOnAwake = false;
        var music = new SceneObject("Music", root).AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        var m = root.AddComponent<AudioManager>();
        m.audioSource = effects;
        m.bgmAudioSource = music;
        m.buttonSound = Clip("buttonSound");
        m.coinCollectSound = Clip("coinCollectSound");
        m.paylineSound = Clip("paylineSound");
        m.mainMenuBGM = Clip("mainMenuBGM");
        return m;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The object's world z angle is <paramref name="expected"/> degrees, whole turns aside.</summary>
    public static void AssertAngle(float expected, Transform t, float tolerance)
    {
        float d = (t.eulerAngles.Z - expected) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        Assert.True(MathF.Abs(d) <= tolerance, $"expected {expected}°, got {t.eulerAngles.Z}°");
    }

    /// <summary>The signed z angle in -180..180.</summary>
    public static float Z(Transform t)
    {
        float z = t.eulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }
}
