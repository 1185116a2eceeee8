using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

/// <summary>A component that writes each callback it gets into a shared journal.</summary>
public class Probe : Component
{
    // Each test's world keeps its own journal, so tests can run side by side.
    public static List<string> Journal => JournalSlot.Value;
    private static readonly PerWorld<List<string>> JournalSlot = new(() => new List<string>());
    public string label = "";
    public Action<Probe>? onAwake, onStart, onUpdate;

    private void Note(string what) => Journal.Add($"{(label.Length > 0 ? label : name)}:{what}");

    public override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    public override void OnEnable() => Note("OnEnable");
    public override void Start() { Note("Start"); onStart?.Invoke(this); }
    public override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnApplicationFocus(bool f) => Note(f ? "Focus" : "Unfocus");
    public override void OnApplicationPause(bool p) => Note(p ? "Pause" : "Resume");
    public override void OnApplicationQuit() => Note("Quit");

    public int ticks;
    public void Tick() { ticks++; Note("Tick"); }
    public void Hello(string who) => Note("Hello " + who);
}
