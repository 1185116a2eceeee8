/*
 * Tests the order of phases within a frame, the thread that posted work runs on, and the
 * separation of worlds. For the order, a Recorder makes one request of each kind in its first
 * Update, and the next frame is written to a journal together with the phase names the world
 * reports. The other tests post from a second thread and run two hosts one inside the other.
 */
using System.Collections;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

public class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Writes each kind of callback a frame can give into the test's journal.</summary>
    private sealed class Recorder : Component
    {
        public List<string> journal = null!;
        private bool _armed;

        public override void Start() => journal.Add("Start");

        public override void Update()
        {
            journal.Add("Update");
            // Only the first Update makes requests, so the recorded frame answers a single set of
            // them.
            if (_armed) return;
            _armed = true;
            // everything below waits for the next frame, which the test records
            StartRoutine(NextFrame());
            StartRoutine(EndOfFrame());
            Invoke(nameof(Delayed), 0f);
            Tween.Value(sceneObject, 0f, 1f, 1f).OnUpdate((float _) => journal.Add("tween"));
            Runtime.Post(() => journal.Add("posted"));
        }

        public override void LateUpdate() => journal.Add("LateUpdate");

        private IEnumerator NextFrame()
        {
            yield return null;
            journal.Add("routine");
        }

        private IEnumerator EndOfFrame()
        {
            // Passes over the frame that started the routine; without it the wait below would end
            // in that same frame, before the journal is cleared.
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end-of-frame routine");
        }

        public void Delayed() => journal.Add("delayed call");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_written_order_and_each_callback_in_its_phase()
    {
        var recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        recorder.journal = _journal;
        _host.Step(); // starts, first updates and the requests for the next frame
        // Drops the first frame's entries, and the phase hook is set only after it, so the journal
        // covers exactly one frame.
        _journal.Clear();
        _host.World.phaseStarting = name => _journal.Add("[" + name + "]");

        _host.Step();

        Assert.Equal(new[]
        {
            "[input]", "[starts]",
            "[updates]", "Update",
            "[routines]", "routine",
            "[delayed calls]", "delayed call",
            "[tweens]", "tween",
            "[physics]",
            "[late updates]", "LateUpdate",
            "[end of frame]", "end-of-frame routine",
            "[layout]", "[draw]", "[audio]",
            "[main-thread queue]", "posted",
            "[settings save]",
        }, _journal);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_loop_of_the_world_that_posted_it()
    {
        // No managed thread has the id −1, so it stands for work that has not run yet.
        int ranOn = -1;
        EngineWorld? seen = null;
        var worker = new Thread(() => Runtime.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            seen = EngineWorld.Current;
        }));
        worker.Start();
        // Waits until the work is surely queued; otherwise the step below could come too early.
        worker.Join();
        Assert.Equal(-1, ranOn); // never inside the call that posted
        _host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Same(_host.World, seen);
    }

    [Fact]
    public void Two_worlds_keep_their_own_clock_objects_and_settings()
    {
        new SceneObject("First");
        Settings.SetInt("coins", 5);
        _host.RunFor(1f);
        EngineWorld other;
        using (var second = new HeadlessHost())
        {
            other = second.World;
            Assert.Null(SceneObject.Find("First"));
            Assert.False(Settings.HasKey("coins"));
            Assert.Equal(0, Time.frameCount);
        }
        // The second host made its own world current, so the first must be entered again before
        // its objects and settings can be read.
        _host.World.Enter();
        Assert.NotSame(other, EngineWorld.Current);
        Assert.NotNull(SceneObject.Find("First"));
        Assert.Equal(5, Settings.GetInt("coins"));
        // One second at the default frame length is 60 frames; the second world has added none.
        Assert.Equal(60, Time.frameCount);
    }
}
