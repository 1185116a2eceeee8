using System.Collections;
using Tovabell.Engine;

/// <summary>Shows one image of a list at a time, moving on every <see cref="interval"/> seconds while enabled.</summary>
public class ImageLooper : Component
{
    public Image[] images = Array.Empty<Image>();
    public float interval = 1f;

    // Kept across disable and enable: a restart goes on after the last image shown.
    private int currentIndex;
    private Routine? _loop;

    public override void OnEnable()
    {
        foreach (var img in Live()) img.sceneObject.SetActive(true);
        StartLoop();
    }

    public override void OnDisable()
    {
        StopLoop();
        foreach (var img in Live()) img.sceneObject.SetActive(false);
    }

    public void StartLoop()
    {
        if (_loop != null) return;
        var r = StartRoutine(Cycle());
        if (r.isRunning) _loop = r;
    }

    public void StopLoop()
    {
        if (_loop == null) return;
        StopRoutine(_loop);
        _loop = null;
    }

    private IEnumerable<Image> Live() => (images ?? Array.Empty<Image>()).Where(i => i.Exists());

    private IEnumerator Cycle()
    {
        while (true)
        {
            var list = images ?? Array.Empty<Image>();
            for (int i = 0; i < list.Length; i++)
                if (list[i].Exists()) list[i].enabled = i == currentIndex;
            if (list.Length > 0) currentIndex = (currentIndex + 1) % list.Length;
            yield return new WaitForSeconds(interval);
        }
    }
}
