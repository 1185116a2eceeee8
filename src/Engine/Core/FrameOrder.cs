namespace Tovabell.Engine;

/// <summary>One step of a frame: a name (for logs and tests) and the work.</summary>
internal sealed record FramePhase(string name, Action<EngineWorld, FrameContext> run);

/// <summary>
/// The order of one frame, written once. Every host runs exactly these phases, in this order;
/// nothing else adds work to a frame.
/// </summary>
internal static class FrameOrder
{
    public static readonly FramePhase[] Phases =
    {
        // Time and input first, so every callback of the frame sees the same clock and pointer.
        new("input", static (w, f) =>
        {
            w.time.Advance(f.dt);
            w.input.BeginFrame(f.input);
            PointerEvents.Process();
        }),
        // Objects made last frame start before anything else of theirs runs.
        new("starts", static (w, _) => w.core.RunPendingStarts()),
        new("updates", static (w, _) => w.core.RunUpdates(late: false)),
        // Routines after updates: a wait of one frame sees this frame's updates done.
        new("routines", static (w, _) => w.core.RunRoutines(endOfFrame: false)),
        new("delayed calls", static (w, _) => w.core.RunInvokes()),
        // Tweens after game code, so what the code asked for this frame takes effect next frame.
        new("tweens", static (w, _) => w.tweens.Run()),
        // Physics after tweens: bodies react to where tweens left their colliders.
        new("physics", static (w, _) => w.physics.FrameStep()),
        // The late pass sees every move of the frame (follow-cameras, labels over moving things).
        new("late updates", static (w, _) => w.core.RunUpdates(late: true)),
        // Destroys and scene loads wait until nothing of this frame can still touch the old objects.
        new("end of frame", static (w, _) => w.core.EndOfFrame()),
        // Layout after the last change of the frame, so the draw reads settled rects.
        new("layout", static (w, _) => w.core.Layout()),
        // Draw when the host wants a picture (the headless host mostly doesn't). A host may leave
        // the first draw of a scene built this frame to a later one, so building it, painting its
        // texts and uploading its art do not all land in one frame; the window keeps its picture.
        new("draw", static (w, f) =>
        {
            bool loaded = w.scenes.loadedThisFrame;
            // the frame that built a scene, and the next few while workers still paint its labels
            w.frameHeld = f.draw != null && w.holdsFrameAfterSceneLoad
                && (loaded || (w.heldFrames > 0 && w.heldFrames < EngineWorld.MostFramesHeld && UIRenderer.PaintingTextsAhead(w.HeldFrameWaitLeft())));
            w.heldFrames = w.frameHeld ? w.heldFrames + 1 : 0;
            if (f.draw != null && !w.frameHeld) FrameRenderer.Build(f.draw);
            // the new scene's labels (and those its first frames show) go to workers now; the
            // draw that shows it takes their pixels
            else if (w.frameHeld) UIRenderer.PaintTextsAhead();
        }),
        // Audio after the frame's plays and stops, so a voice that ended this frame is let go once.
        new("audio", static (w, _) => w.audio.Frame()),
        // Work from other threads and the services' callbacks run here, never inside a call that asked.
        new("main-thread queue", static (w, _) => w.mainThread.RunDue()),
        // Last, so the save holds everything the frame changed.
        new("settings save", static (w, _) => w.settings.Tick(w.time.unscaledTimeD)),
    };
}
