using System.Collections;
using System.Numerics;
using Tovabell.Engine;
using Tovabell.Services;
using SlotMachineType = Machines.SlotManagerCore.SlotMachineType;

namespace Machines;

/// <summary>
/// One reel: a strip of symbol objects and the slot positions they rest on, top to bottom. A
/// spin's outcome is the shuffle at its start; the scrolling only shows it, and the stop puts
/// every symbol back on the position of its place in the strip.
/// </summary>
public abstract class ReelRotationCore : Component
{
    public List<SlotSymbol> symbolList = new();
    public List<Transform> positions = new();
    /// <summary>Full scrolling speed, in units of the reel's own space per second (the same look at any window size).</summary>
    public float spinSpeed = 300f;
    public float spinDuration = 2f;
    public float delayBeforeSpin = 0.5f;
    public float easeInTime = 0.5f;
    public bool isSpinning;
    // kept for scene data; the design never reads them
    public List<int> valuesFor3x5 = new();
    public List<int> valuesFor4x5 = new();
    public List<int> valuesFor5x5 = new();
    public List<string> visibleSymbolValues = new();

    /// <summary>The running machine's type of this reel's machine (one per machine namespace).</summary>
    protected abstract SlotMachineType runningMachineType { get; }

    /// <summary>Whether the reel plays its spin and stop sounds and gives the stop pulse.</summary>
    protected virtual bool givesStopFeedback => true;

    /// <summary>Whether a stop gives the haptic pulse (when the player has vibration on).</summary>
    protected virtual bool givesHapticPulse => true;

    public override void Start()
    {
        ShuffleSymbols();
        AlignSymbolsToPositions();
    }

    public void StartSpin()
    {
        if (isSpinning) return;
        StartRoutine(SpinRoutine());
    }

    public bool IsSpinning() => isSpinning;

    /// <summary>The first visible place of the strip and how many rows the window shows, by machine type.</summary>
    public static (int first, int count) WindowFor(SlotMachineType type) => type switch
    {
        SlotMachineType.FourByFive => (7, 4),
        SlotMachineType.FiveByFive => (6, 5),
        _ => (7, 3),
    };

    /// <summary>Why this reel cannot show the window of <paramref name="type"/>, or null when it can.</summary>
    public string? WindowProblem(SlotMachineType type)
    {
        var (first, count) = WindowFor(type);
        int needed = first + count;
        if (symbolList == null || symbolList.Count < needed)
            return $"its strip has {symbolList?.Count ?? 0} symbols, but the {type} window reads places {first} to {needed - 1}";
        if (positions == null || positions.Count < needed)
            return $"it has {positions?.Count ?? 0} slot positions, but the {type} window reads places {first} to {needed - 1}";
        int missing = symbolList.Count(s => !s.Exists()) + positions.Count(p => !p.Exists());
        if (missing > 0) return $"{missing} of its symbols or slot positions are missing";
        return null;
    }

    private Transform? _sharedParent;
    private bool _anchoredAlike, _layoutKnown;

    private IEnumerator SpinRoutine()
    {
        ShuffleSymbols();
        isSpinning = true;
        _layoutKnown = false;
        bool stopped = false;
        try
        {
            yield return new WaitForSeconds(delayBeforeSpin);
            if (givesStopFeedback) PlayClip(a => a.slotMachineSpinningSound);
            float timer = 0f;
            float core = Math.Max(0f, spinDuration - easeInTime);
            while (timer < easeInTime)
            {
                MoveSymbols(spinSpeed * Math.Clamp(StartEase(timer / easeInTime), 0f, 1f));
                timer += Time.deltaTime;
                yield return null;
            }
            timer = 0f;
            while (timer < core)
            {
                MoveSymbols(spinSpeed);
                timer += Time.deltaTime;
                yield return null;
            }
            SnapToNearestPositions();
            CollectVisibleSymbols(runningMachineType);
            stopped = true;
            isSpinning = false;
        }
        finally
        {
            if (!stopped)
            {
                // a reel that breaks mid-spin still stops on its shuffled strip, so the machine goes on
                Log.Error($"Reel '{name}' stopped after an error; its symbols are put back on their places.");
                AlignSymbolsToPositions();
                CollectVisibleSymbols(runningMachineType);
                isSpinning = false;
            }
        }
    }

