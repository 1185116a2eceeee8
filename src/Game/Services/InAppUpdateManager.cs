/*
 * Runs the store's update flow as a routine started from Start. CheckForUpdate waits for the
 * update information, stops on an error or when nothing newer is offered, and then starts the
 * update in the mode set by updateMode. Each wait gives the frame back until the operation reports
 * that it is done.
 */
using System.Collections;
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>Asks the store once per start whether a newer version exists and runs the update in the chosen mode.</summary>
public class InAppUpdateManager : Component
{
    public enum UpdateMode { Immediate = 0, Flexible = 1 }

    public UpdateMode updateMode;
    public AppUpdateManager? appUpdateManager;

    public override void Start()
    {
        appUpdateManager = new AppUpdateManager();
        StartRoutine(CheckForUpdate());
    }

    public IEnumerator CheckForUpdate()
    {
        // Creates the manager when the routine is run before Start has done so.
        var manager = appUpdateManager ??= new AppUpdateManager();
        var infoOp = manager.GetAppUpdateInfo();
        while (!infoOp.IsDone) yield return null;

        if (!infoOp.IsSuccessful)
        {
            Log.Error("Failed to check for update: " + infoOp.Error);
            yield break;
        }
        var info = infoOp.GetResult();
        if (info == null || info.UpdateAvailability != UpdateAvailability.UpdateAvailable) yield break;

        if (updateMode == UpdateMode.Flexible)
        {
            var request = manager.StartUpdate(info, AppUpdateOptions.FlexibleAppUpdateOptions(allowAssetPackDeletion: false));
            while (!request.IsDone) yield return null;
            // A flexible update only downloads in the background, so it needs CompleteUpdate to
            // install it. A request that ended in another status is left alone.
            if (request.Status == AppUpdateStatus.Downloaded)
            {
                var complete = manager.CompleteUpdate();
                while (!complete.IsDone) yield return null;
            }
        }
        else
        {
            var request = manager.StartUpdate(info, AppUpdateOptions.ImmediateAppUpdateOptions(allowAssetPackDeletion: false));
            while (!request.IsDone) yield return null;
        }
    }
}
