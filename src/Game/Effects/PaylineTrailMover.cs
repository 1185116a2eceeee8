/*
 * Moves its object through the points given to SetPath; until then the path is empty and Update
 * does nothing. Update steps towards the point at _index and goes on to the next on arrival. Past
 * the last point the Restart routine takes over: it clears _moving so that Update idles, hides the
 * graphic, waits, and puts the object back at the first point.
 */
using System.Collections;
using System.Numerics;
using Tovabell.Engine;

/// <summary>Runs along a payline's points at constant speed, hides for a moment at the end, and starts over.</summary>
public class PaylineTrailMover : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 5f;
    public float restartDelay = 0.5f;

    private List<Transform> _path = new();
    private int _index;
    private bool _moving = true;
    private Image? _image;
    private SpriteRenderer? _spriteRenderer;

    private const float ReachDistance = 0.01f;

    public override void Awake()
    {
        _image = GetComponent<Image>();
        _spriteRenderer = GetComponent<SpriteRenderer>();
    }

    public void SetPath(List<Transform>? points)
    {
        if (points == null)
        {
            Log.Warning($"PaylineTrailMover on '{name}' was given no path; it stays where it is.");
            points = new List<Transform>();
        }
        int missing = points.Count(p => p == null);
        if (missing > 0) Log.Warning($"PaylineTrailMover on '{name}': {missing} missing points left out of the path.");
        // A new list, so later changes to the caller's list don't reach the path. The transforms
        // themselves are shared, and Update reads their positions each frame, so a point that
        // moves is followed.
        _path = points.Where(p => p != null).ToList();
        _index = 0;
        if (_path.Count > 0) transform.position = _path[0].position;
        _moving = true;
        SetVisible(true);
    }

    public override void Update()
    {
        if (!_moving || _path.Count == 0) return;
        var goal = _path[_index].position;
        var pos = MoveTowards(transform.position, goal, speed * Time.deltaTime);
        transform.position = pos;
        if (Vector3.Distance(pos, goal) < ReachDistance)
        {
            _index++;
            if (_index >= _path.Count) StartRoutine(Restart());
        }
    }

    private IEnumerator Restart()
    {
        // Comes before the wait because _index now equals _path.Count, and Update would read past
        // the end of the list.
        _moving = false;
        SetVisible(false);
        yield return new WaitForSeconds(restartDelay);
        _index = 0;
        if (_path.Count > 0) transform.position = _path[0].position;
        SetVisible(true);
        _moving = true;
    }

    private void SetVisible(bool visible)
    {
        if (_image.Exists()) _image.enabled = visible;
        if (_spriteRenderer.Exists()) _spriteRenderer.enabled = visible;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // Lands on the goal instead of overshooting: at speed 5 and a 0.02 s frame the step is
        // 0.1, so a goal 0.05 away is returned as it is. A zero distance also leaves here, before
        // the division.
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