    public static float EaseInCubic(float t) => t * t * t;

    /// <summary>How the scroll speeds up over the ease-in time (0 to 1).</summary>
    protected virtual float StartEase(float t) => EaseInCubic(t);

    public void ShuffleSymbols()
    {
        for (int i = 0; i < symbolList.Count; i++)
        {
            int j = Rng.Range(i, symbolList.Count);
            (symbolList[i], symbolList[j]) = (symbolList[j], symbolList[i]);
        }
    }

    /// <summary>Puts symbol i on slot position i, by place, wherever the scrolling left it.</summary>
    public void AlignSymbolsToPositions()
    {
        for (int i = 0; i < symbolList.Count && i < positions.Count; i++)
        {
            if (!symbolList[i].Exists() || !positions[i].Exists()) continue;
            symbolList[i].transform.position = positions[i].position;
        }
    }

    /// <summary>
    /// One frame of scrolling: every symbol moves down; one that has fallen a spacing below the
    /// lowest slot rejoins one spacing above the highest, so the strip scrolls without gaps.
    /// </summary>
    public void MoveSymbols(float speed)
    {
        if (positions.Count == 0) return;
        float dt = Time.deltaTime;
        // the strip's arrangement is looked at once per spin, not once per frame
        if (!_layoutKnown || !isSpinning)
        {
            _sharedParent = SharedParent();
            _anchoredAlike = _sharedParent != null && AnchoredAlike();
            _layoutKnown = isSpinning;
        }
        if (_sharedParent.Exists())
        {
            MoveInParentSpace(_sharedParent, speed * dt, _anchoredAlike);
            return;
        }
        float s = GetSpacing();
        float bottom = positions[^1].position.Y;
        // the reel's units to world units, so the speed reads the same at any window size
        float unit = Vector3.TransformNormal(Vector3.UnitY, transform.localToWorldMatrix).Length();
        foreach (var symbol in symbolList)
            if (symbol.Exists()) symbol.transform.position -= symbol.transform.up * (speed * dt * unit);
        // lifted only once every symbol has moved, so a lifted one sits exactly a spacing above the highest
        foreach (var symbol in symbolList)
        {
            if (!symbol.Exists()) continue;
            var p = symbol.transform.position;
            if (p.Y < bottom - s) symbol.transform.position = new Vector3(p.X, GetTopMostSymbolY() + s, p.Z);
        }
    }

    /// <summary>
    /// The usual case, symbols and slot positions side by side under one unrotated parent: the
    /// same steps as in world space, done in that parent's space, which saves a matrix per symbol.
    /// </summary>
    private void MoveInParentSpace(Transform parent, float step, bool anchored)
    {
        float scaleY = Vector3.TransformNormal(Vector3.UnitY, parent.localToWorldMatrix).Length();
        float unit = Vector3.TransformNormal(Vector3.UnitY, transform.localToWorldMatrix).Length();
        float move = scaleY > 0 ? step * unit / scaleY : step;
        // UI pieces anchored at one and the same height differ in local height exactly as in
        // anchored height, which is read without walking up the parents' rects
        float Y(Transform t) => anchored ? ((RectTransform)t).anchoredPosition.Y : t.localPosition.Y;
        void Shift(Transform t, float dy)
        {
            if (anchored)
            {
                var rt = (RectTransform)t;
                rt.anchoredPosition += new Vector2(0, dy);
            }
            else t.localPosition += new Vector3(0, dy, 0);
        }
        float s = positions.Count < 2 ? (scaleY > 0 ? 1f / scaleY : 1f) : MathF.Abs(Y(positions[0]) - Y(positions[1]));
        float bottom = Y(positions[^1]);
        foreach (var symbol in symbolList)
            if (symbol.Exists()) Shift(symbol.transform, -move);
        foreach (var symbol in symbolList)
        {
            if (!symbol.Exists()) continue;
            float y = Y(symbol.transform);
            if (y >= bottom - s) continue;
            float top = float.MinValue;
            foreach (var other in symbolList)
                if (other.Exists()) top = MathF.Max(top, Y(other.transform));
            Shift(symbol.transform, top + s - y);
        }
    }

