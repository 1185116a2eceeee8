/*
 * Fills in and shows a popup for a newly unlocked machine, then opens that machine when its button
 * is clicked. Show stores the scene name and, through GetImageForTheme, the screen orientation;
 * OnSpinClicked reads both later, so Show has to run before a click can lead anywhere. The button
 * is wired only while the popup is enabled.
 */
using Tovabell.Engine;

/// <summary>Shows the machine a level just unlocked; its button opens that machine.</summary>
public class ThemeUnlockPopup : Component
{
    public Image? themeImage;
    public Sprite? ChineseThemeImage;
    public Sprite? DonutThemeImage;
    public Sprite? EgyptThemeImage;
    public Sprite? ForestThemeImage;
    public Sprite? NeonThemeImage;
    public Sprite? PiratesThemeImage;
    public Sprite? UnderwaterThemeImage;
    public Sprite? ZeusThemeImage;
    public Sprite? Jackpot777ThemeImage;
    public Text? themeName;
    public Button? spinButton;
    private ScreenOrientation orientaion = ScreenOrientation.Portrait;
    private string targetSceneName = "";

    /// <summary>The scene the button opens and the orientation it sets.</summary>
    public string targetScene => targetSceneName;
    public ScreenOrientation targetOrientation => orientaion;

    public override void OnEnable() => spinButton?.onClick.AddListener(OnSpinClicked);

    /// <summary>
    /// Undoes OnEnable; otherwise a popup enabled a second time would run OnSpinClicked twice per
    /// click.
    /// </summary>
    public override void OnDisable() => spinButton?.onClick.RemoveAllListeners();

    public void Show(string name, string sceneName)
    {
        if (themeImage != null) themeImage.sprite = GetImageForTheme(name);
        if (themeName != null) themeName.text = name;
        // Null becomes empty, which OnSpinClicked takes as no machine to open.
        targetSceneName = sceneName ?? "";
        sceneObject.SetActive(true);
    }

    /// <summary>
    /// Has a side effect: it also records the machine's orientation, portrait when MachineFor finds
    /// none. Names match by exact case, so "donut" gets the Jackpot777 sprite, like any unlisted
    /// name.
    /// </summary>
    public Sprite? GetImageForTheme(string name)
    {
        orientaion = LevelUpPopup.MachineFor(name)?.orientation ?? ScreenOrientation.Portrait;
        return name switch
        {
            "Donut" => DonutThemeImage,
            "Chinese" => ChineseThemeImage,
            "Forest" => ForestThemeImage,
            "Underwater" => UnderwaterThemeImage,
            "Pirates" => PiratesThemeImage,
            "Neon" => NeonThemeImage,
            "Egypt" => EgyptThemeImage,
            "Zeus" => ZeusThemeImage,
            _ => Jackpot777ThemeImage,
        };
    }

    public void OnSpinClicked()
    {
        if (targetSceneName.Length == 0)
        {
            Log.Warning("The theme-unlock popup has no machine to open.");
            return;
        }
        if (SceneManager.GetScene(targetSceneName) == null)
        {
            // the window keeps its shape when there is no machine to open
            SceneManager.LoadScene(targetSceneName);
            return;
        }
        ThemeButton.Load(targetSceneName, orientaion);
    }
}
