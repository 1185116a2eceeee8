using Tovabell.Engine;

namespace Machines;

/// <summary>
/// A machine opened from the lobby finds the wallet, bet, levels and sound on the kept boot
/// object; one started on its own (with --scene) brings its own, so it can still be played. The
/// check runs when the scene starts, not while it is being built.
/// </summary>
public sealed class StandaloneManagers : Component
{
    /// <summary>The wallet, bet and levels, made when any of them is missing.</summary>
    public Blueprint? economy;

    /// <summary>The sound manager, made when none runs.</summary>
    public Blueprint? audio;

    public override void Awake()
    {
        if (economy != null && (!CoinsManager.instance.Exists() || !BetManager.instance.Exists() || !LevelHandler.Instance.Exists()))
            SceneObject.Instantiate(economy);
        if (audio != null && !AudioManager.instance.Exists()) SceneObject.Instantiate(audio);
    }
}

/// <summary>The scene's refreshing banner, added when the scene starts and only when an ads front runs.</summary>
public sealed class BannerWhenAdsRun : Component
{
    public BannerRefreshCtrl.e_OrientationType orientationType;

    public override void Awake()
    {
        if (!AdmobManager.instance.Exists()) return;
        sceneObject.AddComponent<BannerRefreshCtrl>().orientationType = orientationType;
    }
}
