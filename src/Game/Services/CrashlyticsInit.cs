/*
 * InitCrashlytics waits two seconds, then four more unless a ConfigData exists with
 * isRemoteConfigReady set, so it lasts about two or six seconds.
 */
using System.Collections;
using Tovabell.Engine;

/// <summary>Crash-reporting start-up companion; its routine only waits.</summary>
public class CrashlyticsInit : Component
{
    public int updatesBeforeException;

    public override void Start() => updatesBeforeException = 0;

    public IEnumerator InitCrashlytics()
    {
        yield return new WaitForSeconds(2f);
        if (!(ConfigData.instance.Exists() && ConfigData.instance.isRemoteConfigReady))
            yield return new WaitForSeconds(4f);
    }
}
