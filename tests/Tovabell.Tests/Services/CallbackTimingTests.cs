/*
 * Checks that the services' answers come through the frame loop: not inside the asking call, not
 * within its frame, and not in an engine started later. The constructor sets the static latencies
 * to zero and fetches an update offer, which one of the requests needs. Ask starts a request by
 * name and hands back a probe, which the tests poll while they step the host.
 */
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Engine.Core;

namespace Tovabell.Tests.Services;

public class CallbackTimingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CallbackTimingTests()
    {
        global::Tovabell.Content.GameContent.Register();
        // No latency: even then nothing may arrive inside the asking call or its frame.
        AnalyticsPlatform.latencySeconds = 0;
        SocialSdk.latencySeconds = 0;
        RemoteConfig.latencySeconds = 0;
        RemoteConfig.mode = RemoteConfigMode.Ok;
        AppUpdateManager.simulation = new StoreUpdateSimulation { availability = UpdateAvailability.UpdateAvailable, latencySeconds = 0 };
        // The simulation above must already report an update when this asks. The offer too arrives
        // on a later frame, so the host has to run before GetResult.
        var offer = new AppUpdateManager().GetAppUpdateInfo();
        _host.RunUntil(() => offer.IsDone, 1f, "the update offer");
        _offer = offer.GetResult()!;
    }

    private readonly AppUpdateInfo _offer;

    public void Dispose() => _host.Dispose();

    /// <summary>Starts a request and returns a probe that says whether its answer has arrived.</summary>
    public static TheoryData<string> Requests => new()
    {
        "dependency check", "social init", "remote fetch", "remote activate", "update info", "update flow", "update completion", "posted callback",
    };

    /// <summary>
    /// Callback requests set done, while update operations return a probe on their own IsDone. An
    /// unknown name starts nothing and gives a probe that stays false, so the test would run out of
    /// time waiting.
    /// </summary>
    private Func<bool> Ask(string request)
    {
        bool done = false;
        switch (request)
        {
            case "dependency check": AnalyticsPlatform.CheckAndFixDependencies(_ => done = true); break;
            case "social init": SocialSdk.Init(() => done = true); break;
            case "remote fetch": RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(_ => done = true); break;
            case "remote activate": RemoteConfig.ActivateAsync().ContinueWithOnMainThread(_ => done = true); break;
            case "update info": { var op = new AppUpdateManager().GetAppUpdateInfo(); return () => op.IsDone; }
            case "update flow":
            {
                var op = new AppUpdateManager().StartUpdate(_offer, AppUpdateOptions.FlexibleAppUpdateOptions());
                return () => op.IsDone;
            }
            case "update completion": { var op = new AppUpdateManager().CompleteUpdate(); return () => op.IsDone; }
            case "posted callback": ServiceLoop.Post(() => done = true); break;
        }
        return () => done;
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Answers_come_on_a_later_frame_never_inside_the_call_or_its_frame(string request)
    {
        Func<bool>? arrived = null;
        // Starts as true so that the check fails unless the probe really ran and found no answer.
        bool insideCall = true;
        var probe = new SceneObject("Asker").AddComponent<Probe>();
        probe.onUpdate = _ =>
        {
            // The probe is called on later frames too; this keeps it to one request.
            if (arrived != null) return;
            arrived = Ask(request);
            insideCall = arrived();
        };
        _host.Step(); // the frame that asks
        Assert.NotNull(arrived);
        Assert.False(insideCall, "answered inside the call");
        Assert.False(arrived!(), "answered within the asking frame");
        _host.RunUntil(arrived, 0.2f, request);
    }

    [Fact]
    public void Latency_is_real_time_and_holds_the_answer_back()
    {
        RemoteConfig.latencySeconds = 0.5;
        Time.timeScale = 0f; // a stopped game still gets its answers
        bool done = false;
        RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(_ => done = true);
        // 0.45 s is short of the 0.5 s latency, and the next 0.1 s brings the total to 0.55 s,
        // just past it.
        _host.RunFor(0.45f);
        Assert.False(done);
        _host.RunFor(0.1f);
        Assert.True(done);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_others_still_run()
    {
        var reported = new List<string>();
        Runtime.UnhandledException += (ex, _) => reported.Add(ex.Message);
        bool second = false;
        using var log = Log.Capture();
        // The throwing callback is posted first, so the second one running shows that the loop
        // carries on after an exception.
        ServiceLoop.Post(() => throw new InvalidOperationException("broken listener"));
        ServiceLoop.Post(() => second = true);
        _host.Step();
        Assert.Equal(new[] { "broken listener" }, reported);
        Assert.True(second);
    }

    [Fact]
    public void A_fresh_engine_drops_the_answers_of_the_last_one()
    {
        bool done = false;
        ServiceLoop.Post(() => done = true);
        // Made while the callback is still waiting, as no frame has run since Post. The frames
        // that follow would deliver it if it had been carried over, and the zero count shows that
        // it is gone, not just delayed.
        using var next = new HeadlessHost();
        next.RunFor(0.1f);
        Assert.False(done);
        Assert.Equal(0, ServiceLoop.pendingCount);
    }
}