    private bool AnchoredAlike()
    {
        float? anchor = null;
        foreach (var t in symbolList.Where(x => x.Exists()).Select(x => x.transform).Concat(positions.Where(x => x.Exists())))
        {
            if (t is not RectTransform rt || rt.anchorMin.Y != rt.anchorMax.Y) return false;
            if (anchor != null && anchor != rt.anchorMin.Y) return false;
            anchor = rt.anchorMin.Y;
        }
        return true;
    }

    /// <summary>The one parent of every symbol and slot position when there is one and nothing in it turns.</summary>
    private Transform? SharedParent()
    {
        Transform? parent = null;
        foreach (var t in symbolList.Where(x => x.Exists()).Select(x => x.transform).Concat(positions.Where(x => x.Exists())))
        {
            if (t.parent == null || (parent != null && t.parent != parent)) return null;
            if (t.localRotation != Quaternion.Identity) return null;
            parent = t.parent;
        }
        if (parent == null || parent.rotation != Quaternion.Identity) return null;
        return parent;
    }

    /// <summary>The vertical distance between the first two slot positions (1 with fewer than two).</summary>
    public float GetSpacing()
    {
        if (positions.Count < 2) return 1f;
        return MathF.Abs(positions[0].position.Y - positions[1].position.Y);
    }

    public float GetTopMostSymbolY()
    {
        float top = float.MinValue;
        foreach (var symbol in symbolList)
            if (symbol.Exists()) top = MathF.Max(top, symbol.transform.position.Y);
        return top;
    }

    /// <summary>The stop: symbols on their places, then the pulse (when "Vibration" is 1) and the stop sound.</summary>
    public void SnapToNearestPositions()
    {
        AlignSymbolsToPositions();
        OnSnapped();
        if (!givesStopFeedback) return;
        if (givesHapticPulse && Settings.GetInt("Vibration", 0) == 1) Haptics.LightImpact();
        PlayClip(a => a.slotMachineStopSound);
    }

    /// <summary>Runs right after the symbols are back on their places, before the stop feedback.</summary>
    protected virtual void OnSnapped() { }

    public virtual void CollectVisibleSymbols(SlotMachineType type)
    {
        visibleSymbolValues.Clear();
        var (first, count) = WindowFor(type);
        for (int place = first; place < first + count; place++)
        {
            if (place >= symbolList.Count) continue;
            visibleSymbolValues.Add(symbolList[place].Exists() ? symbolList[place].value : "");
        }
        Log.Info(string.Format("Visible Symbols ({0}): {1}", type, string.Join(", ", visibleSymbolValues)));
    }

    public int GetActualSymbolIndexForVisibleRow(int row) => runningMachineType switch
    {
        SlotMachineType.ThreeByFive or SlotMachineType.FourByFive => row + 7,
        SlotMachineType.FiveByFive => row + 6,
        _ => -1,
    };

    public SceneObject? GetVisibleSymbolObject(int row)
    {
        int place = GetActualSymbolIndexForVisibleRow(row);
        if (place < 0 || place >= symbolList.Count || !symbolList[place].Exists()) return null;
        return symbolList[place].sceneObject;
    }

    public Vector3 GetVisibleSymbolWorldPosition(int row)
    {
        int place = GetActualSymbolIndexForVisibleRow(row);
        if (place < 0 || place >= symbolList.Count || !symbolList[place].Exists()) return transform.position;
        return symbolList[place].transform.position;
    }

    private static void PlayClip(Func<AudioManager, AudioClip?> clip)
    {
        var audio = AudioManager.instance;
        if (audio.Exists()) audio.PlaySound(clip(audio));
    }
}

/// <summary>A reel of one machine: reads the running type of that machine's controller.</summary>
public abstract class ReelRotationBase<TManager> : ReelRotationCore where TManager : SlotManagerBase<TManager>
{
    protected override SlotMachineType runningMachineType => SlotManagerBase<TManager>.currentMachineType;
}
